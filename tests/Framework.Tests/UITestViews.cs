using Common.GameCore;

namespace Framework.Tests;

/// <summary>What the test views were asked to do, in order ("GroundA.OnShow").</summary>
internal static class ViewLog
{
    // Each test keeps its own record: the test classes run side by side.
    public static List<string> Lines => s_lines.Value;
    private static readonly Engine.Core.WorldLocal<List<string>> s_lines = new(() => new List<string>());

    public static void Add(object view, string what) => Lines.Add(view.GetType().Name + "." + what);

    public static List<string> Of(string view) => Lines.Where(l => l.StartsWith(view + ".", StringComparison.Ordinal)).ToList();
}

internal abstract class LoggedView : BaseView
{
    public override string Path => "Test/Plain";
    public override void Init() => ViewLog.Add(this, "Init");
    public override void OnShow() => ViewLog.Add(this, "OnShow");
    public override void UpdateData(int code) { }
    public override void OnBack() => ViewLog.Add(this, "OnBack");
    public override void OnClose() => ViewLog.Add(this, "OnClose");
    public override void OnDestroy() => ViewLog.Add(this, "OnDestroy");
}

internal abstract class GroundView : LoggedView
{
    public override EViewType ViewType => EViewType.Ground;
}

internal sealed class GroundTen : GroundView { public override int order => 10; }
internal sealed class GroundZero : GroundView { public override int order => 0; }
internal sealed class GroundFive : GroundView { public override int order => 5; }

internal abstract class LoggedFullView : FullView
{
    public override string Path => "Test/Plain";
    public override void Init() => ViewLog.Add(this, "Init");
    public override void OnShow() => ViewLog.Add(this, "OnShow");
    public override void UpdateData(int code) { }
    public override void OnBack() => ViewLog.Add(this, "OnBack");
    public override void OnClose() => ViewLog.Add(this, "OnClose");
    public override void OnDestroy() => ViewLog.Add(this, "OnDestroy");
}

internal sealed class FullA : LoggedFullView { }
internal sealed class FullB : LoggedFullView { public override bool ShowBanner => true; }
internal sealed class HomeC : LoggedFullView { public override bool IsHome => true; }

/// <summary>A full-screen view with buttons (see the "Test/Buttons" template).</summary>
internal sealed class ButtonsView : LoggedFullView
{
    public override string Path => "Test/Buttons";
}

internal sealed class LinksView : LoggedFullView
{
    public override string Path => "Test/Links";
}

internal abstract class LoggedDialog : Dialog
{
    public override string Path => "Test/Dialog";
    public override void Init() => ViewLog.Add(this, "Init");
    public override void OnShow() => ViewLog.Add(this, "OnShow");
    public override void OnBack() => ViewLog.Add(this, "OnBack");
    public override void OnClose() => ViewLog.Add(this, "OnClose");
    public override void OnDestroy() => ViewLog.Add(this, "OnDestroy");
    public override void AfterOpenTween() => ViewLog.Add(this, "AfterOpenTween");
}

internal sealed class DialogA : LoggedDialog { }
internal sealed class DialogB : LoggedDialog { }
