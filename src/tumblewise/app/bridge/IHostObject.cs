namespace Tumblewise.Platform;

/// <summary>
/// The host application's object as the game sees it: methods called by name with int, bool and
/// text arguments. A call the host cannot take (no such method, wrong arguments, an internal
/// failure) raises <see cref="HostCallException"/>, as the phone's bridge raises its errors.
/// </summary>
public interface IHostObject
{
    /// <summary>Calls <paramref name="method"/>; answers null for methods without a result.</summary>
    object? Call(string method, object?[] args);
}
