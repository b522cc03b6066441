namespace Visual.Tests;

/// <summary>A fact that runs the built game headless; skipped, saying why, when it is not built.</summary>
public sealed class GameBuiltFactAttribute : FactAttribute
{
    public GameBuiltFactAttribute()
    {
        if (!File.Exists(GameProcess.GameDll)) Skip = "the game is not built in Release (./test.sh builds it)";
    }
}
