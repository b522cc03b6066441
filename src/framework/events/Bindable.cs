using Engine.Diagnostics;

namespace Common.GameCore;

/// <summary>
/// One observable value: whoever shows or mirrors it binds once instead of copying it by hand.
/// Writing an equal value changes nothing and tells nobody; a different one is stored and then
/// told to every listener in the order they bound. The value may live elsewhere (a store): the
/// bindable then reads and writes through the two functions it was made with.
/// </summary>
public sealed class Bindable<T>
{
    private readonly Func<T> _read;
    private readonly Action<T> _write;
    private readonly List<Action<T>> _listeners = new();
    private readonly IEqualityComparer<T> _equal;

    /// <summary>A value held by the bindable itself.</summary>
    public Bindable(T value = default!, IEqualityComparer<T>? equal = null)
    {
        T held = value;
        _read = () => held;
        _write = v => held = v;
        _equal = equal ?? EqualityComparer<T>.Default;
    }

    /// <summary>A value kept by <paramref name="read"/> and <paramref name="write"/> (a store); writes must go through <see cref="Value"/> to be told.</summary>
    public Bindable(Func<T> read, Action<T> write, IEqualityComparer<T>? equal = null)
    {
        _read = read ?? throw new ArgumentNullException(nameof(read));
        _write = write ?? throw new ArgumentNullException(nameof(write));
        _equal = equal ?? EqualityComparer<T>.Default;
    }

    public T Value
    {
        get => _read();
        set
        {
            if (_equal.Equals(_read(), value)) return;
            _write(value);
            Tell(value);
        }
    }

    /// <summary>Listeners bound now.</summary>
    public int ListenerCount => _listeners.Count;

    /// <summary>
    /// Calls <paramref name="onChange"/> with every new value (and with the current one at once when
    /// <paramref name="runNow"/>). Disposing the answer unbinds it.
    /// </summary>
    public IDisposable Bind(Action<T> onChange, bool runNow = false)
    {
        ArgumentNullException.ThrowIfNull(onChange);
        _listeners.Add(onChange);
        if (runNow) onChange(_read());
        return new Binding(this, onChange);
    }

    public void Unbind(Action<T> onChange) => _listeners.Remove(onChange);

    private void Tell(T value)
    {
        // A listener that binds or unbinds while being told takes effect from the next change; one
        // listener's error does not keep the value from the others.
        foreach (var listener in _listeners.ToArray())
        {
            try
            {
                listener(value);
            }
            catch (Exception e)
            {
                Log.Exception("Model", e, $"a listener of a {typeof(T).Name} value");
            }
        }
    }

    private sealed class Binding(Bindable<T> owner, Action<T> listener) : IDisposable
    {
        private Bindable<T>? _owner = owner;

        public void Dispose()
        {
            _owner?.Unbind(listener);
            _owner = null;
        }
    }
}
