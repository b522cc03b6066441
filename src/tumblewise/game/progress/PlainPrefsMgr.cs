using Engine.Core;
using Engine.Storage;

namespace Module;

/// <summary>Records of the rank panel kept as plain entries of the settings store.</summary>
public sealed class PlainPrefsMgr
{
    private static PlainPrefsMgr? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<PlainPrefsMgr?> instanceLocal = new();

    public static PlainPrefsMgr Instance => instance ??= new PlainPrefsMgr();

    /// <summary>Lifetime cents earned, as the rank list counts them.</summary>
    public float AllCentHaveGot
    {
        get => PlayerPrefs.GetFloat("All_Cent_Have_Got", 0f);
        set => PlayerPrefs.SetFloat("All_Cent_Have_Got", value);
    }
}
