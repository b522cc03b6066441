using System.Globalization;
using System.Text;
using System.Text.Encodings.Web;
using System.Text.Json;

namespace Tumblewise.Backend;

/// <summary>
/// GET "/dashboard": the operator's page. Each test version with its variants side by side (players, the
/// per-player metrics and returns with their 95 % intervals), a chart per metric and the players active
/// per day. Without the operator's key it answers 401 with a sign-in form; the page's scripts and the
/// chart library are served from the assembly, and the page allows no other source.
/// </summary>
internal sealed class DashboardEndpoint
{
    public const string Path = "/dashboard";
    public const string SignInPath = "/dashboard/sign-in";
    public const string AssetsPath = "/dashboard/assets";

    private const string Policy = "default-src 'none'; script-src 'self'; style-src 'self'; img-src 'self'; form-action 'self'; frame-ancestors 'none'; base-uri 'none'";

    // The page's files, by the name they are asked for: a fixed list, never a path from the request.
    [ProcessWide("a fixed table of the page's files, only read")]
    private static readonly Dictionary<string, (string Resource, string ContentType)> s_assets = new(StringComparer.Ordinal)
    {
        ["chart.umd.min.js"] = ("dashboard/vendor/chart.umd.min.js", "text/javascript; charset=utf-8"),
        ["dashboard.js"] = ("dashboard/dashboard.js", "text/javascript; charset=utf-8"),
        ["dashboard.css"] = ("dashboard/dashboard.css", "text/css; charset=utf-8"),
    };

    private static readonly Lazy<Dictionary<string, byte[]>> s_assetBytes = new(() => s_assets.ToDictionary(a => a.Key, a =>
    {
        using Stream stream = typeof(DashboardEndpoint).Assembly.GetManifestResourceStream(a.Value.Resource)
            ?? throw new InvalidOperationException($"The dashboard's file {a.Key} is not in the assembly.");
        using var copy = new MemoryStream();
        stream.CopyTo(copy);
        return copy.ToArray();
    }));

    private readonly DashboardAuth m_auth;
    private readonly BackendStore m_store;
    private readonly AbTestCatalog m_catalog;
    private readonly TimeProvider m_clock;

    public DashboardEndpoint(DashboardAuth auth, BackendStore store, AbTestCatalog catalog, TimeProvider clock)
    {
        m_auth = auth;
        m_store = store;
        m_catalog = catalog;
        m_clock = clock;
    }

    public async Task PageAsync(HttpContext context)
    {
        if (!m_auth.Enabled)
        {
            await WriteAsync(context, StatusCodes.Status404NotFound, Page("Dashboard off", "<p>The dashboard is off: set the back-end's DashboardKey.</p>")).ConfigureAwait(false);
            return;
        }

        if (!m_auth.IsSignedIn(context))
        {
            await WriteAsync(context, StatusCodes.Status401Unauthorized, SignInPage(wrongKey: false)).ConfigureAwait(false);
            return;
        }

        long today = m_clock.GetUtcNow().ToUnixTimeMilliseconds() / BackendStore.MsPerDay;
        List<TestReport> reports = await DashboardReport.BuildAsync(m_store, m_catalog, today, context.RequestAborted).ConfigureAwait(false);
        await WriteAsync(context, StatusCodes.Status200OK, ReportPage(reports)).ConfigureAwait(false);
    }

    public async Task SignInAsync(HttpContext context)
    {
        if (!m_auth.Enabled)
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return;
        }

        string? key = null;
        if (context.Request.HasFormContentType)
        {
            IFormCollection form = await context.Request.ReadFormAsync(context.RequestAborted).ConfigureAwait(false);
            key = form["key"].ToString();
        }

        if (!m_auth.IsKey(key))
        {
            await WriteAsync(context, StatusCodes.Status401Unauthorized, SignInPage(wrongKey: true)).ConfigureAwait(false);
            return;
        }

