using System.Numerics;
using System.Reflection;
using Common.GameCore;

namespace Framework.Tests;

public sealed class NoticeAndModelTests
{
    [Fact]
    public void Handlers_run_in_registration_order_and_remove_takes_the_last_registration()
    {
        using var f = new FrameworkFixture();
        var bus = NoticeCenter.Instance;
        var calls = new List<string>();
        Action<int, object?> a = (t, n) => calls.Add($"a{t}:{n}");
        Action<int, object?> b = (t, _) => calls.Add($"b{t}");

        bus.Register(105, a);
        bus.Register(105, b);
        bus.Register(105, a);
        bus.SentNotification(105, "x");
        Assert.Equal(new[] { "a105:x", "b105", "a105:x" }, calls);

        calls.Clear();
        bus.Remove(105, a);
        bus.SentNotification(105, null);
        Assert.Equal(new[] { "a105:", "b105" }, calls);

        calls.Clear();
        bus.Remove(105, a);
        bus.Remove(105, b);
        bus.Remove(105, b);
        bus.SentNotification(105, null);
        bus.SentNotification(999, null);
        Assert.Empty(calls);
    }

    [Fact]
    public void A_handler_may_change_the_handlers_while_a_notice_is_sent_and_its_errors_reach_the_sender()
    {
        using var f = new FrameworkFixture();
        var bus = NoticeCenter.Instance;
        var calls = new List<string>();
        Action<int, object?> late = (_, _) => calls.Add("late");
        Action<int, object?>? self = null;
        self = (_, _) =>
        {
            calls.Add("self");
            bus.Remove(1, self!);
            bus.Register(1, late);
        };
        bus.Register(1, self);
        bus.SentNotification(1, null);
        bus.SentNotification(1, null);
        Assert.Equal(new[] { "self", "late" }, calls);

        bus.Register(2, (_, _) => throw new InvalidOperationException("boom"));
        Assert.Throws<InvalidOperationException>(() => bus.SentNotification(2, null));
    }

    [Fact]
    public void A_notice_sets_one_value_and_leaves_the_rest_neutral()
    {
        Assert.True(Notice.TRUE.GetBool());
        Assert.False(Notice.FALSE.GetBool());
        Assert.Equal(Quaternion.Identity, Notice.TRUE.GetQuaternion());
        var n = new Notice(7);
        Assert.Equal((false, 7, 0f, Vector3.Zero, Quaternion.Identity), (n.GetBool(), n.GetInt(), n.GetFloat(), n.GetVector3(), n.GetQuaternion()));
        Assert.Equal(2.5f, new Notice(2.5f).GetFloat());
        Assert.Equal(Vector3.One, new Notice(Vector3.One).GetVector3());
        var all = new Notice(true, 1, 2f, Vector3.UnitX, new Quaternion(0, 0, 1, 0));
        Assert.Equal(new Quaternion(0, 0, 1, 0), all.GetQuaternion());
        Assert.Equal(new Notice(true), Notice.TRUE);
    }

    public sealed class TestModel : BaseModel<TestModel> { }

    /// <summary>A view that only records the data updates it is told about (other calls do nothing).</summary>
    public class RecordingView : DispatchProxy
    {
        public string Name = "";
        public List<string>? Log;
        public Action<int>? OnUpdate;

        public static IView Create(string name, List<string> log, Action<int>? onUpdate = null)
        {
            var view = DispatchProxy.Create<IView, RecordingView>();
            var proxy = (RecordingView)(object)view;
            proxy.Name = name;
            proxy.Log = log;
            proxy.OnUpdate = onUpdate;
            return view;
        }

        protected override object? Invoke(MethodInfo? targetMethod, object?[]? args)
        {
            if (targetMethod?.Name == nameof(IView.UpdateData))
            {
                int code = (int)args![0]!;
                Log!.Add($"{Name}{code}");
                OnUpdate?.Invoke(code);
            }
            var type = targetMethod?.ReturnType;
            return type is null || type == typeof(void) || !type.IsValueType ? null : Activator.CreateInstance(type);
        }
    }

    [Fact]
    public void Data_updates_reach_each_view_once_in_order_even_when_one_fails()
    {
        using var f = new FrameworkFixture();
        TestModel.ResetInstance();
        var log = new List<string>();
        var a = RecordingView.Create("a", log);
        var bad = RecordingView.Create("bad", log, _ => throw new InvalidOperationException("view broke"));
        var c = RecordingView.Create("c", log);
        var model = TestModel.Instance;

        model.RegisterDataUpdate(a);
        model.RegisterDataUpdate(bad);
        model.RegisterDataUpdate(c);
        model.RegisterDataUpdate(a);
        model.RegisterDataUpdate(null);
        model.DataUpdate(0);
        Assert.Equal(new[] { "a0", "bad0", "c0" }, log);
        Assert.True(f.Logged("view broke"));

        log.Clear();
        model.UnRegisterDataUpdate(bad);
        model.UnRegisterDataUpdate(bad);
        model.DataUpdate(1001);
        Assert.Equal(new[] { "a1001", "c1001" }, log);
        Assert.Same(model, TestModel.Instance);
        TestModel.ResetInstance();
    }

    [Fact]
    public void Views_registered_during_an_update_are_told_from_the_next_one()
    {
        using var f = new FrameworkFixture();
        TestModel.ResetInstance();
        var log = new List<string>();
        var late = RecordingView.Create("late", log);
        IView? first = null;
        first = RecordingView.Create("first", log, _ =>
        {
            TestModel.Instance.RegisterDataUpdate(late);
            TestModel.Instance.UnRegisterDataUpdate(first);
        });
        TestModel.Instance.RegisterDataUpdate(first);
        TestModel.Instance.DataUpdate(0);
        TestModel.Instance.DataUpdate(1);
        Assert.Equal(new[] { "first0", "late1" }, log);
        TestModel.ResetInstance();
    }

    public sealed class TestControl : BaseControl<TestControl>
    {
        public int Inits;
        protected override void Init() => Inits++;
    }

    [Fact]
    public void A_control_is_set_up_once_and_its_timed_calls_outlive_scene_loads()
    {
        using var f = new FrameworkFixture();
        TestControl.ResetInstance();
        var run = f.StartWorld();
        run.World.Scenes.Register("Empty", _ => { });
        var control = TestControl.Instance;
        Assert.Same(control, TestControl.Instance);
        Assert.Equal(1, control.Inits);

        var calls = new List<string>();
        control.WaitForFrame(() => calls.Add("frame"));
        Assert.Empty(calls);
        double start = run.World.Time.GameTime;
        control.WaitForSeconds(2f, () => calls.Add($"after {run.World.Time.GameTime - start:0.0}"));
        var stopped = control.WaitForSeconds(1f, () => calls.Add("stopped"));
        run.Frame();
        Assert.Equal(new[] { "frame" }, calls);
        control.StopCoroutine(stopped);
        run.World.Scenes.LoadScene("Empty");
        run.Seconds(2.5f);
        Assert.Equal(new[] { "frame", "after 2.0" }, calls);
        TestControl.ResetInstance();
    }
}
