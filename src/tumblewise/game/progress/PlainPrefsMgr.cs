using Common.GameCore;
using Engine.Core;
using Engine.Diagnostics;
using Engine.Storage;

namespace Module;

/// <summary>Records of the rank panel kept as plain entries of the settings store.</summary>
public sealed class PlainPrefsMgr
{
    private static PlainPrefsMgr? instance { get => instanceLocal.Value; set => instanceLocal.Value = value; }
    private static readonly WorldLocal<PlainPrefsMgr?> instanceLocal = new();

    public const string AllCentKey = "All_Cent_Have_Got";

    public static PlainPrefsMgr Instance => instance ??= new PlainPrefsMgr();

    /// <summary>Lifetime cents earned, as the rank list counts them: a plain real, always whole cents (a write is rounded).</summary>
    public float AllCentHaveGot
    {
        get => PlayerPrefs.GetFloat(AllCentKey, 0f);
        set => PlayerPrefs.SetFloat(AllCentKey, MathF.Round(value, MidpointRounding.AwayFromZero));
    }

    /// <summary>Adds whole cents to the lifetime total.</summary>
    public void AddCents(long cents) => AllCentHaveGot = (float)(Math.Round((double)AllCentHaveGot) + cents);

    /// <summary>
    /// Earlier builds kept the lifetime cents in the encrypted store under the same key. Moves such a
    /// record here once: its cents join this record (each store counted from zero on its own, so the
    /// sum is the player's total), rounded to whole cents, and the encrypted record is removed so the
    /// move never repeats. Both live in the one settings file, so they are saved together. A record
    /// that cannot be deciphered (another key) is left where it is for a run that can read it.
    /// Answers whether a record was moved.
    /// </summary>
    public bool MoveFromEncryptedStore()
    {
        var encrypted = CommonPrefsMgr.Instance;
        if (!encrypted.HasKey(AllCentKey)) return false;
        float old = encrypted.GetFloat(AllCentKey, float.NaN);
        if (float.IsNaN(old)) return false;
        float before = AllCentHaveGot;
        AllCentHaveGot = before + (float.IsFinite(old) && old > 0f ? old : 0f);
        encrypted.DeleteKey(AllCentKey);
        Log.Info("Prefs", $"lifetime cents moved to the plain store: {old} from the encrypted store, {before} already here, {AllCentHaveGot} now");
        return true;
    }
}
