using System.Diagnostics.CodeAnalysis;
using Engine.Core;

namespace Engine.Storage;

/// <summary>
/// Static door to the settings store the world installed. Until one is set (or after it is reset to
/// null) an in-memory store answers, so code running without a world still works.
/// </summary>
public static class PlayerPrefs
{
    private static readonly WorldLocal<SettingsStore?> _store = new();

    [AllowNull]
    public static SettingsStore Store
    {
        get => _store.Value ??= SettingsStore.InMemory();
        set => _store.Value = value;
    }

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key, string defaultValue = "") => Store.GetString(key, defaultValue);
    public static int GetInt(string key, int defaultValue = 0) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key, float defaultValue = 0f) => Store.GetFloat(key, defaultValue);
    public static bool SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static bool Save() => Store.Save();
    public static bool IsDirty => Store.IsDirty;
    public static void FlushIfDirty() => Store.FlushIfDirty();
}
