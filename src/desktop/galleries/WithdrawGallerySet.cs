using Engine.Core;
using Engine.Storage;
using WithdrawComponent;
using Common.GameCore;

namespace Tumblewise.Desktop;

/// <summary>
/// The cash-out views over a level, with records that show all four card faces at once: a card
/// waiting in line, one with its task running, one ready to cash out and the rest collecting. The
/// records live in a store of their own, so a look at the gallery never touches a player's save.
/// </summary>
public sealed class WithdrawGallerySet : IGallerySet
{
    public IEnumerable<KeyValuePair<string, Func<IDesktopApp>>> Galleries =>
    [
        new("withdraw", () => new ViewGalleryApp(Seed, _ => OpenMain())),
        new("submit", () => new ViewGalleryApp(Seed, _ =>
        {
            OpenMain();
            if (Card(5) is { } card) WithdrawSubmitDialog.OpenData(WithdrawPrefs.Instance.GetWithdrawTask(card.id), card, WithdrawComponentView.CurrentPayType);
        })),
        new("approval", () => new ViewGalleryApp(Seed, _ =>
        {
            OpenMain();
            if (Card(7) is { } card) WithdrawSuccessDialog.OpenData(WithdrawPrefs.Instance.GetWithdrawTask(card.id), card, WithdrawPrefs.Instance.GetCachePayType(card.id));
        })),
        new("instruction", () => new ViewGalleryApp(Seed, _ =>
        {
            OpenMain();
            WithdrawInstructionDialog.Open();
        })),
    ];

    private static CardCfg? Card(int id) => ConfigMgr.Instance.GetConfig<CardCfg>(id);

    private static void OpenMain()
    {
        WithdrawController.Instance.BindGem(GamePrefs.Instance.Cash);
        WithdrawComponentView.Open();
    }

    private static void Seed(World world, CommandLine options)
    {
        PlayerPrefs.Store = SettingsStore.InMemory();
        // The start-up scenes are skipped here: the game's app face (device language, events) and the currency come first.
        Tumblewise.Face.AppFaceMgr.Assemble();
        GameMgr.RefreshLanguage();
        var prefs = WithdrawPrefs.Instance;
        // 60 levels passed and 1200 in cash. The list starts with the last card, so the first four
        // rows are: 2000 collecting, 1500 with its task (120 levels) running, 1000 in line (its task
        // of 60 levels is done), 800 ready.
        GamePrefs.Instance.CurLevel = 61;
        GamePrefs.Instance.CashCount = 1200f;
        long now = WithdrawPrefs.Now;
        prefs.SaveWithDrawTask(new WithdrawTaskData(6, 1, now - 26L * 3600 * 1000, 0));
        prefs.SetCachePayType(6, 2);
        prefs.StartProcessing(6);
        prefs.SaveWithDrawTask(new WithdrawTaskData(7, 2, now - 5L * 3600 * 1000, 0));
        prefs.SetCachePayType(7, 22);
        _ = world;
        _ = options;
    }
}
