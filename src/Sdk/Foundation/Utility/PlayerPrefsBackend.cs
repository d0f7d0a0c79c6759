/*
 * Forwards each backend call to the engine's static PlayerPrefs and holds no state of its own, so
 * one shared Instance is enough.
 */
using Engine;

namespace TorvaneGames.Utility;

/// <summary>The preference store of the current engine.</summary>
public sealed class PlayerPrefsBackend : IPreferenceBackend
{
    public static PlayerPrefsBackend Instance { get; } = new();

    private PlayerPrefsBackend()
    {
    }

    /// <summary>
    /// The "" default keeps the interface's rule that a missing entry reads as empty text.
    /// </summary>
    public string GetString(string key) => PlayerPrefs.GetString(key, "");

    public void SetString(string key, string value) => PlayerPrefs.SetString(key, value);

    public void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);

    public void DeleteAll() => PlayerPrefs.DeleteAll();

    public void Save() => PlayerPrefs.Save();
}
