using System.Text.Json;

namespace Tumblewise.Backend.Tests;

/// <summary>A run can fix AB answers for every device: one test by id or name, or each test's "all_on" variant.</summary>
public sealed class FixedAnswerTests
{
    private static readonly string s_abFile = Path.Combine(AppContext.BaseDirectory, "abtests.json");

    private static async Task<Dictionary<int, string>> AnswersFor(BackendOptions options, string aid)
    {
        await using RunningBackend backend = await BackendHost.StartAsync(options);
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        using JsonDocument answer = JsonDocument.Parse(await new GameClient(http).FetchAsync(aid, "657,638"));
        JsonElement datas = answer.RootElement.GetProperty("datas");
        return new[] { 657, 638 }.ToDictionary(id => id, id => datas.GetProperty($"infos_{id}").GetProperty("cfgs").GetRawText());
    }

    private static string Cfgs(int test, string variant) =>
        AbTestCatalog.Load(s_abFile).Find(test)!.Variants.Single(v => v.Name == variant).CfgsJson;

    [Theory]
    [InlineData("device-a")]
    [InlineData("device-b")]
    [InlineData("device-c")]
    public async Task AllOnAnswersThePrizeUnlockEarlyAndAnExplicitAnswerWins(string aid)
    {
        BackendOptions options = TestKeys.Options();
        options.AbAllOn = true;
        var answers = await AnswersFor(options, aid);
        Assert.Equal(Cfgs(638, "early"), answers[638]);
        // Advert pacing has no "all_on" variant: the device keeps its bucket.
        Assert.Equal(AbTestCatalog.Load(s_abFile).Find(657)!.Pick(aid).CfgsJson, answers[657]);

        options.AbAnswers = new Dictionary<string, string> { ["638"] = "OFF", ["full-screen advert pacing"] = "relaxed" };
        answers = await AnswersFor(options, aid);
        Assert.Equal(Cfgs(638, "off"), answers[638]);
        Assert.Equal(Cfgs(657, "relaxed"), answers[657]);
    }

    [Theory]
    [InlineData("999", "early", "no AB test '999'")]
    [InlineData("638", "sometimes", "AB test 638 has no variant 'sometimes' (known: early, late, off)")]
    public async Task AnAnswerTheCatalogueCannotGiveStopsTheStartSayingWhatIsKnown(string test, string variant, string message)
    {
        BackendOptions options = TestKeys.Options();
        options.AbAnswers = new Dictionary<string, string> { [test] = variant };
        var error = await Assert.ThrowsAsync<InvalidDataException>(() => BackendHost.StartAsync(options));
        Assert.Contains(message, error.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void TwoAllOnVariantsInOneTestAreRefused()
    {
        using JsonDocument doc = JsonDocument.Parse("{\"tests\":[{\"id\":1,\"variants\":[{\"weight\":1,\"all_on\":true,\"cfgs\":[]},{\"weight\":1,\"all_on\":true,\"cfgs\":[]}]}]}");
        Assert.Throws<FormatException>(() => AbTestCatalog.Parse(doc.RootElement));
    }
}
