using System.Text.Json;
using System.Text.Json.Serialization;
using Engine.Diagnostics;

namespace Engine.Raylib;

/// <summary>
/// The window's size and place (screen units) and whether it was fullscreen, kept in the user
/// data folder between runs. In fullscreen the windowed size and place are kept, for coming back.
/// </summary>
public sealed record WindowPlacement(int X, int Y, int Width, int Height, bool Fullscreen)
{
    public const string FileName = "window.json";

    /// <summary>The saved placement, or null when there is none or it does not read (logged).</summary>
    public static WindowPlacement? Load(string path)
    {
        try
        {
            if (!File.Exists(path)) return null;
            var p = JsonSerializer.Deserialize(File.ReadAllText(path), PlacementJson.Default.WindowPlacement);
            if (p is null || p.Width < 90 || p.Height < 160 || p.Width > 100_000 || p.Height > 100_000) return null;
            return p;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException)
        {
            Log.Warning("Render", $"the saved window place does not read ({e.Message}); the window opens centred");
            return null;
        }
    }

    public void Save(string path)
    {
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            string temp = path + ".tmp";
            File.WriteAllText(temp, JsonSerializer.Serialize(this, PlacementJson.Default.WindowPlacement));
            File.Move(temp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Warning("Render", $"could not keep the window's place: {e.Message}");
        }
    }

    /// <summary>
    /// Whether enough of the window (a 100 x 50 corner of its title area) lies on one of the
    /// monitors (x, y, width, height) for the player to grab it; otherwise it opens centred.
    /// </summary>
    public bool IsOnAny(IEnumerable<(int X, int Y, int Width, int Height)> monitors)
    {
        int w = Math.Min(100, Width), h = Math.Min(50, Height);
        foreach (var m in monitors)
            if (X >= m.X && Y >= m.Y && X + w <= m.X + m.Width && Y + h <= m.Y + m.Height) return true;
        return false;
    }
}

[JsonSerializable(typeof(WindowPlacement))]
[JsonSourceGenerationOptions(PropertyNamingPolicy = JsonKnownNamingPolicy.CamelCase)]
internal sealed partial class PlacementJson : JsonSerializerContext;
