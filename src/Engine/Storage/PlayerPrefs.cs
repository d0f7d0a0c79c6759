/*
 * Forwards static calls to the current engine's PreferenceStore, where changes stay in memory
 * until Save writes them out.
 */
namespace Engine;

/// <summary>The preference store of the current engine.</summary>
public static class PlayerPrefs
{
    /// <summary>
    /// Looked up on each call, not cached, so a call reaches whichever engine is current then.
    /// </summary>
    private static PreferenceStore Store => EngineContext.Current.Prefs;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key) => Store.GetString(key, "");
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);
    /// <summary>
    /// A key held as another type gives the default: after SetFloat("a", 2f), GetInt("a") is 0.
    /// </summary>
    public static int GetInt(string key) => Store.GetInt(key, 0);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key) => Store.GetFloat(key, 0f);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    /// <summary>
    /// Replaces an int or float under the same key; a null value is stored as "".
    /// </summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    /// <summary>
    /// Does nothing when no entry changed; a file error is logged, not thrown, and the next Save
    /// retries.
    /// </summary>
    public static void Save() => Store.Save();
}
