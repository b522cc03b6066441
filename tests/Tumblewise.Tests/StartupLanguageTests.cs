using System.Globalization;
using System.Text.RegularExpressions;
using Engine.Text;

namespace Tumblewise.Tests;

/// <summary>The loading view's texts in the device language, drawable with the fonts found on this machine.</summary>
public sealed class StartupLanguageTests
{
    [Theory]
    [InlineData("en", "^Loading\\.\\.\\. \\d+%$")]
    [InlineData("de", "geladen")]
    [InlineData("fr", "^Chargement")]
    [InlineData("es", "^Cargando")]
    [InlineData("pt", "^Carregando")]
    [InlineData("ja", "[\\u3040-\\u30FF]")]
    [InlineData("zh-Hans", "加载")]
    [InlineData("zh-Hant", "載入")]
    [InlineData("ru", "[\\u0400-\\u04FF]")]
    [InlineData("th", "[\\u0E00-\\u0E7F]")]
    public void The_loading_text_is_in_the_device_language_and_every_glyph_has_a_font(string code, string script)
    {
        var before = CultureInfo.CurrentUICulture;
        CultureInfo.CurrentUICulture = CultureInfo.GetCultureInfo(code);
        try
        {
            using var w = new StartupWorld(serverUrl: StartupWorld.ClosedAddress());
            w.Start();
            w.Seconds(2);
            string percent = w.Loading.fillText!.Value;
            string caption = w.Loading.text!.Value;
            Assert.Matches(new Regex(script), percent);
            Assert.Contains(((int)(w.Loading.m_Progress * 100)).ToString(CultureInfo.InvariantCulture), percent);
            Assert.NotEqual("", caption);
            if (code != "en") Assert.NotEqual("Please wait a moment", caption);

            foreach (var text in new[] { percent, caption })
            {
                var layout = TextLayout.Create(text, new TextStyle { FontSize = 52, Bold = true });
                var runs = layout.Lines.SelectMany(l => l.Runs).ToList();
                Assert.NotEmpty(runs);
                Assert.All(runs, r => Assert.DoesNotContain((ushort)0, r.GlyphIds));
            }
        }
        finally
        {
            CultureInfo.CurrentUICulture = before;
        }
    }
}
