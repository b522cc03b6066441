namespace Tumblewise.Bot;

/// <summary>
/// Adds fields to the one-line JSON summary of a headless game run. Parts are found in this
/// assembly by type (each feature brings its own), so the summary grows with the game.
/// </summary>
public interface ISummaryPart
{
    void AddTo(IDictionary<string, object?> line);
}

/// <summary>Every summary part of the game, created once each.</summary>
public static class SummaryParts
{
    public static IReadOnlyList<ISummaryPart> All { get; } = typeof(ISummaryPart).Assembly.GetTypes()
        .Where(t => typeof(ISummaryPart).IsAssignableFrom(t) && t is { IsAbstract: false, IsInterface: false } && t.GetConstructor(Type.EmptyTypes) is not null)
        .OrderBy(t => t.FullName, StringComparer.Ordinal)
        .Select(t => (ISummaryPart)Activator.CreateInstance(t)!)
        .ToList();
}
