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
