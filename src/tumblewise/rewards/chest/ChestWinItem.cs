using Engine.Core;
using Engine.UI;

namespace Tumblewise.UI;

/// <summary>One chest of the chest dialog: its object (also its button), its animation player and the reward it shows once open.</summary>
public sealed class ChestWinItem
{
    public UIChestWin uIChestWin;
    public GameObject itemNode;
    public ChestAnimation? anim;
    public GameObject? cash;
    public GameObject? card;
    public Text? rewardText;
    public bool isOpen;

    public ChestWinItem(UIChestWin owner, GameObject node)
    {
        uIChestWin = owner;
        itemNode = node;
        anim = node.GetComponent<ChestAnimation>();
        cash = node.Transform.Find("Reward/Cash/Cash")?.GameObject;
        card = node.Transform.Find("Reward/Cash/Card")?.GameObject;
        rewardText = node.Transform.Find("Reward/RewardText")?.GameObject.GetComponent<Text>();
    }

    /// <summary>Closed again, rocking.</summary>
    public void Init()
    {
        isOpen = false;
        anim?.Play(ChestAnimation.Before);
    }

    /// <summary>Opens, showing <paramref name="text"/> with the picture of <paramref name="goodsType"/>.</summary>
    public void Reward(string text, GoodsType goodsType)
    {
        anim?.Play(ChestAnimation.After);
        isOpen = true;
        cash?.SetActive(goodsType == GoodsType.Cash);
        card?.SetActive(goodsType != GoodsType.Cash);
        if (rewardText is not null) rewardText.Value = text;
    }
}
