/*
 * Forwards each backend call to the one store given at construction, where PlayerPrefsBackend goes
 * through the static PlayerPrefs.
 */
using Engine;

namespace TorvaneGames.Utility;

/// <summary>One given preference store, whichever engine owns it (tools and tests).</summary>
public sealed class PreferenceStoreBackend(PreferenceStore store) : IPreferenceBackend
{
    /// <summary>
    /// A null store fails here, at construction, rather than at the first read or write.
    /// </summary>
    private readonly PreferenceStore _store = store ?? throw new ArgumentNullException(nameof(store));

    public string GetString(string key) => _store.GetString(key, "");

    public void SetString(string key, string value) => _store.SetString(key, value);

    public void DeleteKey(string key) => _store.DeleteKey(key);

    public void DeleteAll() => _store.DeleteAll();

    public void Save() => _store.Save();
}
