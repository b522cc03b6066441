namespace Tumblewise.Backend.Tests;

/// <summary>The dashboard's numbers from a store with a known history, on SQLite and on PostgreSQL.</summary>
public sealed class DashboardReportTests
{
    public static TheoryData<string> Kinds => TestStore.Kinds;

    private const long Day = BackendStore.MsPerDay;

    [Theory]
    [MemberData(nameof(Kinds))]
    public async Task TheReportSumsEachVariantsPlayersAndGivesIntervalsOfTheRightWidth(string kind)
    {
        await using TestStore testStore = await TestStore.CreateAsync(kind);
        await using (RunningBackend started = await BackendHost.StartAsync(testStore.Options()))
        {
            // Started once so the schema is there.
        }

        long today = DateTimeOffset.UtcNow.ToUnixTimeMilliseconds() / Day;
        long day0 = today - 10;
        await using BackendStore store = testStore.Open();
        // "standard": four players who passed 1, 2, 3 and 4 levels; one came back on day 1, one on day 7,
        // one cashed out $2.50. "relaxed": ten players, one back on day 1. "no-pause-ads": nobody.
        var events = new List<StoredEvent>();
        int n = 0;
        void Add(string aid, long day, string name, string entrance = "1") =>
            events.Add(new StoredEvent($"e{n++}", aid, "analytics", name, day * Day + 3_600_000, double.TryParse(entrance, System.Globalization.CultureInfo.InvariantCulture, out double v) ? v : 0, "{}"));
        for (int i = 0; i < 4; i++)
        {
            await store.AssignAsync($"s{i}", 657, 1, "standard", day0 * Day + 1000, default);
            for (int l = 0; l <= i; l++)
                Add($"s{i}", day0, "level_pass");
        }
        Add("s0", day0 + 1, "user_status");
        Add("s1", day0 + 7, "video_show_success");
        Add("s2", day0, "redeem_cashout", "2.5");
        for (int i = 0; i < 10; i++)
            await store.AssignAsync($"r{i}", 657, 1, "relaxed", day0 * Day, default);
        Add("r3", day0 + 1, "inter_show_success");
        // An attribution event named like a level pass is not one.
        events.Add(new StoredEvent("af", "s3", "attribution", "level_pass", day0 * Day, 0, "{}"));
        Assert.Equal(events.Count, await store.AddEventsAsync(events, 0, default));

        AbTestCatalog catalog = AbTestCatalog.Load(Path.Combine(AppContext.BaseDirectory, "abtests.json"));
        TestReport test = (await DashboardReport.BuildAsync(store, catalog, today, default)).Single(t => t.Id == 657 && t.Version == 1);
        Assert.Equal(["standard", "relaxed", "no-pause-ads"], test.Variants.Select(v => v.Name));
        Assert.Equal([4L, 10L, 0L], test.Variants.Select(v => v.Players));

        MetricCell Cell(string variant, string metric) =>
            test.Variants.Single(v => v.Name == variant).Metrics[Array.FindIndex(DashboardReport.Metrics, m => m.Key == metric)];

        // (variant, metric, value, low, high): means with mean ± 1.96·s/√n, shares with Wilson's interval.
        var expected = new (string Variant, string Metric, double Value, double Low, double High)[]
        {
            ("standard", "levels", 2.5, 1.2349, 3.7651),     // 1,2,3,4: s = 1.291
            ("standard", "videos", 0.25, 0, 0.74),           // 0,1,0,0: s = 0.5; a count is never below 0
            ("standard", "cash", 0.625, 0, 1.85),            // 0,0,2.5,0: s = 1.25
            ("standard", "day1", 0.25, 0.0456, 0.6994),      // 1 of 4
            ("standard", "day7", 0.25, 0.0456, 0.6994),
            ("relaxed", "day1", 0.1, 0.0179, 0.4042),        // 1 of 10
            ("relaxed", "adverts", 0.1, 0, 0.296),           // one 1 among ten: s = 0.3162
            ("relaxed", "levels", 0, 0, 0),
        };
        foreach (var (variant, metric, value, low, high) in expected)
        {
            MetricCell cell = Cell(variant, metric);
            Assert.True(Math.Abs(cell.Value!.Value - value) < 1e-9, $"{variant} {metric}: {cell.Value}");
            Assert.True(Math.Abs(cell.Low!.Value - low) < 1e-3 && Math.Abs(cell.High!.Value - high) < 1e-3, $"{variant} {metric}: [{cell.Low}, {cell.High}]");
        }

        Assert.Null(Cell("no-pause-ads", "levels").Value);
        // Players active per day: the chart's series of "standard" has 4 on day 0, 1 on days 1 and 7.
        long[] standard = test.Daily.Single(s => s.Variant == "standard").Players;
        int at = Array.IndexOf(test.Days, day0);
        Assert.Equal((4L, 1L, 0L, 1L), (standard[at], standard[at + 1], standard[at + 2], standard[at + 7]));
    }
}
