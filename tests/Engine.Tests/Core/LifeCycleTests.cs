using Engine.Core;

namespace Engine.Tests.Core;

public sealed class LifeCycleTests
{
    private sealed class Recorder : Behaviour
    {
        // Each test keeps its own record: the test classes run side by side.
        public static List<string> Calls => s_calls.Value;
        private static readonly WorldLocal<List<string>> s_calls = new(() => new List<string>());
        public string Id = "";
        protected override void Awake() => Calls.Add(Id + ":Awake");
        protected override void OnEnable() => Calls.Add(Id + ":OnEnable");
        protected override void Start() => Calls.Add(Id + ":Start");
        protected override void Update() => Calls.Add(Id + ":Update");
        protected override void LateUpdate() => Calls.Add(Id + ":LateUpdate");
        protected override void OnDisable() => Calls.Add(Id + ":OnDisable");
        protected override void OnDestroy() => Calls.Add(Id + ":OnDestroy");
        public void Ping() => Calls.Add(Id + ":Ping");
        public void Say(string s) => Calls.Add(Id + ":Say " + s);
    }

    [Fact]
    public void Callbacks_run_in_order_and_destruction_waits_for_the_end_of_the_frame()
    {
        using var f = new WorldFixture();
        Recorder.Calls.Clear();
        var go = new GameObject("A");
        var r = go.AddComponent<Recorder>();
        // Awake ran with the default id; that is fine, Awake happens inside AddComponent.
        r.Id = "a";
        f.Frames(1);
        EngineObject.Destroy(go);
        Assert.False(go.IsGone);
        Assert.Null(GameObject.Find("Missing"));
        f.Frames(1);
        Assert.True(go.IsGone);
        Assert.Equal(new[] { ":Awake", ":OnEnable", "a:Start", "a:Update", "a:LateUpdate", "a:Update", "a:LateUpdate", "a:OnDisable", "a:OnDestroy" }, Recorder.Calls);
    }

    [Fact]
    public void Inactive_objects_wake_on_activation_and_disable_on_deactivation()
    {
        using var f = new WorldFixture();
        Recorder.Calls.Clear();
        var parent = new GameObject("P");
        parent.SetActive(false);
        var child = new GameObject("C");
        child.Transform.SetParent(parent.Transform);
        child.AddComponent<Recorder>().Id = "c";
        Assert.Empty(Recorder.Calls);
        parent.SetActive(true);
        f.Frames(1);
        parent.SetActive(false);
        f.Frames(1);
        Assert.Equal(new[] { "c:Awake", "c:OnEnable", "c:Start", "c:Update", "c:LateUpdate", "c:OnDisable" }, Recorder.Calls);
    }

    [Fact]
    public void A_behaviour_switched_off_when_it_woke_starts_once_when_switched_on_and_not_before()
    {
        using var f = new WorldFixture();
        Recorder.Calls.Clear();
        var go = new GameObject("Off");
        go.SetActive(false);
        var r = go.AddComponent<Recorder>();
        r.Id = "o";
        r.Enabled = false;
        go.SetActive(true);
        f.Frames(3);
        Assert.Equal(new[] { "o:Awake" }, Recorder.Calls);
        r.Enabled = true;
        f.Frames(1);
        r.Enabled = false;
        r.Enabled = true;
        f.Frames(1);
        Assert.Equal(new[] { "o:Awake", "o:OnEnable", "o:Start", "o:Update", "o:LateUpdate", "o:OnDisable", "o:OnEnable", "o:Update", "o:LateUpdate" }, Recorder.Calls);

        // One switched off before its first frame and on again while its object was off: the
        // object's waking starts it.
        Recorder.Calls.Clear();
        var later = new GameObject("Later");
        var q = later.AddComponent<Recorder>();
        q.Id = "l";
        q.Enabled = false;
        later.SetActive(false);
        q.Enabled = true;
        f.Frames(1);
        later.SetActive(true);
        f.Frames(1);
        Assert.Equal(new[] { ":Awake", ":OnEnable", "l:OnDisable", "l:OnEnable", "l:Start", "l:Update", "l:LateUpdate" }, Recorder.Calls.Where(c => !c.StartsWith("o:", StringComparison.Ordinal)));
    }

    [Fact]
    public void SendMessage_and_Invoke_call_by_name()
    {
        using var f = new WorldFixture();
        Recorder.Calls.Clear();
        var go = new GameObject("M");
        var r = go.AddComponent<Recorder>();
        r.Id = "m";
        go.SendMessage("Ping");
        go.SendMessage("Say", "hi");
        go.SendMessage("Nobody", null, requireReceiver: false);
        r.Invoke("Ping", 0.5f);
        f.Frames(29);
        Assert.Equal(1, Recorder.Calls.Count(c => c == "m:Ping"));
        f.Frames(2);
        Assert.Equal(2, Recorder.Calls.Count(c => c == "m:Ping"));
        Assert.Contains("m:Say hi", Recorder.Calls);
    }

