using Engine.Core;

namespace Tumblewise.Platform;

/// <summary>
/// A host for tests with the real contract: it takes the sixteen methods with their exact
/// arguments (anything else fails as on a phone), records every call, returns fixed install facts
/// that a test may change, and answers adverts only when the test says so (or, if asked, by itself).
/// </summary>
public sealed class ScriptedHost : IHostObject
{
    private readonly List<HostCall> _calls = new();
    private readonly Dictionary<string, object?> _results = new(StringComparer.Ordinal)
    {
        ["GetVersionCodeBridge"] = 1,
        ["GetCountryCodeBridge"] = "US",
        ["GetUserFromBridge"] = 1,
        ["GetCampaignBridge"] = "test_campaign",
        ["GetUtmSourceBridge"] = "test",
        ["GetDevicesInfoBridge"] = "{\"did\":\"scripted-host-device\",\"country\":\"US\",\"lang\":\"en\"}",
        ["GetABDataByIdBridge"] = "",
    };
    private readonly Dictionary<string, string> _failures = new(StringComparer.Ordinal);

    /// <summary>Every call received, in order.</summary>
    public IReadOnlyList<HostCall> Calls => _calls;

    /// <summary>When set, every "WatchVideoBridge" is answered "103:" followed by this code (through ResponseAsync).</summary>
    public int? AutoVideoAnswer { get; set; }

    /// <summary>When set, every "PlayAdsBridge" is answered "104:" followed by this code (through ResponseAsync).</summary>
    public int? AutoAdAnswer { get; set; }

    /// <summary>The world answers go to; the current one when null.</summary>
    public World? World { get; set; }

    /// <summary>Registers this host under the application's host class name, for the bridge and the framework.</summary>
    public ScriptedHost Install()
    {
        HostRegistry.Register(HostContract.HostClassName, () => this);
        GameToPlatform.ConnectFramework();
        return this;
    }

    public IEnumerable<HostCall> CallsTo(string method) => _calls.Where(c => c.Method == method);

    public int CountOf(string method) => _calls.Count(c => c.Method == method);

    public void ClearCalls() => _calls.Clear();

    /// <summary>Sets what a getter answers; the value must have the method's result type.</summary>
    public ScriptedHost Returns(string method, object? value)
    {
        var m = HostContract.Find(method) ?? throw new ArgumentException($"'{method}' is not a host method", nameof(method));
        if (m.Returns is null) throw new ArgumentException($"'{method}' has no result", nameof(method));
        if (value is not null && value.GetType() != m.Returns) throw new ArgumentException($"'{method}' answers {m.Returns.Name}, not {value.GetType().Name}", nameof(value));
        _results[method] = value;
        return this;
    }

    /// <summary>Makes every later call of <paramref name="method"/> fail with <paramref name="message"/>.</summary>
    public ScriptedHost Fails(string method, string message = "scripted failure")
    {
        _failures[method] = message;
        return this;
    }

    public object? Call(string method, object?[] args)
    {
        var m = HostContract.Resolve(method, args);
        _calls.Add(new HostCall(method, args.ToArray()));
        if (_failures.TryGetValue(method, out var failure)) throw new HostCallException(failure);
        if (method == "WatchVideoBridge" && AutoVideoAnswer is { } v) Reply($"{HostContract.CodeWatchVideo}:{v}");
        if (method == "PlayAdsBridge" && AutoAdAnswer is { } a) Reply($"{HostContract.CodePlayAds}:{a}");
        return m.Returns is null ? null : _results.GetValueOrDefault(method);
    }

    /// <summary>Answers "code:payload" through ResponseAsync (half a second later), or at once through Response.</summary>
    public void Reply(string message, bool async = true) => Send(async ? "ResponseAsync" : "Response", message);

    /// <summary>One of the host's notifications (NotifyBuyChannel, NotifyOpenAdsShow, SetUseNetWorkTime, OrrinLog).</summary>
    public void Notify(string method, int value) => Send(method, value.ToString(System.Globalization.CultureInfo.InvariantCulture));

    private void Send(string method, string message)
    {
        if (World is { } w) HostMessages.Send(w, method, message);
        else HostMessages.Send(method, message);
    }
}
