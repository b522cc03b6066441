using System.Net;
using System.Net.Http.Headers;
using OpenQA.Selenium;
using OpenQA.Selenium.Chrome;
using OpenQA.Selenium.Support.UI;

namespace Tumblewise.Backend.Tests;

/// <summary>A fact that drives Debian's Chromium through its driver: skipped with a message where they are missing, failed under CI.</summary>
public sealed class ChromiumFactAttribute : FactAttribute
{
    public const string Browser = "/usr/bin/chromium";
    public const string Driver = "/usr/bin/chromedriver";

    public ChromiumFactAttribute()
    {
        if (!File.Exists(Browser) || !File.Exists(Driver))
            Skip = ToolSkip.Reason("chromium and chromium-driver are not installed");
    }
}

/// <summary>
/// The operator's dashboard as a browser shows it: refused without the key, signed in through its form,
/// the variant table of test 657 holding what the devices did, and each chart drawn from those numbers.
/// </summary>
public sealed class DashboardTests
{
    private const string Key = "operator-key-for-tests";

    [Fact]
    public async Task WithoutTheKeyTheDashboardAnswers401WithTheSignInForm()
    {
        await using TestStore store = await TestStore.CreateAsync("sqlite");
        await using RunningBackend backend = await BackendHost.StartAsync(store.Options(dashboardKey: Key));
        using var http = new HttpClient(new HttpClientHandler { AllowAutoRedirect = false }) { BaseAddress = backend.BaseAddress };

        var cases = new (string What, Func<HttpRequestMessage> Request, HttpStatusCode Expected)[]
        {
            ("no key", () => new HttpRequestMessage(HttpMethod.Get, "/dashboard"), HttpStatusCode.Unauthorized),
            ("wrong key", () => Bearer("operator-key-for-test"), HttpStatusCode.Unauthorized),
            ("forged cookie", () => WithCookie("9999999999.AAAA"), HttpStatusCode.Unauthorized),
            ("the key", () => Bearer(Key), HttpStatusCode.OK),
        };
        foreach (var (what, request, expected) in cases)
        {
            using HttpResponseMessage response = await http.SendAsync(request());
            string body = await response.Content.ReadAsStringAsync();
            Assert.True(expected == response.StatusCode, $"{what}: {(int)response.StatusCode}");
            Assert.Equal(expected == HttpStatusCode.Unauthorized, body.Contains("name=\"key\"", StringComparison.Ordinal));
        }

        // The form sets a cookie that opens the page, and never holds the key.
        using var wrong = await http.PostAsync("/dashboard/sign-in", new FormUrlEncodedContent([new("key", "nope")]));
        Assert.Equal(HttpStatusCode.Unauthorized, wrong.StatusCode);
        using var signIn = await http.PostAsync("/dashboard/sign-in", new FormUrlEncodedContent([new("key", Key)]));
        Assert.Equal(HttpStatusCode.SeeOther, signIn.StatusCode);
        string cookie = Assert.Single(signIn.Headers.GetValues("Set-Cookie"));
        Assert.Contains("httponly", cookie, StringComparison.OrdinalIgnoreCase);
        Assert.DoesNotContain(Key, cookie, StringComparison.Ordinal);
        using HttpResponseMessage page = await http.SendAsync(WithCookie(cookie.Split(';')[0].Split('=', 2)[1]));
        Assert.Equal(HttpStatusCode.OK, page.StatusCode);
    }

    [Fact]
    public async Task WithNoKeySetTheDashboardIsOff()
    {
        await using TestStore store = await TestStore.CreateAsync("sqlite");
        // An empty key in the settings turns off the one appsettings.json ships.
        await using RunningBackend backend = await BackendHost.StartAsync(store.Options(dashboardKey: ""));
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        using HttpResponseMessage response = await http.SendAsync(Bearer(""));
        Assert.Equal(HttpStatusCode.NotFound, response.StatusCode);
    }

