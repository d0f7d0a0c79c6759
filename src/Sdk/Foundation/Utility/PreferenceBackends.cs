using Engine;

namespace TorvaneGames.Utility;

/// <summary>The plain string entries the encrypted store lies over.</summary>
public interface IPreferenceBackend
{
    /// <summary>The entry's text; the empty text when there is none.</summary>
    string GetString(string key);

    void SetString(string key, string value);

    void DeleteKey(string key);

    /// <summary>Deletes every entry, not only the encrypted ones.</summary>
    void DeleteAll();

    void Save();
}

/// <summary>The preference store of the current engine.</summary>
public sealed class PlayerPrefsBackend : IPreferenceBackend
{
    public static PlayerPrefsBackend Instance { get; } = new();

    private PlayerPrefsBackend()
    {
    }

    public string GetString(string key) => PlayerPrefs.GetString(key, "");

    public void SetString(string key, string value) => PlayerPrefs.SetString(key, value);

    public void DeleteKey(string key) => PlayerPrefs.DeleteKey(key);

    public void DeleteAll() => PlayerPrefs.DeleteAll();

    public void Save() => PlayerPrefs.Save();
}

/// <summary>One given preference store, whichever engine owns it (tools and tests).</summary>
public sealed class PreferenceStoreBackend(PreferenceStore store) : IPreferenceBackend
{
    private readonly PreferenceStore _store = store ?? throw new ArgumentNullException(nameof(store));

    public string GetString(string key) => _store.GetString(key, "");

    public void SetString(string key, string value) => _store.SetString(key, value);

    public void DeleteKey(string key) => _store.DeleteKey(key);

    public void DeleteAll() => _store.DeleteAll();

    public void Save() => _store.Save();
}
