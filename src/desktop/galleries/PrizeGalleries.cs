using Common.GameCore;
using PrizeGame;

namespace Tumblewise.Desktop;

/// <summary>
/// The puzzle prizes over a running level: the board, the congratulation dialog, a prize's list,
/// the unlock dialog and a lucky bubble in flight, each with a bag that shows bars part-filled.
/// </summary>
public sealed class PrizeGalleries : IGallerySet
{
    public IEnumerable<KeyValuePair<string, Func<IDesktopApp>>> Galleries =>
    [
        new("prizes", () => new ViewGalleryApp(null, _ => { FillBag(); WinSlot(2); UIMgr.GetView<PuzzlePrizesView>().Open(); })),
        new("congrats", () => new ViewGalleryApp(null, _ => { FillBag(); Congratulate(); })),
        new("prizelist", () => new ViewGalleryApp(null, _ => { FillBag(); UIMgr.GetView<PrizesListDialog>().Open(1008); })),
        new("unlock", () => new ViewGalleryApp(null, _ => { FillBag(); PrizeEntrance.OpenUnlock(); })),
        new("bubble", () => new ViewGalleryApp(null, _ => { FillBag(); Bubble(); })),
    ];

    // Amounts chosen so the bars read at a glance: some started, one nearly there, one complete.
    private static readonly (int Goods, double Amount)[] Bag =
    [
        (1001, 12), (1002, 27.5), (1003, 36), (1005, 8), (1007, 20), (1008, 30), (1011, 4.5), (2001, 6),
    ];

    private static void FillBag()
    {
        // The gallery skips the start-up scenes; the game's app face (the device language) goes in as the splash puts it in.
        Face.AppFaceMgr.Assemble();
        var model = PrizesModel.Instance;
        foreach (var (goods, amount) in Bag)
        {
            double missing = amount - model.GetGoodsNumByGoodsId(goods);
            if (missing > 0) model.AddGoods2BagList(goods, missing, debug: true);
        }
    }

    private static void WinSlot(int slot)
    {
        var spins = PrizesModel.Instance.GetSpinInfos();
        if (slot < spins.Count) spins[slot].IsGained = true;
    }

    private static void Congratulate()
    {
        var piece = new PuzzleInfo { GoodsId = 1003, GoodsNum = 1.5, GoodsType = 1 };
        UIMgr.GetView<CongratulationDialog>().Open(piece, (_, ok) =>
        {
            if (ok) PrizesModel.Instance.AddGoods2BagList(piece.GoodsId, piece.GoodsNum);
        }, needAds: true, tab: "puzzle_flybubble");
    }

    private static void Bubble()
    {
        if (UIMgr.GetView<UIGame>().root is { } screen) PrizesControl.Instance.CreateBubble(screen);
    }
}