    [ChromiumFact]
    public async Task ABrowserSignsInAndReadsTheVariantTableAndChartsOfTest657()
    {
        await using TestStore store = await TestStore.CreateAsync("sqlite");
        await using RunningBackend backend = await BackendHost.StartAsync(store.Options(dashboardKey: Key));
        using var http = new HttpClient { BaseAddress = backend.BaseAddress };
        var client = new GameClient(http);
        AbTest test = AbTestCatalog.Load(Path.Combine(AppContext.BaseDirectory, "abtests.json")).Find(657)!;

        // Devices ask for their variant, then pass (device number mod 4) levels each.
        var expected = test.Variants.ToDictionary(v => v.Name, _ => (Players: 0, Levels: 0));
        for (int i = 0; i < 24; i++)
        {
            string aid = $"browser-device-{i}";
            string cfgs = System.Text.Json.JsonDocument.Parse(await client.FetchAsync(aid)).RootElement.GetProperty("datas").GetProperty("infos").GetProperty("cfgs").GetRawText();
            string variant = test.Variants.Single(v => v.CfgsJson == cfgs).Name;
            expected[variant] = (expected[variant].Players + 1, expected[variant].Levels + i % 4);
            if (i % 4 > 0)
                Assert.Equal(HttpStatusCode.OK, (await EventPoster.PostAsync(http, EventPoster.Batch(Enumerable.Range(0, i % 4).Select(n => $"{aid}-{n}"), aid))).Status);
        }

        using ChromeDriver browser = StartBrowser();
        var wait = new WebDriverWait(browser, TimeSpan.FromMinutes(1));
        browser.Navigate().GoToUrl(new Uri(backend.BaseAddress, "/dashboard"));
        Assert.Empty(browser.FindElements(By.Id("variants-657-1")));
        browser.FindElement(By.Id("key")).SendKeys(Key);
        browser.FindElement(By.Id("sign-in")).Click();
        IWebElement table = wait.Until(d => d.FindElements(By.Id("variants-657-1")).FirstOrDefault());
        wait.Until(d => d.FindElement(By.TagName("body")).GetAttribute("data-charts") == "drawn");

        // The table: one row per variant of the file, in its order, with the players and their mean levels.
        var rows = table.FindElements(By.CssSelector("tbody tr"));
        Assert.Equal(test.Variants.Select(v => v.Name), rows.Select(r => r.GetAttribute("data-variant")));
        foreach (IWebElement row in rows)
        {
            var (players, levels) = expected[row.GetAttribute("data-variant")!];
            Assert.Equal(players.ToString(System.Globalization.CultureInfo.InvariantCulture), row.FindElement(By.CssSelector("td.players")).Text);
            IWebElement cell = row.FindElement(By.CssSelector("td[data-metric=levels]"));
            if (players == 0)
                continue;
            Assert.Equal((double)levels / players, double.Parse(cell.GetAttribute("data-value")!, System.Globalization.CultureInfo.InvariantCulture), 9);
            Assert.Contains(((double)levels / players).ToString("F2", System.Globalization.CultureInfo.InvariantCulture), cell.Text, StringComparison.Ordinal);
        }

        // The chart of levels per player: drawn from the same means, and something is on its canvas.
        var bars = ((IEnumerable<object>)browser.ExecuteScript("return Chart.getChart('chart-657-1-levels').data.datasets[0].data;")!)
            .Select(v => v is null ? double.NaN : Convert.ToDouble(v, System.Globalization.CultureInfo.InvariantCulture)).ToList();
        Assert.Equal(test.Variants.Select(v => expected[v.Name].Players == 0 ? double.NaN : (double)expected[v.Name].Levels / expected[v.Name].Players), bars);
        long inked = Convert.ToInt64(browser.ExecuteScript("""
            const c = document.getElementById('chart-657-1-levels');
            const d = c.getContext('2d').getImageData(0, 0, c.width, c.height).data;
            let n = 0; for (let i = 3; i < d.length; i += 4) if (d[i] > 0) n++; return n;
            """), System.Globalization.CultureInfo.InvariantCulture);
        Assert.True(inked > 500, $"the chart's canvas has {inked} drawn pixels");
        Assert.Equal(7, browser.FindElements(By.CssSelector("#test-657-1 canvas.chart")).Count);
    }

    private static ChromeDriver StartBrowser()
    {
        ChromeDriverService service = ChromeDriverService.CreateDefaultService(Path.GetDirectoryName(ChromiumFactAttribute.Driver)!, Path.GetFileName(ChromiumFactAttribute.Driver));
        service.HideCommandPromptWindow = true;
        service.SuppressInitialDiagnosticInformation = true;
        var options = new ChromeOptions { BinaryLocation = ChromiumFactAttribute.Browser };
        options.AddArguments("--headless=new", "--no-sandbox", "--disable-dev-shm-usage", "--disable-gpu", "--window-size=1280,1600", "--no-first-run");
        return new ChromeDriver(service, options, TimeSpan.FromMinutes(1));
    }

    private static HttpRequestMessage Bearer(string key)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/dashboard");
        request.Headers.Authorization = new AuthenticationHeaderValue("Bearer", key.Length == 0 ? "x" : key);
        return request;
    }

    private static HttpRequestMessage WithCookie(string token)
    {
        var request = new HttpRequestMessage(HttpMethod.Get, "/dashboard");
        request.Headers.Add("Cookie", $"{DashboardAuth.CookieName}={token}");
        return request;
    }
}
