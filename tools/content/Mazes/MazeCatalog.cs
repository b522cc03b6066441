using System.Globalization;

namespace Tumblewise.Content.Mazes;

/// <summary>The 138 maze names in play order: 17 demo mazes in number order, then two groups in the character order of their names.</summary>
public static class MazeCatalog
{
    public static readonly IReadOnlyList<string> Names = Build();

    private static List<string> Build()
    {
        var names = new List<string>(138);
        for (int i = 1; i <= 17; i++) names.Add("DemoMaze " + i.ToString(CultureInfo.InvariantCulture));
        var f = Enumerable.Range(1, 31).Select(i => "FLevel" + i.ToString(CultureInfo.InvariantCulture)).ToList();
        f.Sort(StringComparer.Ordinal);
        names.AddRange(f);
        var l = Enumerable.Range(1, 60).Select(i => "Level" + i.ToString(CultureInfo.InvariantCulture))
            .Concat(Enumerable.Range(1, 30).Select(i => "Level" + i.ToString(CultureInfo.InvariantCulture) + "_0")).ToList();
        l.Sort(StringComparer.Ordinal);
        names.AddRange(l);
        return names;
    }

    /// <summary>Position (1-based) of a maze in the list, or 0.</summary>
    public static int PositionOf(string name)
    {
        for (int i = 0; i < Names.Count; i++) if (Names[i] == name) return i + 1;
        return 0;
    }
}
