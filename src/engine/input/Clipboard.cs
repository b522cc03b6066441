namespace Engine.Input;

/// <summary>
/// The system clipboard. The window backend connects it; without one (headless, tests) the text
/// is kept here, so a copy still reads back.
/// </summary>
public static class Clipboard
{
    private static string _kept = "";

    /// <summary>Writes text to the system clipboard; set by the window backend.</summary>
    public static Action<string>? Writer { get; set; }

    /// <summary>The text last copied through this class.</summary>
    public static string LastCopied => _kept;

    public static void SetText(string text)
    {
        _kept = text ?? "";
        Writer?.Invoke(_kept);
    }
}
