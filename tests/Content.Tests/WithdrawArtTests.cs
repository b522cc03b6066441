/*
 * Checks the pictures of the cash-out screens and the rule that ties currency rows to payment
 * cards. Two tests read PNG files and sidecars from the shared ArtFixture; the last one builds a
 * ContentFolder of its own, because it needs a build that fails.
 */
using System.Text.Json;
using SkiaSharp;
using Tumblewise.Content;

namespace Content.Tests;

public class WithdrawArtTests(ArtFixture art) : IClassFixture<ArtFixture>
{
    /// <summary>
    /// Gives 45 paths without extension (34 + 6 + 1 + 1 + 3), so that the test can append .png and
    /// .json to the same name.
    /// </summary>
    public static TheoryData<string> Pictures()
    {
        var names = new TheoryData<string>();
        for (int n = 1; n <= 34; n++) names.Add($"Altas/Collection/method_{n}");
        for (int n = 1; n <= 6; n++) names.Add($"Altas/Collection/money_{n}");
        names.Add("Altas/Collection/pay_select");
        names.Add("Altas/Collection/guide_finger");
        foreach (string colour in new[] { "blue", "purple", "green" }) names.Add($"Altas/CollectionNew/cashout_bg_label_{colour}");
        return names;
    }

    [Theory]
    [MemberData(nameof(Pictures))]
    public void Each_cash_out_picture_is_drawn_at_the_size_its_sidecar_gives(string path)
    {
        using var image = SKBitmap.Decode(art.Content.BuiltBytes(path + ".png"));
        using var doc = JsonDocument.Parse(art.Content.BuiltBytes(path + ".json"));
        Assert.Equal(doc.RootElement.GetProperty("width").GetInt32(), image.Width);
        Assert.Equal(doc.RootElement.GetProperty("height").GetInt32(), image.Height);
        int visible = 0;
        for (int y = 0; y < image.Height; y++)
            for (int x = 0; x < image.Width; x++)
                if (image.GetPixel(x, y).Alpha > 64) visible++;
        // Over 4 percent of the pixels must have alpha above 64, which a blank or nearly blank
        // picture does not reach.
        Assert.True(visible > image.Width * image.Height / 25, $"{path} is almost empty");
    }

    [Fact]
    public void Payment_cards_differ_so_a_player_tells_the_methods_apart()
    {
        // Compares SHA-256 digests of the files, so two cards clash when their PNG bytes are
        // identical.
        var hashes = Enumerable.Range(1, 34)
            .Select(n => Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(art.Content.BuiltBytes($"Altas/Collection/method_{n}.png"))))
            .ToList();
        Assert.Equal(hashes.Count, hashes.Distinct().Count());
    }

    [Fact]
    public void A_currency_row_offering_a_method_without_a_card_stops_the_build()
    {
        using var content = new ContentFolder();
        // Method 1 has a card and 99 lies beyond the 34 that are drawn, so one row holds both a
        // good and a bad entry.
        content.Write("tables/CurrencyCfg.json",
            "[{ \"key\": 1, \"country_code\": \"US\", \"currency_symbol\": \"$\", \"from_dollar_ratio\": 1, \"country_method\": \"1,99\" }]");
        var e = Assert.Throws<ContentException>(() => content.Build());
        Assert.Contains("method_99", e.Message);
        // The space after the number keeps the check from matching longer names that begin with
        // method_1.
        Assert.DoesNotContain("method_1 ", e.Message);
    }
}
