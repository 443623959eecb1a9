namespace PivraEngine;

/// <summary>Strings, integers and floats stored by key under the data root; they survive a restart.
/// A value read with another type than it was stored with gives the default.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore Store => EngineHost.Current.Preferences;

    /// <summary>Stores the text (nil as "") under the key, replacing any value.</summary>
    public static void SetString(string key, string value) => Store.Set(key, "s", value ?? "");
    /// <summary>Stores the integer under the key, replacing any value.</summary>
    public static void SetInt(string key, int value) => Store.Set(key, "i", value);
    /// <summary>Stores the number under the key, replacing any value.</summary>
    public static void SetFloat(string key, float value) => Store.Set(key, "f", value);

    /// <summary>The text stored under the key; "" when there is none or it is not a text.</summary>
    public static string GetString(string key) => GetString(key, "");
    /// <summary>The text stored under the key; <paramref name="defaultValue"/> when there is none or it is not a text.</summary>
    public static string GetString(string key, string defaultValue) =>
        Store.TryGet(key, "s", out var v) ? v!.GetValue<string>() : defaultValue;

    /// <summary>The integer stored under the key; 0 when there is none or it is not an integer.</summary>
    public static int GetInt(string key) => GetInt(key, 0);
    /// <summary>The integer stored under the key; <paramref name="defaultValue"/> when there is none or it is not an integer.</summary>
    public static int GetInt(string key, int defaultValue) =>
        Store.TryGet(key, "i", out var v) && v!.TryGetValue<int>(out var i) ? i : defaultValue;

    /// <summary>The number stored under the key; 0 when there is none or it is not a float.</summary>
    public static float GetFloat(string key) => GetFloat(key, 0f);
    /// <summary>The number stored under the key; <paramref name="defaultValue"/> when there is none or it is not a float.</summary>
    public static float GetFloat(string key, float defaultValue) =>
        Store.TryGet(key, "f", out var v) && v!.TryGetValue<float>(out var f) ? f : defaultValue;

    /// <summary>True when a value of any type is stored under the key.</summary>
    public static bool HasKey(string key) => Store.HasKey(key);
    /// <summary>Removes the key and its value; nothing when it is not there.</summary>
    public static void DeleteKey(string key) => Store.Delete(key);
    /// <summary>Removes every key.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    /// <summary>Changes are already on disk; this writes the file again.</summary>
    public static void Save() => Store.Save();
}
