using Common.GameCore;
using Engine.Diagnostics;
using Engine.Core;

namespace Tumblewise.Tables;

/// <summary>
/// The display names of the made-up players of the rank list: given names and nicknames from many
/// countries, one word each, all different. <see cref="names"/> holds them in table order.
/// </summary>
public sealed class PlayerNameTestCfg : AbstractConfig
{
    static PlayerNameTestCfg() => Singletons.Register(() => Reset());

    public const int Count = 1000;

    public int id;
    public string name = "";

    public override int Key => id;

    private static string[]? s_names { get => s_namesLocal.Value; set => s_namesLocal.Value = value; }
    private static readonly WorldLocal<string[]?> s_namesLocal = new();

    /// <summary>The names in table order, read once; a short table is logged and padded with "Player".</summary>
    public static string[] names
    {
        get
        {
            if (s_names is not null) return s_names;
            var rows = ConfigMgr.Instance.GetAllConfig<PlayerNameTestCfg>();
            var list = rows.Select(r => r.name).Where(n => n.Length > 0).ToList();
            if (list.Count < Count)
            {
                Log.Error("Config", $"PlayerNameTestCfg.json has {list.Count} names, the rank list needs {Count}");
                while (list.Count < Count) list.Add("Player");
            }
            return s_names = list.ToArray();
        }
    }

    /// <summary>Forgets the names read (a new run, in tests).</summary>
    public static void Reset() => s_names = null;
}
