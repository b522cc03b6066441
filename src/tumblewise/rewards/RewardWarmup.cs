using System.Collections;
using System.Reflection;
using System.Runtime.CompilerServices;
using Common.GameCore;
using Engine.Core;
using Tumblewise.Tables;
using WithdrawComponent;

namespace Tumblewise.UI;

/// <summary>
/// Reads what the level-end views need while the first level is played, one small piece per frame:
/// their templates, tables, names and atlases, their code compiled, their nodes built and kept
/// hidden. Without it the first win dialog and the first rank panel each cost a frame of 20–30 ms.
/// </summary>
public static class RewardWarmup
{
    static RewardWarmup() => Singletons.Register(() => Reset());

    private static bool s_done { get => s_doneLocal.Value; set => s_doneLocal.Value = value; }
    private static readonly WorldLocal<bool> s_doneLocal = new();

    /// <summary>Starts the warm-up on <paramref name="owner"/> once per process.</summary>
    public static void Start(Behaviour owner)
    {
        if (s_done) return;
        s_done = true;
        owner.StartCoroutine(Steps());
    }

    /// <summary>Forgets that it ran (a new run, in tests).</summary>
    public static void Reset() => s_done = false;

    private static IEnumerator Steps()
    {
        var res = ResMgr.Instance;
        var config = ConfigMgr.Instance;
        foreach (var step in new Action[]
        {
            () => res.LoadTemplate("UI/UIWinLevel"),
            () => { res.LoadTemplate("UI/WinPanel"); res.LoadTemplate(WinPanel.RowTemplate); res.LoadTemplate(WinPanel.StripItemTemplate); },
            () => { res.LoadTemplate("UI/UIChestWin"); res.LoadTemplate("Prefabs/FlyToastView"); res.LoadTemplate(FlyToastView.IconTemplate); },
            () => { config.GetAllConfig<MainRewardCfg>(); config.GetAllConfig<PlusRewardCfg>(); config.GetAllConfig<CardCfg>(); },
            () => { config.GetAllConfig<RankStageCfg>(); config.GetAllConfig<CashStageCfg>(); config.GetAllConfig<SystemCfg>(); },
            () => _ = PlayerNameTestCfg.names,
            () => res.LoadSpriteAtlas(RankItemView.FlagAtlas),
            () => res.LoadSpriteAtlas(RankItemView.RowAtlas),
            () => Compile(typeof(UIWinLevel), typeof(WinOffer)),
            () => Compile(typeof(WinPanel), typeof(RankItemView)),
            () => Compile(typeof(UIChestWin), typeof(ChestWinItem), typeof(ChestAnimation)),
            () => UIMgr.GetView<UIWinLevel>().Preload(),
            () => UIMgr.GetView<WinPanel>().Preload(),
            () => UIMgr.GetView<UIChestWin>().Preload(),
            () => UIMgr.GetView<FlyToastView>().Preload(),
        })
        {
            yield return null;
            step();
        }
    }

    private static void Compile(params Type[] types)
    {
        const BindingFlags all = BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.Instance | BindingFlags.Static | BindingFlags.DeclaredOnly;
        foreach (var type in types)
            foreach (var method in type.GetMethods(all))
                if (!method.IsAbstract && !method.ContainsGenericParameters) RuntimeHelpers.PrepareMethod(method.MethodHandle);
    }
}
