using System.Text;
using Engine.Core;
using Engine.Templates;
using Engine.Time;

namespace Tumblewise.Bench.Core;

/// <summary>Instantiating a 50-object template (a root, 7 rows of 7 children with a component each).</summary>
public sealed class TemplateInstantiateBench : IQuickBench
{
    public sealed class Marker : Behaviour
    {
        public int Index;
        public float Weight = 1f;
        public string Label = "";
    }

    public IEnumerable<(string name, double value, string unit)> Run()
    {
        var sb = new StringBuilder("{\"name\":\"Root\",\"children\":[");
        for (int r = 0; r < 7; r++)
        {
            if (r > 0) sb.Append(',');
            sb.Append($"{{\"name\":\"Row{r}\",\"children\":[");
            for (int c = 0; c < 6; c++)
            {
                if (c > 0) sb.Append(',');
                sb.Append($"{{\"name\":\"Cell{c}\",\"position\":[{c},{r},0],\"components\":[{{\"type\":\"{typeof(Marker).FullName}\",\"Index\":{r * 7 + c},\"Label\":\"x\"}}]}}");
            }
            sb.Append("]}");
        }
        sb.Append("]}");
        using var world = new World(new WorldOptions { Clock = new ManualClockSource() });
        TypeRegistry.RegisterAssembly(typeof(Marker).Assembly);
        var prefab = TemplateReader.Read(sb.ToString(), "Bench/Grid");
        int count = prefab.Transform.DescendantsAndSelf().Count();
        double ms = QuickTimer.MedianMilliseconds(() =>
        {
            var go = GameObject.Instantiate(prefab);
            EngineObject.DestroyImmediate(go);
        }, warmup: 200, samples: 2000);
        yield return ($"template_instantiate_{count}", ms * 1000.0, "us");
    }
}
