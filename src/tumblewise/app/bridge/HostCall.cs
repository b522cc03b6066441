namespace Tumblewise.Platform;

/// <summary>One call a scripted host received: the method and its arguments as passed.</summary>
public sealed record HostCall(string Method, IReadOnlyList<object?> Args)
{
    public override string ToString() => $"{Method}({string.Join(", ", Args.Select(a => a switch { null => "null", string s => $"\"{s}\"", bool b => b ? "true" : "false", _ => a.ToString() }))})";
}
