/*
 * Ties one board node to a goods id and redraws it from the player's amount and the id's PuzzleCfg
 * row. The constructor finds the parts through Init; UpdateItem can then run whenever amounts
 * change and hands have and need to setProgress. The board reads the resulting rateNum to find a
 * puzzle that is ready to claim.
 */
using Common.GameCore;
using Engine.Core;
using Engine.UI;

namespace PrizeGame;

/// <summary>One puzzle on the prize board: icon, name and fill bar; its icon opens the prize list.</summary>
public sealed class PuzzleItem
{
    public GameObject root;
    public Image? icon;
    public Image? progress;
    public Text? name;
    public Text? rate;
    public bool inited;
    public int goodsId;
    public float goodsNum;
    public float rateNum;
    public float ProgressWidth;
    public float ProgressHeight;

    public PuzzleItem(GameObject root, int goodsId)
    {
        this.root = root;
        this.goodsId = goodsId;
        Init();
    }

    public void Init()
    {
        icon = PuzzleUtils.Find<Image>(root, "icon");
        progress = PuzzleUtils.Find<Image>(root, "progress/Image");
        name = PuzzleUtils.Find<Text>(root, "name");
        rate = PuzzleUtils.Find<Text>(root, "progress/Text");
        // goodsId is read at the click, so the list opens for the id the item has then.
        PuzzleUtils.Find<UIButton>(root, "icon")?.OnClick(_ => UIMgr.GetView<PrizesListDialog>().Open(goodsId));
        inited = true;
    }

    public void UpdateItem()
    {
        // With an id of 0, or one without a row, the item keeps its old picture, texts and
        // rateNum.
        if (!inited || goodsId == 0) return;
        var row = ConfigMgr.Instance.GetConfig<PuzzleCfg>(goodsId);
        if (row is null) return;
        goodsNum = PrizesModel.Instance.GetGoodsNumByGoodsId(goodsId);
        if (name is not null) name.Value = PuzzleUtils.GetMessage(row.name);
        setProgress(goodsNum, row.param1);
        if (icon is not null) icon.Sprite = PuzzleUtils.LoadSprite(row.icon);
    }

    public void setProgress(float have, float need)
    {
        // Kept within 0 to 1: 5 of 20 gives 0.25, 25 of 20 gives 1, and a need of 0 or less gives
        // 0.
        rateNum = need > 0 ? Math.Clamp(have / need, 0f, 1f) : 0f;
        if (progress is not null) progress.FillAmount = rateNum;
        if (rate is not null) rate.Value = PuzzleUtils.FormatRate(have, need);
    }

    public void SetActive(bool flag) => root.SetActive(flag);

    public void DeleteMe() => EngineObject.Destroy(root);
}
