using System.Text.Json;
using System.Text.Json.Nodes;
using Common.GameCore;
using Engine.Diagnostics;
using Tumblewise.Tables;

namespace Tumblewise.ABTest;

/// <summary>
/// Test 657: full-screen advert pacing per style (1 restart, 2 level failed, 3 withdrawal closed
/// after a claim, 4 rank panel closed). The default is the resource "Data/657"; the fetched entries
/// replace the default's entry of the same style.
/// </summary>
public sealed class FullAdABTest : BaseABTest<FullAdABTest>
{
    public const string DefaultResource = "Data/657";

    public Dictionary<int, FullAdABData> dic = new();

    public override int ID => 657;

    public FullAdABData? GetFullAdABData(int style) => dic.TryGetValue(style, out var data) ? data : null;

    public override void InitDef()
    {
        dic = new Dictionary<int, FullAdABData>();
        var scrambled = ResMgr.Instance.LoadData(DefaultResource);
        if (scrambled is null)
        {
            Log.Error(Channel, $"FullAdABTest: no default {DefaultResource}");
            return;
        }
        Read(ConfigMgr.Instance.DecryptJson(scrambled), "default", replace: false);
    }

    public override void Init()
    {
        InitDef();
        Read(getABData(), "fetched", replace: true);
    }

    /// <summary>Adds every readable element of the array <paramref name="json"/>; an element that does not read is logged and skipped.</summary>
    private void Read(string json, string origin, bool replace)
    {
        JsonArray list;
        try
        {
            list = JsonNode.Parse(json) as JsonArray ?? throw new JsonException("not a JSON array");
        }
        catch (JsonException e)
        {
            Log.Error(Channel, $"FullAdABTest: {origin} data unreadable: {e.Message}");
            return;
        }

        for (int i = 0; i < list.Count; i++)
        {
            FullAdABData data;
            try
            {
                data = Parse(list[i]);
            }
            catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException)
            {
                Log.Error(Channel, $"FullAdABTest: {origin} element {i} skipped: {e.Message}");
                continue;
            }
            if (replace) dic[data.style] = data;
            else if (!dic.TryAdd(data.style, data))
                Log.Warning(Channel, $"FullAdABTest: {origin} element {i} repeats style {data.style}; the first is kept");
        }
    }

    private static FullAdABData Parse(JsonNode? element)
    {
        var obj = element as JsonObject ?? throw new FormatException("not an object");
        return new FullAdABData
        {
            bSwitch = JsonText.Text(obj, "ad_switch") == "1",
            finish_after_show = JsonText.Int(obj, "finish_after_show"),
            ad_click_area = JsonText.Int(obj, "ad_click_area"),
            style = JsonText.Int(obj, "style"),
            ad_split = JsonText.Int(obj, "ad_split"),
        };
    }
}
