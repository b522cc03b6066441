using System.Numerics;
using System.Text.Json;
using Engine.Diagnostics;

namespace Tumblewise.Bot;

/// <summary>
/// The way through one maze as the maze generator worked it out ("MazePlans/&lt;name&gt;"): turns of
/// the maze, each followed by a wait until no ball is left in a part of the maze.
/// </summary>
public sealed class MazePlan
{
    public const string ResourceFolder = "MazePlans/";

    public string Maze { get; init; } = "";
    public string Route { get; init; } = "";
    public int Expected { get; init; }
    public IReadOnlyList<MazePlanStep> Steps { get; init; } = Array.Empty<MazePlanStep>();

    /// <summary>The careless way through (the shortest turns), when the generator wrote one.</summary>
    public IReadOnlyList<MazePlanStep> Careless { get; init; } = Array.Empty<MazePlanStep>();

    /// <summary>The plan of a maze from the content, or null (logged) when it is missing or unreadable.</summary>
    public static MazePlan? Load(string mazeName)
    {
        var text = Engine.Resources.Resources.LoadText(ResourceFolder + mazeName);
        if (text is null)
        {
            Log.Warning("Bot", $"no plan for maze '{mazeName}'");
            return null;
        }
        try { return Parse(text); }
        catch (Exception e) when (e is JsonException or InvalidOperationException or FormatException or KeyNotFoundException)
        {
            Log.Error("Bot", $"plan of maze '{mazeName}' is unreadable: {e.Message}");
            return null;
        }
    }

    public static MazePlan Parse(string json)
    {
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        return new MazePlan
        {
            Maze = root.TryGetProperty("maze", out var m) ? m.GetString() ?? "" : "",
            Route = root.TryGetProperty("route", out var r) ? r.GetString() ?? "" : "",
            Expected = root.TryGetProperty("expected", out var e) ? e.GetInt32() : 0,
            Steps = ReadSteps(root.GetProperty("steps")),
            Careless = root.TryGetProperty("careless", out var c) ? ReadSteps(c) : Array.Empty<MazePlanStep>(),
        };
    }

    private static List<MazePlanStep> ReadSteps(JsonElement array)
    {
        var steps = new List<MazePlanStep>();
        foreach (var s in array.EnumerateArray())
        {
            List<Vector2>? clear = null;
            if (s.TryGetProperty("clear", out var c) && c.ValueKind == JsonValueKind.Array)
            {
                clear = new List<Vector2>();
                foreach (var p in c.EnumerateArray()) clear.Add(new Vector2(p[0].GetSingle(), p[1].GetSingle()));
            }
            steps.Add(new MazePlanStep(
                s.GetProperty("angle").GetSingle(),
                s.GetProperty("speed").GetSingle(),
                clear,
                s.TryGetProperty("hold", out var h) ? h.GetSingle() : 0f,
                s.TryGetProperty("timeout", out var t) ? t.GetSingle() : 10f,
                s.TryGetProperty("note", out var n) ? n.GetString() ?? "" : "",
                s.TryGetProperty("lock", out var l) ? l.GetString() : null));
        }
        return steps;
    }
}
