using System.Collections;
using Engine.Core;
using Engine.Routines;

namespace Common.GameCore;

/// <summary>
/// Base of the controllers: one instance per controller class, set up by <see cref="Init"/>, with
/// timed routines that belong to the world rather than to any view, so they keep running whatever
/// is open and across scene loads.
/// </summary>
public abstract class BaseControl<T> where T : BaseControl<T>, new()
{
    static BaseControl() => Singletons.Register(() => ResetInstance());

    private static T? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<T?> instanceLocal = new();

    public static T Instance => instance ??= new T();

    /// <summary>Forgets the controller (a new run in tests).</summary>
    public static void ResetInstance() => instance = null;

    protected BaseControl() => Init();

    protected abstract void Init();

    public Routine StartCoroutine(IEnumerator routine)
    {
        ArgumentNullException.ThrowIfNull(routine);
        return World.Current.Routines.Start(null, routine);
    }

    public void StopCoroutine(Routine? routine) => routine?.Stop();

    /// <summary>Calls <paramref name="cb"/> at the end of the current frame.</summary>
    public Routine WaitForFrame(Action? cb) => StartCoroutine(AtEndOfFrame(cb));

    /// <summary>Calls <paramref name="action"/> after <paramref name="sec"/> seconds of game time.</summary>
    public Routine WaitForSeconds(float sec, Action? action) => StartCoroutine(After(sec, action));

    private static IEnumerator AtEndOfFrame(Action? cb)
    {
        yield return WaitForEndOfFrame.Instance;
        cb?.Invoke();
    }

    private static IEnumerator After(float sec, Action? action)
    {
        yield return new Engine.Routines.WaitForSeconds(sec);
        action?.Invoke();
    }
}
