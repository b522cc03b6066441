using Common.GameCore;
using Engine.Core;
using Engine.UI;

namespace WithdrawComponent;

/// <summary>
/// One payment method at the top of the withdrawal view: its card picture, and a selection mark shown
/// while it is the chosen method. A tap chooses it for every unclaimed card.
/// </summary>
public sealed class WithdrawPayItem : Behaviour
{
    /// <summary>The selection mark, set in the template.</summary>
    public GameObject? SelectImg;

    [NonCloned] public Image? payIcon;
    [NonCloned] public int _payType;
    [NonCloned] public SelectPayType? _selectCallBack;

    public int PayType => _payType;

    /// <summary>Shows method <paramref name="payType"/> and starts following the selection.</summary>
    public void SetData(int payType)
    {
        _payType = payType;
        payIcon = GameObject.GetComponent<Image>();
        if (payIcon is not null) payIcon.Sprite = WithdrawTaskItem.MethodIcon(payType);
        if (_selectCallBack is null)
        {
            _selectCallBack = OnSelect;
            WithdrawComponentView.SelectPayTypeNotices += _selectCallBack;
            GameObject.GetComponent<UIButton>()?.OnClick(_ => Choose());
        }
        SelectImg?.SetActive(false);
    }

    /// <summary>Chooses this entry's method (its button's action).</summary>
    public void Choose() => WithdrawComponentView.SelectPayTypeNotices?.Invoke(_payType);

    private void OnSelect(int type)
    {
        if (!IsAlive(this) || SelectImg is null || !IsAlive(SelectImg)) return;
        SelectImg.SetActive(type == _payType);
    }
}
