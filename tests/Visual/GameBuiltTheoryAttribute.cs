namespace Visual.Tests;

/// <summary>A theory that runs the built game headless; skipped, saying why, when it is not built.</summary>
public sealed class GameBuiltTheoryAttribute : TheoryAttribute
{
    public GameBuiltTheoryAttribute()
    {
        if (!File.Exists(GameProcess.GameDll)) Skip = "the game is not built in Release (./test.sh builds it)";
    }
}
