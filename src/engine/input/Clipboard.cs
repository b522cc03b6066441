using Engine.Core;

namespace Engine.Input;

/// <summary>
/// The system clipboard. The window backend connects it; without one (headless, tests) the text
/// is kept here, so a copy still reads back.
/// </summary>
public static class Clipboard
{
    private static readonly WorldLocal<string> _kept = new(() => "");

    /// <summary>Writes text to the system clipboard; set by the window backend.</summary>
    public static Action<string>? Writer { get => s_writer.Value; set => s_writer.Value = value; }
    private static readonly WorldLocal<Action<string>?> s_writer = new();

    /// <summary>The text last copied through this class.</summary>
    public static string LastCopied => _kept.Value;

    public static void SetText(string text)
    {
        _kept.Value = text ?? "";
        Writer?.Invoke(_kept.Value);
    }
}
