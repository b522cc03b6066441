using Common.GameCore;
using Engine.Diagnostics;

namespace Tumblewise.Tests;

/// <summary>
/// Every view binds its widgets by path once, when its template loads (its Init). Loading each view
/// of the game and its components from the built templates shows a renamed or moved widget here,
/// as the path the view asked for, instead of as a button that does nothing when a player clicks.
/// </summary>
public sealed class ViewBindingTests
{
    public static TheoryData<string> Views()
    {
        var data = new TheoryData<string>();
        foreach (var type in ViewTypes()) data.Add(type.FullName!);
        return data;
    }

    [Theory]
    [MemberData(nameof(Views))]
    public void A_view_finds_every_widget_it_binds_in_its_template(string viewType)
    {
        using var w = new AppWorld();
        var type = ViewTypes().Single(t => t.FullName == viewType);
        var view = (BaseView)UIMgr.GetView(type);

        view.Preload();

        Assert.True(view.root is not null, $"{type.Name}: no template at {view.Path}");
        var missing = w.Logs.Lines.Where(l => l.Level >= LogLevel.Error && l.Message.Contains("no child at", StringComparison.Ordinal)).Select(l => l.Message).ToList();
        Assert.True(missing.Count == 0, string.Join("\n", missing));
    }

    [Fact]
    public void Every_view_of_the_game_and_its_components_is_checked()
    {
        var names = ViewTypes().Select(t => t.Name).ToList();
        Assert.Contains("UIWinLevel", names);
        Assert.Contains("WithdrawComponentView", names);
        Assert.Contains("PuzzlePrizesView", names);
        Assert.True(names.Count >= 20, string.Join(", ", names));
    }

    private static IEnumerable<Type> ViewTypes() =>
        new[] { typeof(GameManager).Assembly, typeof(WithdrawComponent.WithdrawComponentView).Assembly, typeof(PrizeGame.PuzzlePrizesView).Assembly }
            .SelectMany(a => a.GetTypes())
            .Where(t => typeof(BaseView).IsAssignableFrom(t) && !t.IsAbstract && t.GetConstructor(Type.EmptyTypes) is not null)
            .OrderBy(t => t.FullName, StringComparer.Ordinal);
}
