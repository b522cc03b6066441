using Common.GameCore;
using Engine.Core;
using Engine.Hosting;
using Engine.UI;
using WithdrawComponent;

namespace Tumblewise.Tests;

/// <summary>The cash-out views of a running level, driven as a player does: through the real input path.</summary>
internal sealed class WithdrawScreen(GameWorld g)
{
    public WithdrawComponentView View => UIMgr.GetView<WithdrawComponentView>();

    public bool IsOpen<T>() where T : IView => UIMgr.GetState<T>() == EViewState.Open;

    public static UIGame Game => UIMgr.GetView<UIGame>();

    /// <summary>Opens the main view with a tap on the in-game withdrawal button, or on the cash item.</summary>
    public void Open(bool viaCashItem = false)
    {
        var button = viaCashItem ? Game.cashItemBt!.GameObject : Game.withdrawComponentBt!.GameObject;
        Click(button);
        Assert.True(g.Until(() => IsOpen<WithdrawComponentView>(), 5), "the withdrawal view did not open");
        g.Frames(10);
    }

    public WithdrawTaskItem Row(int cardId) => View.itemTasks.Single(r => r.Card!.id == cardId);

    public Dictionary<int, TaskState> Faces() => View.itemTasks.ToDictionary(r => r.Card!.id, r => r.State);

    public void Click(GameObject target)
    {
        Assert.True(target.ActiveInHierarchy, $"{target.Name} is not shown");
        g.Driver.ClickAt(InputDriver.ScreenPositionOf(target));
        g.Frames(20);
    }

    /// <summary>Makes the row visible in its scroll list and taps its cash-out button.</summary>
    public void CashOut(int cardId)
    {
        var row = Row(cardId);
        ScrollTo(row);
        Click(row.cashBtn!.GameObject);
        Assert.True(g.Until(() => IsOpen<WithdrawSubmitDialog>(), 5), "the submit dialog did not open");
        g.Frames(30);
    }

    private void ScrollTo(WithdrawTaskItem row)
    {
        View.ScrollTo(row);
        g.Frames(10);
    }

    public void ChoosePayType(int method)
    {
        var entry = View.payItems.Single(p => p.PayType == method);
        View.pay_scroller!.HorizontalNormalizedPosition = (float)View.payItems.IndexOf(entry) / Math.Max(1, View.payItems.Count - 1);
        g.Frames(10);
        Click(entry.GameObject);
    }

    /// <summary>Taps the account field and types into it.</summary>
    public void TypeAccount(string account)
    {
        var field = UIMgr.GetView<WithdrawSubmitDialog>().inputField!;
        Click(field.GameObject);
        g.Input.TypeText(account);
        g.Frames(2);
    }

    public void Submit() => Click(UIMgr.GetView<WithdrawSubmitDialog>().submitBtn!.GameObject);

    /// <summary>A whole claim: cash out, type, submit, then close the approval and the submit dialog.</summary>
    public void Claim(int cardId, string account = "player@example.org")
    {
        CashOut(cardId);
        TypeAccount(account);
        Submit();
        Assert.True(g.Until(() => IsOpen<WithdrawSuccessDialog>(), 5), "the approval dialog did not open");
        g.Frames(30);
        Click(UIMgr.GetView<WithdrawSuccessDialog>().OKBtn!.GameObject);
        Assert.True(g.Until(() => !IsOpen<WithdrawSuccessDialog>(), 5));
        Click(UIMgr.GetView<WithdrawSubmitDialog>().closeBtn!.GameObject);
        Assert.True(g.Until(() => !IsOpen<WithdrawSubmitDialog>(), 5));
    }

    public void Close()
    {
        Click(View.backBtn!.GameObject);
        Assert.False(IsOpen<WithdrawComponentView>());
    }

    public static string TextOf(Text? label) => label?.Value ?? "";
}
