namespace Tumblewise.Platform;

/// <summary>A host call that failed: the class or method is missing, the arguments do not fit, or the host broke.</summary>
public sealed class HostCallException : Exception
{
    public HostCallException(string message) : base(message) { }
    public HostCallException(string message, Exception inner) : base(message, inner) { }
}
