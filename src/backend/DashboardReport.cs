namespace Tumblewise.Backend;

/// <summary>What the dashboard compares, per player of a variant; the event names are the game's analytics codes.</summary>
internal sealed record DashboardMetric(string Key, string Label, bool IsRate, int Decimals);

/// <summary>A metric of one variant: its mean (or share), the 95 % interval around it, and how many players it rests on.</summary>
internal sealed record MetricCell(double? Value, double? Low, double? High, long Players);

internal sealed record VariantReport(string Name, long Players, MetricCell[] Metrics);

internal sealed record DailySeries(string Variant, long[] Players);

/// <summary>One test version's variants side by side, with the players active per day.</summary>
internal sealed record TestReport(int Id, string Name, int Version, bool Current, VariantReport[] Variants, long[] Days, DailySeries[] Daily);

/// <summary>Turns the store's sums into means, shares and 95 % intervals.</summary>
internal static class DashboardReport
{
    public const int ChartDays = 30;

    private const double Z = 1.959963984540054;

    /// <summary>The columns, in order: the four sums the store reads, then the two returns.</summary>
    public static readonly DashboardMetric[] Metrics =
    [
        new("levels", "Levels passed per player", false, 2),
        new("videos", "Rewarded videos per player", false, 2),
        new("adverts", "Full-screen adverts per player", false, 2),
        new("cash", "Cash paid per player ($)", false, 2),
        new("day1", "Day-1 return", true, 1),
        new("day7", "Day-7 return", true, 1),
    ];

    public static async Task<List<TestReport>> BuildAsync(BackendStore store, AbTestCatalog catalog, long today, CancellationToken cancellationToken)
    {
        List<VariantSums> sums = await store.ReadVariantSumsAsync(today, cancellationToken).ConfigureAwait(false);
        List<DailyPlayers> daily = await store.ReadDailyPlayersAsync(today - ChartDays + 1, today, cancellationToken).ConfigureAwait(false);
        long[] days = [.. Enumerable.Range(0, ChartDays).Select(i => today - ChartDays + 1 + i)];

        // Every test of the file in its current version (even before its first player), then older versions with players.
        var versions = catalog.Tests.Select(t => (t.Id, t.Version)).ToList();
        versions.AddRange(sums.Select(s => (Id: s.TestId, s.Version)).Distinct().Where(v => !versions.Contains(v)).OrderBy(v => v.Id).ThenByDescending(v => v.Version));

        var reports = new List<TestReport>();
        foreach (var (id, version) in versions.OrderBy(v => v.Id).ThenByDescending(v => v.Version))
        {
            AbTest? test = catalog.Find(id);
            bool current = test is not null && test.Version == version;
            var rows = sums.Where(s => s.TestId == id && s.Version == version).ToList();
            // The file's variants in its order; a recorded variant the file no longer has comes after them.
            var names = (current ? test!.Variants.Select(v => v.Name) : []).Concat(rows.Select(r => r.Variant)).Distinct().ToList();
            var variants = names.Select(name => Variant(name, rows.FirstOrDefault(r => r.Variant == name))).ToArray();
            var series = names.Select(name => new DailySeries(name, [.. days.Select(day =>
                daily.FirstOrDefault(d => d.TestId == id && d.Version == version && d.Variant == name && d.Day == day)?.Players ?? 0)])).ToArray();
            reports.Add(new TestReport(id, test?.Name ?? id.ToString(System.Globalization.CultureInfo.InvariantCulture), version, current, variants, days, series));
        }

        return reports;
    }

    private static VariantReport Variant(string name, VariantSums? row)
    {
        if (row is null)
            return new VariantReport(name, 0, [.. Metrics.Select(_ => new MetricCell(null, null, null, 0))]);
        var cells = new MetricCell[Metrics.Length];
        for (int i = 0; i < row.Metrics.Length; i++)
            cells[i] = Mean(row.Metrics[i], row.Players);
        cells[4] = Share(row.Returned1, row.Eligible1);
        cells[5] = Share(row.Returned7, row.Eligible7);
        return new VariantReport(name, row.Players, cells);
    }

    /// <summary>The mean with a normal-approximation interval (none from fewer than two players); every metric here is a count or an amount, so the interval stops at 0.</summary>
    internal static MetricCell Mean(Sum sum, long n)
    {
        if (n <= 0)
            return new MetricCell(null, null, null, 0);
        double mean = sum.Total / n;
        if (n < 2)
            return new MetricCell(mean, null, null, n);
        double variance = Math.Max(0, (sum.Squares - sum.Total * sum.Total / n) / (n - 1));
        double half = Z * Math.Sqrt(variance / n);
        return new MetricCell(mean, Math.Max(0, mean - half), mean + half, n);
    }

    /// <summary>A share with its Wilson score interval, sound near 0 and 1 and for few players.</summary>
    internal static MetricCell Share(long yes, long n)
    {
        if (n <= 0)
            return new MetricCell(null, null, null, 0);
        double p = yes / (double)n;
        double z2 = Z * Z;
        double centre = (p + z2 / (2 * n)) / (1 + z2 / n);
        double half = Z * Math.Sqrt(p * (1 - p) / n + z2 / (4.0 * n * n)) / (1 + z2 / n);
        return new MetricCell(p, Math.Max(0, centre - half), Math.Min(1, centre + half), n);
    }
}
