using System.Numerics;
using Engine.Core;
using Engine.Templates;

namespace Engine.Tests.Core;

public sealed class TemplateProbe : Behaviour
{
    public int Count;
    public float Speed;
    public string Label = "";
    public Color Tint;
    public Vector3 Offset;
    public GameObject? Target;
    public TemplateProbe? Other;
    public List<int> Steps = new();
    public DayOfWeek Day;
    public static int Awakened;
    protected override void Awake() => Awakened++;
}

public sealed class TemplateTests
{
    private const string Json = """
    { "name": "Root", "position": [1, 2, 3], "components": [
        { "type": "TemplateProbe", "count": 4, "Speed": 2.5, "label": "X 3", "tint": "#FF000080",
          "offset": [0, 1, 0], "target": "@Child/Leaf", "other": "@Child", "steps": [1, 2, 3], "day": "Friday" } ],
      "children": [ { "name": "Child", "active": false, "components": [ { "type": "Engine.Tests.Core.TemplateProbe", "count": 9 } ],
                      "children": [ { "name": "Leaf", "rect": { "anchorMin": [0, 0], "anchorMax": [1, 1], "sizeDelta": [0, 0] } } ] } ] }
    """;

    [Fact]
    public void A_template_builds_a_prefab_that_instantiates_many_times()
    {
        using var f = new WorldFixture();
        TemplateProbe.Awakened = 0;
        var prefab = TemplateReader.Read(Json, "Test/Probe");
        Assert.Equal(0, TemplateProbe.Awakened);
        var a = GameObject.Instantiate(prefab);
        var b = GameObject.Instantiate(prefab);
        var pa = a.GetComponent<TemplateProbe>()!;
        Assert.Equal((4, 2.5f, "X 3", DayOfWeek.Friday), (pa.Count, pa.Speed, pa.Label, pa.Day));
        Assert.Equal(new Color(1, 0, 0, 128 / 255f), pa.Tint);
        Assert.Equal(new[] { 1, 2, 3 }, pa.Steps);
        Assert.Same(a.Transform.Find("Child/Leaf")!.GameObject, pa.Target);
        Assert.Same(a.Transform.Find("Child")!.GameObject.GetComponent<TemplateProbe>(), pa.Other);
        Assert.NotSame(pa.Target, b.GetComponent<TemplateProbe>()!.Target);
        Assert.IsType<RectTransform>(a.Transform.Find("Child/Leaf"));
        Assert.False(a.Transform.Find("Child")!.GameObject.ActiveSelf);
        Assert.Equal(2, TemplateProbe.Awakened); // the inactive child's probes stay asleep
        Assert.Equal(new Vector3(1, 2, 3), a.Transform.LocalPosition);
    }

    [Theory]
    [InlineData("{ \"name\": ", "not valid JSON")]
    [InlineData("[1]", "top level")]
    [InlineData("{ \"components\": [ { \"type\": \"NoSuchThing\" } ] }", "unknown component type 'NoSuchThing'")]
    [InlineData("{ \"components\": [ { \"type\": \"TemplateProbe\", \"nope\": 1 } ] }", "no field 'nope'")]
    [InlineData("{ \"components\": [ { \"type\": \"TemplateProbe\", \"target\": \"@Missing\" } ] }", "'@Missing' does not exist")]
    [InlineData("{ \"components\": [ { \"type\": \"TemplateProbe\", \"offset\": [1] } ] }", "field 'offset'")]
    public void A_broken_template_names_what_is_wrong(string json, string expected)
    {
        var e = Assert.Throws<TemplateException>(() => TemplateReader.Read(json, "Bad"));
        Assert.Contains(expected, e.Message);
        Assert.Contains("'Bad'", e.Message);
    }
}
