using Engine.Async;

namespace NetLayer.Tests.Support;

/// <summary>The app's side as a test scripts it: fixed install facts, a recorded indicator, prompts the test answers.</summary>
public sealed class FakeAppFace : IAppFace
{
    public string DevicesInfo = "{\"did\":\"dev-7f3a\",\"country\":\"US\"}";
    public int VersionCode = 42;
    public string Country = "US";
    public string UtmSource = "organic";
    public int InstallDays = 3;
    public bool Upgrade = true;
    public int UserFrom = 2;
    public string Campaign = "spring";

    /// <summary>Answers each prompt at once when set; a null answer leaves the prompt open.</summary>
    public Func<RetryContext, RetryResult?>? AutoAnswer;

    public List<bool> Indicator { get; } = new();

    public List<(RetryContext Context, Promise<RetryResult> Answer)> Prompts { get; } = new();

    public int DevicesInfoReads { get; private set; }

    /// <summary>Answers the oldest open prompt.</summary>
    public void Answer(bool retry, bool fallback = false)
    {
        var open = Prompts.First(p => p.Answer.IsPending);
        open.Answer.Resolve(new RetryResult(retry, fallback));
    }

    public int OpenPrompts => Prompts.Count(p => p.Answer.IsPending);

    public int GetVersionCode() => VersionCode;

    public string GetDevicesInfo()
    {
        DevicesInfoReads++;
        return DevicesInfo;
    }

    public void ShowIndicator(bool display) => Indicator.Add(display);

    public Promise<RetryResult> OpenInterrupt(RetryContext context)
    {
        var answer = new Promise<RetryResult>();
        Prompts.Add((context, answer));
        if (AutoAnswer?.Invoke(context) is { } result) answer.Resolve(result);
        return answer;
    }

    public string GetCountryCode() => Country;

    public string GetUtmSource() => UtmSource;

    public int GetRealInstallDays() => InstallDays;

    public bool isUpgradeUser() => Upgrade;

    public int GetUserFrom() => UserFrom;

    public string GetCampaign() => Campaign;
}
