using Common.GameCore;

namespace Tumblewise.Desktop;

/// <summary>The names of every view class (the names the view manager reports a view by).</summary>
public static class ViewNames
{
    private static readonly Lazy<IReadOnlyList<string>> s_all = new(() =>
        new[] { typeof(IView).Assembly, typeof(Tumblewise.UIGame).Assembly, typeof(WithdrawComponent.WithdrawController).Assembly, typeof(PrizeGame.PuzzlePrizesView).Assembly }
            .Distinct()
            .SelectMany(a => a.GetTypes())
            .Where(t => !t.IsAbstract && typeof(IView).IsAssignableFrom(t))
            .Select(t => t.Name)
            .Distinct(StringComparer.Ordinal)
            .Order(StringComparer.Ordinal)
            .ToArray());

    public static IReadOnlyList<string> All => s_all.Value;

    /// <summary>The view's name as the game spells it (any case given), or null when no view has it.</summary>
    public static string? Find(string name) => All.FirstOrDefault(n => string.Equals(n, name, StringComparison.OrdinalIgnoreCase));
}
