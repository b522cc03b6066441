using Common.GameCore;
using Engine.Core;
using Engine.Hosting;

namespace Tumblewise.Tests;

/// <summary>Clicks on a view's widgets through the real input path, failing with the widget's name when it is not shown.</summary>
internal static class ViewClicks
{
    public static void Click(this GameWorld g, GameObject? target, float settle = 0.1f)
    {
        Assert.NotNull(target);
        Assert.True(target.ActiveInHierarchy, $"'{target.Name}' is not shown");
        g.Driver.ClickAt(InputDriver.ScreenPositionOf(target));
        g.Seconds(settle);
    }

    public static void Click(this GameWorld g, BaseView view, string path, float settle = 0.1f)
    {
        var target = view.Find(path);
        Assert.True(target is not null, $"'{path}' is not in {view.GetType().Name}");
        g.Click(target, settle);
    }

    /// <summary>Starts level 1 and opens a view from a button of the in-game screen.</summary>
    public static T OpenFromScreen<T>(this GameWorld g, string button) where T : BaseView
    {
        g.StartLevel(1);
        g.Seconds(0.2f);
        g.Click(UIMgr.GetView<UIGame>(), button);
        g.Seconds(0.4f);
        Assert.Equal(EViewState.Open, UIMgr.GetState<T>());
        return UIMgr.GetView<T>();
    }
}
