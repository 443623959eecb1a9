namespace PivraEngine;

/// <summary>Strings, integers and floats stored by key under the data root; they survive a restart.
/// A value read with another type than it was stored with gives the default.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore Store => EngineHost.Current.Preferences;

    public static void SetString(string key, string value) => Store.Set(key, "s", value ?? "");
    public static void SetInt(string key, int value) => Store.Set(key, "i", value);
    public static void SetFloat(string key, float value) => Store.Set(key, "f", value);

    public static string GetString(string key) => GetString(key, "");
    public static string GetString(string key, string defaultValue) =>
        Store.TryGet(key, "s", out var v) ? v!.GetValue<string>() : defaultValue;

    public static int GetInt(string key) => GetInt(key, 0);
    public static int GetInt(string key, int defaultValue) =>
        Store.TryGet(key, "i", out var v) && v!.TryGetValue<int>(out var i) ? i : defaultValue;

    public static float GetFloat(string key) => GetFloat(key, 0f);
    public static float GetFloat(string key, float defaultValue) =>
        Store.TryGet(key, "f", out var v) && v!.TryGetValue<float>(out var f) ? f : defaultValue;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static void DeleteKey(string key) => Store.Delete(key);
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Changes are already on disk; this writes the file again.</summary>
    public static void Save() => Store.Save();
}
