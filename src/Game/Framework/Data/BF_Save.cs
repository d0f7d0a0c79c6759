using System.Globalization;
using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Engine;

namespace Game.Framework.Data;

/// <summary>
/// Save and load functions: objects as JSON under keys of the encrypted store, files (raw bytes, serialised
/// objects, images), plain date-time entries, and the cloud pair of the platform facade. Objects that the older
/// builds kept in a binary object format are written as JSON under the same file names.
/// </summary>
public static class BF_Save
{
    // ---- encrypted store ----

    /// <summary>The object as compact JSON under the key, saved at once; then the completion action, when given.</summary>
    public static void SaveStringLocalData(string _key, object? _obj, Action? _saveComplete = null)
    {
        BF_PlayerPrefs.SetString(_key, BF_Json.Serialize(_obj));
        _saveComplete?.Invoke();
    }

    /// <summary>The stored text; the empty text when nothing valid is stored or the stored text equals the default.</summary>
    public static string LoadStringLocalData(string _key, string _defaultValue)
    {
        var text = BF_PlayerPrefs.GetString(_key, _defaultValue);
        return string.Equals(text, _defaultValue, StringComparison.Ordinal) ? "" : text;
    }

    public static void ClearStringLocalData(string _key) => BF_PlayerPrefs.DeleteKey(_key);

    // ---- files ----

    /// <summary>All bytes of the file; null when there is no file.</summary>
    public static byte[]? LoadBinary(string _path) => File.Exists(_path) ? File.ReadAllBytes(_path) : null;

    /// <summary>Creates or replaces the file with the object as JSON; failures reach the caller.</summary>
    public static void SaveBinaryLocalData(string _path, object _data) => AtomicFile.Write(_path, Encoding.UTF8.GetBytes(BF_Json.Serialize(_data)));

    /// <summary>The JSON tree that <see cref="SaveBinaryLocalData(string, object)"/> wrote; null when there is no file.
    /// A file that is not JSON is a failure passed to the caller.</summary>
    public static object? LoadBinaryLocalData(string _path)
    {
        if (!File.Exists(_path)) return null;
        return JsonNode.Parse(File.ReadAllText(_path));
    }

    /// <summary>The texture as PNG in the file, created or replaced.</summary>
    public static void SaveLocalImg(string _path, Texture2D _texture) => AtomicFile.Write(_path, _texture.EncodeToPNG());

    /// <summary>Creates or replaces the file with the object as JSON, so a shorter object never leaves old bytes behind.</summary>
    public static void SaveBinaryLocalData<T>(string _filename, T _data) => AtomicFile.Write(_filename, Encoding.UTF8.GetBytes(BF_Json.Serialize(_data)));

    /// <summary>The object read back as T; null when the file is missing or cannot be read as T.</summary>
    public static T? LoadBinaryLocalData<T>(string _filename)
        where T : class
    {
        try
        {
            if (!File.Exists(_filename)) return null;
            return BF_Json.Deserialize<T>(File.ReadAllText(_filename));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or JsonException or NotSupportedException)
        {
            return null;
        }
    }

    // ---- plain date-time entries ----

    /// <summary>The date-time's 64-bit form as decimal text in a plain engine entry; the store is not saved.</summary>
    public static void SaveDateTime(string key, DateTime time)
        => PlayerPrefs.SetString(key, time.ToBinary().ToString(CultureInfo.InvariantCulture));

    /// <summary>The stored date-time; the default when none is stored or the entry cannot be read.</summary>
    public static DateTime LoadDateTime(string key, DateTime defaultValue)
    {
        var text = PlayerPrefs.GetString(key, "0");
        if (!long.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out var binary) || binary == 0) return defaultValue;
        try
        {
            return DateTime.FromBinary(binary);
        }
        catch (ArgumentException)
        {
            return defaultValue;
        }
    }

    // ---- cloud ----

    public static void SaveCloudData(object _obj, Action<bool>? _didSaveComplete)
        => BF_Platform.Instance.SaveCloudData(BF_Json.Serialize(_obj), _didSaveComplete);

    public static void LoadCloudData(Action<string>? _didLoadedCloudData)
        => BF_Platform.Instance.LoadCloudData(_didLoadedCloudData);
}
