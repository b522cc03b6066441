using Engine.Text;

namespace Tumblewise.Bench.Text;

/// <summary>Shaping and laying out a 60-character label, wrapped to a button's width (no cache).</summary>
public sealed class TextLayoutBench : IQuickBench
{
    public IEnumerable<(string name, double value, string unit)> Run()
    {
        const string label = "Collect 3 chests today and win up to $25.00 in cash rewards!";
        var style = new TextStyle { FontSize = 40, MaxWidth = 600, Wrap = true, HorizontalAlign = HorizontalTextAlign.Center };
        var fonts = FontLibrary.Shared;
        double ms = QuickTimer.MedianMilliseconds(() => TextLayout.Create(label, style, fonts), warmup: 200, samples: 2000);
        yield return ($"text_layout_{label.Length}", ms * 1000.0, "us");
    }
}
