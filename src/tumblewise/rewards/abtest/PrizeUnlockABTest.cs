using System.Text.Json;
using System.Text.Json.Nodes;
using Common.GameCore;
using Engine.Diagnostics;
using Tumblewise.Tables;
using WithdrawComponent;

namespace Tumblewise.ABTest;

/// <summary>
/// Test 638: whether the puzzle-prize button shows, the share of the first gift card's need the
/// balance must reach before the prize board opens, and the lucky-bubble logic and interval.
/// Once open (a stored flag), the board stays open.
/// </summary>
public sealed class PrizeUnlockABTest : BaseABTest<PrizeUnlockABTest>
{
    public const string DefaultResource = "Data/638";

    /// <summary>The puzzle-prize button is shown ("subscribe_switch" is the text "1").</summary>
    public bool bSwitch;

    /// <summary>Percent of the first gift card's need the balance must reach ("subscribe_style").</summary>
    public int Limit;

    /// <summary>Bubble logic number for the prize controller ("bubble_logic").</summary>
    public int Option;

    /// <summary>Seconds between lucky bubbles ("bubble_cd").</summary>
    public int Duration;

    /// <summary>The board may open by balance.</summary>
    public bool PuzzlePrizesSwitch;

    public override int ID => 638;

    /// <summary>The stored flag: once true the board stays open.</summary>
    public bool PuzzlePrizesOpen
    {
        get => GamePrefs.Instance.PuzzlePrizesOpen;
        set => GamePrefs.Instance.PuzzlePrizesOpen = value;
    }

    public override void InitDef()
    {
        try
        {
            var scrambled = ResMgr.Instance.LoadData(DefaultResource) ?? throw new FormatException($"no {DefaultResource}");
            Read(ConfigMgr.Instance.DecryptJson(scrambled));
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException)
        {
            Log.Error(Channel, $"PrizeUnlockABTest: default element 0 unreadable ({e.Message}); fixed values used");
            bSwitch = true;
            Duration = 60;
            Limit = 20;
            Option = 1;
            PuzzlePrizesSwitch = true;
        }
    }

    public override void Init()
    {
        InitDef();
        try
        {
            Read(getABData());
        }
        catch (Exception e) when (e is FormatException or InvalidOperationException or JsonException)
        {
            Log.Error(Channel, $"PrizeUnlockABTest: fetched element 0 unreadable ({e.Message}); the default stays");
        }
    }

    /// <summary>Element 0 of the array <paramref name="json"/>; nothing changes unless all four values read.</summary>
    private void Read(string json)
    {
        var list = JsonNode.Parse(json) as JsonArray ?? throw new FormatException("not a JSON array");
        if (list.Count == 0) throw new FormatException("no element 0");
        var obj = list[0] as JsonObject ?? throw new FormatException("element 0 is not an object");
        bool on = JsonText.Text(obj, "subscribe_switch") == "1";
        int limit = JsonText.Int(obj, "subscribe_style");
        int option = JsonText.Int(obj, "bubble_logic");
        int duration = JsonText.Int(obj, "bubble_cd");

        bSwitch = on;
        Limit = limit;
        Option = option;
        Duration = duration;
        PuzzlePrizesSwitch = PuzzlePrizesSwitch || bSwitch || PuzzlePrizesOpen;
    }

    /// <summary>The need of the first gift card as dollars; 0 when the card table is empty.</summary>
    public float MinWithdrawCash()
    {
        var cards = ConfigMgr.Instance.GetAllConfig<CardCfg>();
        return cards.Length == 0 ? 0f : cards[0].need;
    }

    /// <summary>
    /// The board is open once stored so, or when the balance reaches <see cref="Limit"/> percent of the
    /// first card's need and the board may open by balance; and only while the withdrawal switch is on.
    /// An open answer is stored.
    /// </summary>
    public bool IsPuzzlePrizesOpen()
    {
        bool open = PuzzlePrizesOpen;
        if (!open) open = GamePrefs.Instance.CashCount >= MinWithdrawCash() * Limit * 0.01f && PuzzlePrizesSwitch;
        bool result = GiftCardABTest.Instance.bSwitch && open;
        if (result) PuzzlePrizesOpen = true;
        return result;
    }
}
