/*
 * Checks the built sprites against the JSON sidecars that describe them: size, visible content,
 * stretchable middles and the pivot of the hand. Load reads the PNG and its sidecar from the
 * shared ArtFixture, and the caller disposes the bitmap. The two name lists drive the theories,
 * and the names in Sliced also appear in Sprites.
 */
using System.Text.Json;
using SkiaSharp;

namespace Content.Tests;

public class SpriteTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    public static TheoryData<string> Sprites => new()
    {
        "button_green", "button_orange", "button_blue", "button_grey", "panel", "panel_dark", "dim", "ball",
        "coin", "cash", "gem", "chest", "star_on", "star_off", "close", "circle", "ring", "progress_bg",
        "progress_fill", "toast_bg", "spinner", "hand", "arrow_rotate", "logo", "icon_settings", "icon_shop", "gift",
    };

    public static TheoryData<string> Sliced => new()
    {
        "button_green", "button_orange", "button_blue", "button_grey", "panel", "panel_dark",
        "progress_bg", "progress_fill", "toast_bg",
    };

    private (SKBitmap Image, JsonElement Sidecar) Load(string name)
    {
        var image = SKBitmap.Decode(art.Content.BuiltBytes($"Sprites/{name}.png"));
        using var doc = JsonDocument.Parse(art.Content.BuiltBytes($"Sprites/{name}.json"));
        // The clone outlives the document, which is disposed on return; without it the tests would
        // read a disposed element.
        return (image, doc.RootElement.Clone());
    }

    [Theory]
    [MemberData(nameof(Sprites))]
    public void Each_sprite_is_a_picture_of_the_size_its_sidecar_gives(string name)
    {
        var (image, sidecar) = Load(name);
        // SKBitmap.Decode gives null for bytes it cannot read; using accepts null, so the
        // assertion below gets to report it.
        using (image)
        {
            Assert.NotNull(image);
            Assert.Equal(sidecar.GetProperty("width").GetInt32(), image.Width);
            Assert.Equal(sidecar.GetProperty("height").GetInt32(), image.Height);
            Assert.Equal(4, sidecar.GetProperty("border").GetArrayLength());
            int visible = 0;
            for (int y = 0; y < image.Height; y++)
                for (int x = 0; x < image.Width; x++)
                    if (image.GetPixel(x, y).Alpha > 64)
                        visible++;
            // More than a twenty-fifth of the pixels must have alpha above 64: a 100 by 100 sprite
            // needs over 400 of them.
            Assert.True(visible > image.Width * image.Height / 25, $"{name} is almost empty");
        }
    }

    [Theory]
    [MemberData(nameof(Sliced))]
    public void A_nine_slice_sprite_has_a_uniform_middle_to_stretch(string name)
    {
        var (image, sidecar) = Load(name);
        using (image)
        {
            int[] b = sidecar.GetProperty("border").EnumerateArray().Select(e => e.GetInt32()).ToArray();
            // The sidecar lists the borders as left, bottom, right, top, not clockwise from the
            // top.
            int left = b[0], bottom = b[1], right = b[2], top = b[3];
            Assert.All(b, v => Assert.True(v > 0));
            Assert.True(left + right < image.Width && top + bottom < image.Height, $"{name}: borders leave no middle");

            // Stretching repeats the middle columns, so every column there must look the same.
            for (int y = top; y < image.Height - bottom; y++)
            {
                // The reference is taken anew for each row, so a vertical gradient passes while a
                // change along the row fails.
                var reference = image.GetPixel(left, y);
                for (int x = left; x < image.Width - right; x++)
                    Assert.True(Close(reference, image.GetPixel(x, y)), $"{name}: column {x} differs at row {y}");
            }
        }
    }

    /// <summary>
    /// Allows a difference of 2 per channel, alpha included, so slight rounding in the drawing does
    /// not count as a different column.
    /// </summary>
    private static bool Close(SKColor a, SKColor b) =>
        Math.Abs(a.Red - b.Red) <= 2 && Math.Abs(a.Green - b.Green) <= 2 && Math.Abs(a.Blue - b.Blue) <= 2 && Math.Abs(a.Alpha - b.Alpha) <= 2;

    [Fact]
    public void The_hand_points_its_pivot_at_the_fingertip()
    {
        var (image, sidecar) = Load("hand");
        using (image)
        {
            float[] pivot = sidecar.GetProperty("pivot").EnumerateArray().Select(e => e.GetSingle()).ToArray();
            // The pivot is a fraction measured from the bottom, while bitmap rows count from the
            // top, so y is flipped: 0.75 in an image 100 high gives row 25.
            int x = (int)(pivot[0] * image.Width), y = (int)((1 - pivot[1]) * image.Height);
            Assert.True(image.GetPixel(x, y + 2).Alpha > 200, "the pivot is not on the finger");
            // Six rows above the pivot must be nearly clear, while two rows below is nearly
            // opaque, which places the edge of the finger between them. Max keeps the row inside
            // the image when the tip is near the top.
            Assert.True(image.GetPixel(x, Math.Max(0, y - 6)).Alpha < 60, "the pivot is not at the tip");
        }
    }
}
