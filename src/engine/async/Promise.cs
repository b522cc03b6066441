using Engine.Diagnostics;

namespace Engine.Async;

/// <summary>
/// A value that arrives later. It settles once (resolved with a value or rejected with an error);
/// continuations run synchronously inside <see cref="Resolve"/> / <see cref="Reject"/>, in the order
/// they were attached, and a continuation attached after settling runs at once. A continuation that
/// throws rejects the promise it chains to, never the caller of Resolve.
/// Main-thread type: no locking, settle and attach from the frame loop.
/// </summary>
public sealed class Promise<T>
{
    private const string Channel = "Async";

    private List<(Action<T> OnResolved, Action<Exception> OnRejected)>? _handlers;
    private bool _dispatching;
    private T _value = default!;

    public PromiseState State { get; private set; }

    /// <summary>The resolved value; reading it before the promise resolved is a programming error.</summary>
    public T Value => State == PromiseState.Resolved
        ? _value
        : throw new InvalidOperationException($"Promise is {State}, it has no value.");

    /// <summary>The rejection error, or null unless rejected.</summary>
    public Exception? Error { get; private set; }

    public bool IsPending => State == PromiseState.Pending;

    public static Promise<T> Resolved(T value)
    {
        var p = new Promise<T>();
        p.Resolve(value);
        return p;
    }

    public static Promise<T> Rejected(Exception error)
    {
        var p = new Promise<T>();
        p.Reject(error);
        return p;
    }

    /// <summary>Resolves with every value in input order once all resolve; rejects with the first error.</summary>
    public static Promise<T[]> All(params Promise<T>[] promises) => All((IEnumerable<Promise<T>>)promises);

    /// <inheritdoc cref="All(Promise{T}[])"/>
    public static Promise<T[]> All(IEnumerable<Promise<T>> promises)
    {
        ArgumentNullException.ThrowIfNull(promises);
        var list = promises.ToArray();
        var result = new Promise<T[]>();
        var values = new T[list.Length];
        int remaining = list.Length;
        if (remaining == 0)
        {
            result.Resolve(values);
            return result;
        }
        for (int i = 0; i < list.Length; i++)
        {
            int index = i;
            var p = list[i] ?? throw new ArgumentException("A promise in the list is null.", nameof(promises));
            p.Subscribe(
                v =>
                {
                    values[index] = v;
                    if (--remaining == 0 && result.IsPending) result.Resolve(values);
                },
                e =>
                {
                    if (result.IsPending) result.Reject(e);
                });
        }
        return result;
    }

    public void Resolve(T value)
    {
        if (State != PromiseState.Pending)
        {
            Log.Warning(Channel, $"Resolve on a promise that is already {State}; ignored.");
            return;
        }
        _value = value;
        State = PromiseState.Resolved;
        Dispatch();
    }

    public void Reject(Exception error)
    {
        ArgumentNullException.ThrowIfNull(error);
        if (State != PromiseState.Pending)
        {
            Log.Warning(Channel, $"Reject on a promise that is already {State}; ignored ({error.GetType().Name}: {error.Message}).");
            return;
        }
        Error = error;
        State = PromiseState.Rejected;
        Dispatch();
    }

    /// <summary>Runs <paramref name="onResolved"/> and passes the same value on; a throw rejects the result.</summary>
    public Promise<T> Then(Action<T> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise<T>();
        Subscribe(
            v =>
            {
                try { onResolved(v); }
                catch (Exception e) { next.Reject(e); return; }
                next.Resolve(v);
            },
            next.Reject);
        return next;
    }

    /// <summary>Maps the value; a throw rejects the result.</summary>
    public Promise<TOut> Then<TOut>(Func<T, TOut> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise<TOut>();
        Subscribe(
            v =>
            {
                TOut mapped;
                try { mapped = onResolved(v); }
                catch (Exception e) { next.Reject(e); return; }
                next.Resolve(mapped);
            },
            next.Reject);
        return next;
    }

    /// <summary>Chains a promise-returning step; the result settles as the returned promise does.</summary>
    public Promise<TOut> Then<TOut>(Func<T, Promise<TOut>> onResolved)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        var next = new Promise<TOut>();
        Subscribe(
            v =>
            {
                Promise<TOut>? inner;
                try { inner = onResolved(v); }
                catch (Exception e) { next.Reject(e); return; }
                if (inner is null)
                {
                    next.Reject(new InvalidOperationException("A continuation returned no promise."));
                    return;
                }
                inner.Subscribe(next.Resolve, next.Reject);
            },
            next.Reject);
        return next;
    }

    /// <summary>
    /// Observes a rejection. The result resolves like this promise, and on rejection stays rejected with the
    /// same error (a handled failure is still no value), or with the handler's own error if it throws.
    /// Use <see cref="Recover"/> to turn a failure into a value.
    /// </summary>
    public Promise<T> Catch(Action<Exception> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        var next = new Promise<T>();
        Subscribe(
            next.Resolve,
            e =>
            {
                try { onRejected(e); }
                catch (Exception thrown) { next.Reject(thrown); return; }
                next.Reject(e);
            });
        return next;
    }

    /// <summary>Turns a rejection into a value; a throw from the handler rejects the result.</summary>
    public Promise<T> Recover(Func<Exception, T> onRejected)
    {
        ArgumentNullException.ThrowIfNull(onRejected);
        var next = new Promise<T>();
        Subscribe(
            next.Resolve,
            e =>
            {
                T recovered;
                try { recovered = onRejected(e); }
                catch (Exception thrown) { next.Reject(thrown); return; }
                next.Resolve(recovered);
            });
        return next;
    }

    /// <summary>
    /// Ends a chain. Handler errors are logged, since nothing follows to receive them; a rejection
    /// without <paramref name="onRejected"/> is logged too rather than lost without a trace.
    /// </summary>
    public void Done(Action<T> onResolved, Action<Exception>? onRejected = null)
    {
        ArgumentNullException.ThrowIfNull(onResolved);
        Subscribe(
            v =>
            {
                try { onResolved(v); }
                catch (Exception e) { Log.Exception(Channel, e, "promise continuation"); }
            },
            e =>
            {
                if (onRejected is null)
                {
                    Log.Exception(Channel, e, "unhandled promise rejection");
                    return;
                }
                try { onRejected(e); }
                catch (Exception thrown) { Log.Exception(Channel, thrown, "promise rejection handler"); }
            });
    }

    public override string ToString() => State switch
    {
        PromiseState.Resolved => $"Promise({_value})",
        PromiseState.Rejected => $"Promise(rejected: {Error?.Message})",
        _ => "Promise(pending)",
    };

    // Handlers given here never throw: every public attach wraps user code.
    private void Subscribe(Action<T> onResolved, Action<Exception> onRejected)
    {
        // While dispatching, late handlers queue behind the earlier ones so attachment order holds.
        if (State == PromiseState.Pending || _dispatching)
        {
            (_handlers ??= new()).Add((onResolved, onRejected));
            return;
        }
        Invoke(onResolved, onRejected);
    }

    private void Dispatch()
    {
        if (_handlers is null) return;
        _dispatching = true;
        try
        {
            for (int i = 0; i < _handlers.Count; i++)
                Invoke(_handlers[i].OnResolved, _handlers[i].OnRejected);
        }
        finally
        {
            _handlers = null;
            _dispatching = false;
        }
    }

    private void Invoke(Action<T> onResolved, Action<Exception> onRejected)
    {
        if (State == PromiseState.Resolved) onResolved(_value);
        else onRejected(Error!);
    }
}
