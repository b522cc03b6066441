using Common.GameCore;
using Engine.Core;
using WithdrawComponent;

namespace Tumblewise.Bot;

/// <summary>
/// Claims a payout card as soon as the cash reaches one: opens the withdrawal view with the in-game
/// button, chooses a payment method, taps the ready card's cash-out button, types an account,
/// submits, closes the approval and the submit dialog, and leaves the view. It opens the view in the
/// moment between a won level and its dialog (the dialog waits while the view is up), so it never
/// takes the finger from a maze in play. Counts "cards_claimed".
/// </summary>
public sealed class ClaimCardHabit : IBotHabit
{
    private const string Account = "bot.player@example.org";

    private bool _chosen;
    private bool _submitted;
    private bool _typed;

    public int Order => 100;

    public GameObject? NextClick(BotContext context)
    {
        if (UIMgr.InstanceOrNull is null) return null;
        if (context.FindActive("WithdrawApprovalView", "Panel/Button") is { } ok)
        {
            if (_submitted) BotCounters.Add("cards_claimed");
            _submitted = false;
            return ok;
        }
        if (context.FindActive("WithdrawSubmitView", "Panel/InputField") is { } fieldObject)
            return InSubmit(context, fieldObject);
        if (UIMgr.GetState<WithdrawComponentView>() == EViewState.Open)
            return InView(context);
        _chosen = false;
        if (context.Playing || !WonAndWaiting() || !CardReady()) return null;
        return context.FindActive("UIGame", "Panel/WithdrawComponentBt");
    }

    private GameObject? InSubmit(BotContext context, GameObject fieldObject)
    {
        var submit = UIMgr.GetView<WithdrawSubmitDialog>();
        var field = fieldObject.GetComponent<Engine.UI.InputField>();
        // Back from the approval (or a claim that could not be made): close the dialog.
        if (_typed && field is { Text.Length: 0 })
        {
            _typed = false;
            return context.FindActive("WithdrawSubmitView", "Panel/Close");
        }
        if (field is null || context.Type is null) return context.FindActive("WithdrawSubmitView", "Panel/Close");
        if (_submitted)
        {
            // Submitted, yet no approval came (the claim could not be made): give up on it.
            _submitted = false;
            _typed = false;
            return context.FindActive("WithdrawSubmitView", "Panel/Close");
        }
        if (field.Text.Length == 0)
        {
            if (!field.IsFocused) return fieldObject;
            context.Type(Account);
            _typed = true;
            return null;
        }
        _submitted = true;
        return submit.submitBtn?.GameObject;
    }

    private GameObject? InView(BotContext context)
    {
        var view = UIMgr.GetView<WithdrawComponentView>();
        if (!_chosen && view.payItems.Count > 0)
        {
            _chosen = true;
            return view.payItems[0].GameObject;
        }
        var ready = view.itemTasks.FirstOrDefault(r => r.State == TaskState.Active && r.cashBtn is { } b && b.GameObject.ActiveInHierarchy);
        if (ready is not null && FreeTask)
        {
            view.ScrollTo(ready);
            return ready.cashBtn!.GameObject;
        }
        return context.FindActive("WithdrawComponentView", "Panel/backBtn");
    }

    /// <summary>A level was just won and its dialog has not come yet: the in-game screen is clear.</summary>
    private static bool WonAndWaiting() =>
        GameManager.instance is { isGameEnd: false } level && EngineObject.IsAlive(level) && FillTriger.instance is { isFilReach: true };

    private static bool FreeTask => WithdrawPrefs.Instance.TaskStack_UnAccept.Count > 0;

    /// <summary>
    /// The cash a player keeps for the next card once its bar is half full (the cheapest unclaimed
    /// card's need, with a task free to start); 0 while the card is far off or there is none.
    /// </summary>
    internal static float SavingFor()
    {
        if (!Tumblewise.ABTest.GiftCardABTest.Instance.bSwitch || !FreeTask) return 0f;
        if (UIGame.GetCardCfgMaxNeed_TaskId0(WithdrawController.MoneyGem) is not { } card) return 0f;
        return GamePrefs.Instance.CashCount * 2f >= card.need ? card.need : 0f;
    }

    /// <summary>What the player reads off the screen: the cash reaches the cheapest unclaimed card.</summary>
    private static bool CardReady()
    {
        if (!FreeTask) return false;
        var card = UIGame.GetCardCfgMaxNeed_TaskId0(WithdrawController.MoneyGem);
        return card is not null && GamePrefs.Instance.CashCount >= card.need;
    }
}
