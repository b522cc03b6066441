using SkiaSharp;
using static Tumblewise.Content.ArtKit;

namespace Tumblewise.Content;

/// <summary>
/// Pictures laid in the level's 3D scene: the glass face of the backdrop's bubbles and the band
/// behind the fail cue.
/// </summary>
internal static class SceneSprites
{
    public static IEnumerable<SpriteDef> All()
    {
        yield return GlassBubble();
        yield return FailBand();
    }

    /// <summary>
    /// A soap-glass bubble seen against a dark backdrop: clear in the middle, a film that thickens
    /// towards the edge, a thin rim tinted like a film (cyan over pink), a bright window reflection at
    /// the top left, a small second glint and a faint crescent of bounced light at the bottom right.
    /// </summary>
    private static SpriteDef GlassBubble() => new("glass_bubble", 256, 256, c =>
    {
        const float cx = 128, cy = 128, r = 120;
        using (var film = Fill(White))
        {
            film.Shader = SKShader.CreateRadialGradient(new SKPoint(cx, cy), r,
                [White.Alpha(0x00), White.Alpha(0x06), White.Alpha(0x22), White.Alpha(0x58)],
                [0f, 0.6f, 0.88f, 1f], SKShaderTileMode.Clamp);
            c.DrawCircle(cx, cy, r, film);
        }
        using (var rim = Stroke(White, 4.5f))
        {
            rim.Shader = SKShader.CreateSweepGradient(new SKPoint(cx, cy),
                [new SKColor(0xE0BFF4FF), new SKColor(0xC8FFD6F2), new SKColor(0xE0FFF8D0), new SKColor(0xC8C8E4FF), new SKColor(0xE0BFF4FF)],
                [0f, 0.3f, 0.55f, 0.8f, 1f]);
            c.DrawCircle(cx, cy, r - 2.5f, rim);
        }
        using (var inner = Stroke(White.Alpha(0x40), 10))
        {
            inner.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 4);
            c.DrawCircle(cx, cy, r - 10, inner);
        }

        // The window reflection: a soft oval tipped along the sphere, with a sharp core.
        c.Save();
        c.RotateDegrees(-38, cx - 46, cy - 52);
        using (var glow = Fill(White.Alpha(0x70)))
        {
            glow.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 7);
            c.DrawOval(new SKRect(cx - 84, cy - 68, cx - 8, cy - 36), glow);
        }
        using (var core = Fill(White.Alpha(0xE8)))
        {
            core.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 2);
            c.DrawOval(new SKRect(cx - 70, cy - 60, cx - 22, cy - 44), core);
        }
        c.Restore();
        using (var glint = Fill(White.Alpha(0xD0)))
        {
            glint.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 1.5f);
            c.DrawCircle(cx - 80, cy - 8, 6, glint);
        }

        using (var bounce = Stroke(White.Alpha(0x70), 7))
        {
            bounce.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, 3);
            using var arc = Arc(new SKRect(cx - r + 16, cy - r + 16, cx + r - 16, cy + r - 16), 10, 70);
            c.DrawPath(arc, bounce);
        }
    });

    /// <summary>A dark red band whose ends fade out, laid behind the fail cue's words.</summary>
    private static SpriteDef FailBand() => new("fail_band", 512, 128, c =>
    {
        var band = new SKRect(0, 14, 512, 114);
        using (var fill = Fill(White))
        {
            fill.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(512, 0),
                [new SKColor(0x00A0182E), new SKColor(0xE6B01E36), new SKColor(0xE6B01E36), new SKColor(0x00A0182E)],
                [0f, 0.12f, 0.88f, 1f], SKShaderTileMode.Clamp);
            c.DrawRect(band, fill);
        }
        using var edge = Stroke(White, 3);
        edge.Shader = SKShader.CreateLinearGradient(new SKPoint(0, 0), new SKPoint(512, 0),
            [White.Alpha(0), White.Alpha(0x90), White.Alpha(0x90), White.Alpha(0)], [0f, 0.15f, 0.85f, 1f], SKShaderTileMode.Clamp);
        c.DrawLine(0, band.Top + 2, 512, band.Top + 2, edge);
        c.DrawLine(0, band.Bottom - 2, 512, band.Bottom - 2, edge);
    });
}
