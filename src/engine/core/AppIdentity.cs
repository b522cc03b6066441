namespace Engine.Core;

/// <summary>
/// The product the engine runs, named by the executable: the data folder, the log file and the
/// content variable take their names from it. The engine itself names no product.
/// </summary>
public sealed record AppIdentity(string Name, string DisplayName)
{
    /// <summary>What the executable set at start; a neutral name until then (tests, tools).</summary>
    [ProcessWide("names the product this process runs: set once by the executable before any world")]
    public static AppIdentity Current { get; set; } = new("engine", "Engine");

    /// <summary>The log file in the data folder ("name.log").</summary>
    public string LogFileName => Name + ".log";

    /// <summary>The environment variable that may name the content folder ("NAME_CONTENT").</summary>
    public string ContentVariable => Name.ToUpperInvariant() + "_CONTENT";
}