        context.Response.Cookies.Append(DashboardAuth.CookieName, m_auth.NewToken(), new CookieOptions
        {
            HttpOnly = true,
            SameSite = SameSiteMode.Strict,
            Secure = context.Request.IsHttps,
            Path = Path,
            MaxAge = DashboardAuth.SignInLasts,
        });
        context.Response.Headers.CacheControl = "no-store";
        context.Response.StatusCode = StatusCodes.Status303SeeOther;
        context.Response.Headers.Location = Path;
    }

    public static Task AssetAsync(HttpContext context, string name)
    {
        if (!s_assets.TryGetValue(name, out var asset))
        {
            context.Response.StatusCode = StatusCodes.Status404NotFound;
            return Task.CompletedTask;
        }

        byte[] body = s_assetBytes.Value[name];
        context.Response.ContentType = asset.ContentType;
        context.Response.ContentLength = body.Length;
        context.Response.Headers.CacheControl = "public, max-age=3600";
        context.Response.Headers.XContentTypeOptions = "nosniff";
        return context.Response.Body.WriteAsync(body, 0, body.Length, context.RequestAborted);
    }

    private static Task WriteAsync(HttpContext context, int status, string html)
    {
        byte[] body = Encoding.UTF8.GetBytes(html);
        HttpResponse response = context.Response;
        response.Headers.ContentSecurityPolicy = Policy;
        response.Headers.XContentTypeOptions = "nosniff";
        response.Headers["Referrer-Policy"] = "no-referrer";
        return NoStoreResponse.WriteAsync(context, status, "text/html; charset=utf-8", body, body.Length);
    }

    private static string SignInPage(bool wrongKey) => Page("Tumblewise dashboard: sign in", $"""
        <form class="sign-in" method="post" action="{SignInPath}">
          <h1>Tumblewise dashboard</h1>
          <label for="key">Operator key</label>
          <input id="key" name="key" type="password" autocomplete="current-password" required autofocus>
          <button id="sign-in" type="submit">Sign in</button>
          {(wrongKey ? "<p class=\"error\" id=\"wrong-key\">That is not the operator key.</p>" : "")}
        </form>
        """);

    internal static string ReportPage(List<TestReport> reports)
    {
        HtmlEncoder html = HtmlEncoder.Default;
        var body = new StringBuilder();
        body.Append("<h1>Tumblewise: AB tests</h1>\n");
        body.Append("<p class=\"note\">Each player counts in the variant recorded for them; means and shares with their 95 % interval in brackets. ")
            .Append("Returns count players whose day 1 (or 7) after their first answer is over.</p>\n");
        foreach (TestReport test in reports)
        {
            string id = $"{test.Id.ToString(CultureInfo.InvariantCulture)}-{test.Version.ToString(CultureInfo.InvariantCulture)}";
            body.Append(CultureInfo.InvariantCulture, $"<section class=\"test\" id=\"test-{id}\" data-test=\"{test.Id}\" data-version=\"{test.Version}\">\n");
            body.Append(CultureInfo.InvariantCulture, $"<h2>Test {test.Id}: {html.Encode(test.Name)}, version {test.Version}{(test.Current ? "" : " (earlier version)")}</h2>\n");
            body.Append(CultureInfo.InvariantCulture, $"<table class=\"variants\" id=\"variants-{id}\">\n<thead><tr><th>Variant</th><th>Players</th>");
            foreach (DashboardMetric metric in DashboardReport.Metrics)
                body.Append(CultureInfo.InvariantCulture, $"<th data-metric=\"{metric.Key}\">{html.Encode(metric.Label)}</th>");
            body.Append("</tr></thead>\n<tbody>\n");
            foreach (VariantReport variant in test.Variants)
            {
                body.Append(CultureInfo.InvariantCulture, $"<tr data-variant=\"{html.Encode(variant.Name)}\"><th scope=\"row\">{html.Encode(variant.Name)}</th><td class=\"players\">{variant.Players}</td>");
                for (int i = 0; i < DashboardReport.Metrics.Length; i++)
                    body.Append(Cell(DashboardReport.Metrics[i], variant.Metrics[i]));
                body.Append("</tr>\n");
            }

            body.Append("</tbody>\n</table>\n<div class=\"charts\">\n");
            foreach (DashboardMetric metric in DashboardReport.Metrics)
                body.Append(CultureInfo.InvariantCulture, $"<figure><canvas class=\"chart\" id=\"chart-{id}-{metric.Key}\" data-test=\"{id}\" data-metric=\"{metric.Key}\" width=\"320\" height=\"200\"></canvas><figcaption>{html.Encode(metric.Label)}</figcaption></figure>\n");
            body.Append(CultureInfo.InvariantCulture, $"<figure class=\"wide\"><canvas class=\"chart\" id=\"chart-{id}-daily\" data-test=\"{id}\" data-metric=\"daily\" width=\"660\" height=\"200\"></canvas><figcaption>Players per day (last {DashboardReport.ChartDays} days, UTC)</figcaption></figure>\n");
            body.Append("</div>\n</section>\n");
        }

        body.Append("<script type=\"application/json\" id=\"dashboard-data\">").Append(ChartData(reports)).Append("</script>\n");
        body.Append(CultureInfo.InvariantCulture, $"<script src=\"{AssetsPath}/chart.umd.min.js\"></script>\n<script src=\"{AssetsPath}/dashboard.js\"></script>\n");
        return Page("Tumblewise dashboard", body.ToString());
    }

    private static string Cell(DashboardMetric metric, MetricCell cell)
    {
        if (cell.Value is not { } value)
            return $"<td data-metric=\"{metric.Key}\" class=\"empty\">–</td>";
        string text = Format(metric, value);
        string interval = cell.Low is { } low && cell.High is { } high ? $" <span class=\"ci\">[{Format(metric, low)} – {Format(metric, high)}]</span>" : "";
        return string.Create(CultureInfo.InvariantCulture,
            $"<td data-metric=\"{metric.Key}\" data-value=\"{value:R}\" data-n=\"{cell.Players}\">{text}{interval}</td>");
    }

    private static string Format(DashboardMetric metric, double value) => metric.IsRate
        ? (value * 100).ToString("F" + metric.Decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture) + " %"
        : value.ToString("F" + metric.Decimals.ToString(CultureInfo.InvariantCulture), CultureInfo.InvariantCulture);

    // The charts' data as JSON (the writer escapes "<", so the text cannot end the script element).
    private static string ChartData(List<TestReport> reports)
    {
        var tests = reports.Select(t => new Dictionary<string, object?>
        {
            ["id"] = $"{t.Id.ToString(CultureInfo.InvariantCulture)}-{t.Version.ToString(CultureInfo.InvariantCulture)}",
            ["variants"] = t.Variants.Select(v => v.Name).ToArray(),
            ["metrics"] = DashboardReport.Metrics.Select((m, i) => new Dictionary<string, object?>
            {
                ["key"] = m.Key,
                ["label"] = m.Label,
                ["rate"] = m.IsRate,
                ["values"] = t.Variants.Select(v => v.Metrics[i].Value).ToArray(),
                ["low"] = t.Variants.Select(v => v.Metrics[i].Low).ToArray(),
                ["high"] = t.Variants.Select(v => v.Metrics[i].High).ToArray(),
            }).ToArray(),
            ["days"] = t.Days.Select(d => DateTimeOffset.FromUnixTimeMilliseconds(d * BackendStore.MsPerDay).ToString("yyyy'-'MM'-'dd", CultureInfo.InvariantCulture)).ToArray(),
            ["daily"] = t.Daily.Select(s => new Dictionary<string, object?> { ["variant"] = s.Variant, ["players"] = s.Players }).ToArray(),
        }).ToArray();
        return JsonSerializer.Serialize(tests);
    }

    private static string Page(string title, string content) => $"""
        <!DOCTYPE html>
        <html lang="en">
        <head>
        <meta charset="utf-8">
        <meta name="viewport" content="width=device-width, initial-scale=1">
        <title>{HtmlEncoder.Default.Encode(title)}</title>
        <link rel="stylesheet" href="{AssetsPath}/dashboard.css">
        </head>
        <body>
        {content}
        </body>
        </html>
        """;
}
