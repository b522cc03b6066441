namespace Tumblewise.Platform;

/// <summary>One method of the host contract: its name, argument types and result type (null: none).</summary>
public sealed record HostMethod(string Name, IReadOnlyList<Type> Parameters, Type? Returns)
{
    /// <summary>Whether <paramref name="args"/> fit the parameters exactly (int, bool and text only; text may be null).</summary>
    public bool Accepts(object?[] args)
    {
        if (args.Length != Parameters.Count) return false;
        for (int i = 0; i < args.Length; i++)
        {
            var p = Parameters[i];
            if (args[i] is null ? p != typeof(string) : args[i]!.GetType() != p) return false;
        }
        return true;
    }

    public override string ToString() =>
        $"{Returns?.Name ?? "void"} {Name}({string.Join(", ", Parameters.Select(p => p.Name))})";
}
