using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.UI;
using Tumblewise.UI;
using WithdrawComponent;

namespace Tumblewise;

/// <summary>
/// The amount of the in-game cash item. It follows the balance: a payment whose bills are flying
/// into the item is counted up as they land, each bill bringing its share (the last one the exact
/// balance); any other change (a spend, a payment without bills) shows at once. Bills that never
/// land (the swarm's view closed) leave the balance shown as it is.
/// </summary>
public sealed class CashCounter : Behaviour
{
    private Text? _label;
    private IDisposable? _binding;
    private bool _following;

    /// <summary>The amount the label shows now, in dollars.</summary>
    public float Shown { get; private set; }

    /// <summary>The balance the label is on its way to.</summary>
    public float Target { get; private set; }

    /// <summary>Shows <paramref name="balance"/> in <paramref name="label"/> from now on.</summary>
    public void Follow(Bindable<float> balance, Text? label)
    {
        ArgumentNullException.ThrowIfNull(balance);
        _label = label;
        _binding?.Dispose();
        _following = false;
        _binding = balance.Bind(SetTarget, runNow: true);
    }

    /// <summary>A new balance: a rise with bills on their way waits for them; anything else is shown now.</summary>
    public void SetTarget(float balance)
    {
        Target = balance;
        int bills = BillsInFlight;
        if (!_following || balance < Shown || bills == 0) Shown = balance;
        else Log.Info("UI", $"cash item counts up from {Money.Text(Shown)} to {Money.Text(balance)} as {bills} bills land");
        _following = true;
        Redraw();
    }

    /// <summary>The balance as read elsewhere (the model's cash update): a value the binding did not see is taken, and the text is written again (the currency may have changed).</summary>
    public void Sync(float balance)
    {
        if (balance != Target) SetTarget(balance);
        else Redraw();
    }

    /// <summary>A bill landed on the item: the amount shown moves its share of the way (all of it with the last bill).</summary>
    public void BillLanded()
    {
        if (Shown == Target) return;
        int left = BillsInFlight;
        Shown = left == 0 ? Target : Money.Add(Shown, (Target - Shown) / (left + 1));
        Redraw();
    }

    /// <summary>Cash bills on their way to the item now.</summary>
    public static int BillsInFlight =>
        UIMgr.InstanceOrNull is not null && UIMgr.GetState<FlyToastView>() == EViewState.Open ? UIMgr.GetView<FlyToastView>().icons.Count : 0;

    protected override void Update()
    {
        // Bills destroyed before they landed still leave the whole balance shown.
        if (Shown != Target && BillsInFlight == 0)
        {
            Shown = Target;
            Redraw();
        }
    }

    private void Redraw()
    {
        if (_label is null) return;
        string text = GameMgr.GetCurrencyValue(Shown);
        if (_label.Value != text) _label.Value = text;
    }

    protected override void OnDestroy()
    {
        _binding?.Dispose();
        _binding = null;
    }
}