    [Fact]
    public void Paths_and_sibling_order()
    {
        using var f = new WorldFixture();
        var root = new GameObject("Root");
        var a = new GameObject("A"); a.Transform.SetParent(root.Transform);
        var b = new GameObject("B"); b.Transform.SetParent(root.Transform);
        var c = new GameObject("C"); c.Transform.SetParent(b.Transform);
        Assert.Same(c.Transform, root.Transform.Find("B/C"));
        Assert.Same(c, GameObject.Find("Root/B/C"));
        Assert.Null(root.Transform.Find("B/X"));
        b.Transform.SetAsFirstSibling();
        Assert.Equal(new[] { "B", "A" }, root.Transform.Children.Select(t => t.GameObject.Name));
        Assert.Equal("Root/B/C", c.Transform.GetPath());
        Assert.Throws<InvalidOperationException>(() => root.Transform.SetParent(c.Transform));
    }

    [Fact]
    public void Reparenting_keeps_the_world_pose()
    {
        using var f = new WorldFixture();
        var p = new GameObject("P");
        p.Transform.LocalPosition = new System.Numerics.Vector3(10, 0, 0);
        p.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 90);
        var c = new GameObject("C");
        c.Transform.Position = new System.Numerics.Vector3(11, 2, 0);
        c.Transform.SetParent(p.Transform);
        Assert.Equal(11f, c.Transform.Position.X, 4);
        Assert.Equal(2f, c.Transform.Position.Y, 4);
        Assert.Equal(2f, c.Transform.LocalPosition.X, 4);
        Assert.Equal(-1f, c.Transform.LocalPosition.Y, 4);
    }

    private sealed class Holder : Behaviour
    {
        public GameObject? Target;
        public List<Transform> Items = new();
        public int Number;
    }

    [Fact]
    public void Instantiate_copies_fields_and_remaps_references_inside_the_tree()
    {
        using var f = new WorldFixture();
        var outside = new GameObject("Outside");
        var root = new GameObject("Root");
        var inner = new GameObject("Inner"); inner.Transform.SetParent(root.Transform);
        var h = root.AddComponent<Holder>();
        h.Target = inner; h.Items.Add(inner.Transform); h.Items.Add(outside.Transform); h.Number = 5;

        var copy = GameObject.Instantiate(root);
        var hc = copy.GetComponent<Holder>()!;
        Assert.NotSame(h, hc);
        Assert.Equal(5, hc.Number);
        Assert.Same(copy.Transform.Find("Inner")!.GameObject, hc.Target);
        Assert.Same(copy.Transform.Find("Inner"), hc.Items[0]);
        Assert.Same(outside.Transform, hc.Items[1]);
        Assert.NotSame(h.Items, hc.Items);
    }

    private sealed class Single : Behaviour
    {
        public static Single? Instance;
        protected override void Awake()
        {
            if (Instance is not null && EngineObject.IsAlive(Instance)) { Destroy(GameObject); return; }
            Instance = this;
            GameObject.DontDestroyOnLoad(GameObject);
        }
    }

    [Fact]
    public void Persistent_singletons_survive_loads_and_duplicates_destroy_themselves()
    {
        using var f = new WorldFixture();
        Single.Instance = null;
        int built = 0;
        f.World.Scenes.Register("Level", _ => { built++; new GameObject("Mgr").AddComponent<Single>(); new GameObject("Floor"); });
        f.World.Scenes.LoadSceneNow("Level");
        var first = Single.Instance;
        f.World.Scenes.LoadScene("Level");
        f.Frames(3);
        Assert.Equal(2, built);
        Assert.Same(first, Single.Instance);
        Assert.Single(f.World.Scenes.AllRoots(), r => r.Name == "Mgr");
        Assert.Single(f.World.Scenes.AllRoots(), r => r.Name == "Floor");
    }
}

public sealed class RotationTests
{
    [Fact]
    public void World_rotation_agrees_with_the_world_matrix_in_a_hierarchy()
    {
        using var f = new WorldFixture();
        var p = new GameObject("P");
        p.Transform.LocalEulerAngles = new System.Numerics.Vector3(90, 0, 0);
        var c = new GameObject("C");
        c.Transform.SetParent(p.Transform, false);
        c.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 90, 0);
        var viaRotation = System.Numerics.Vector3.Transform(System.Numerics.Vector3.UnitX, c.Transform.Rotation);
        var viaMatrix = System.Numerics.Vector3.TransformNormal(System.Numerics.Vector3.UnitX, c.Transform.LocalToWorld);
        Assert.True(System.Numerics.Vector3.Distance(viaRotation, viaMatrix) < 1e-4f, $"{viaRotation} vs {viaMatrix}");

        // Setting the world rotation and re-parenting with the world pose kept agree with the matrix too.
        var target = System.Numerics.Quaternion.CreateFromYawPitchRoll(0.3f, 0.2f, 0.1f);
        c.Transform.Rotation = target;
        Assert.True(System.Numerics.Quaternion.Dot(target, c.Transform.Rotation) > 0.9999f);
        var q = new GameObject("Q");
        q.Transform.LocalEulerAngles = new System.Numerics.Vector3(0, 0, 45);
        c.Transform.SetParent(q.Transform, worldPositionStays: true);
        Assert.True(System.Numerics.Quaternion.Dot(target, c.Transform.Rotation) > 0.9999f);
    }
}
