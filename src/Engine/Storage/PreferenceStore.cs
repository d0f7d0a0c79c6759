using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The key-value preference store: string, int and float entries kept in one JSON file in the
/// persistent-data folder. Writes go through a temporary file and a rename, so a crash never leaves a
/// half-written store; a file that cannot be read is moved aside and the store starts empty.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly EngineLog? _log;
    private bool _dirty;

    /// <summary>Called after the temporary file is written and before it replaces the store (tests inject crashes here).</summary>
    internal Action? BeforeReplace { get; set; }

    public PreferenceStore(string? path, EngineLog? log = null)
    {
        _path = path;
        _log = log;
        if (path != null) Load(path);
    }

    /// <summary>The store's file, or null for a store kept only in memory.</summary>
    public string? Path => _path;

    public bool HasKey(string key) => _strings.ContainsKey(key) || _ints.ContainsKey(key) || _floats.ContainsKey(key);

    public string GetString(string key, string defaultValue = "") => _strings.TryGetValue(key, out var v) ? v : defaultValue;

    public int GetInt(string key, int defaultValue = 0) => _ints.TryGetValue(key, out var v) ? v : defaultValue;

    public float GetFloat(string key, float defaultValue = 0f) => _floats.TryGetValue(key, out var v) ? v : defaultValue;

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _ints.Remove(key);
        _floats.Remove(key);
        _strings[key] = value ?? "";
        _dirty = true;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _strings.Remove(key);
        _floats.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        _strings.Remove(key);
        _ints.Remove(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        if (_strings.Remove(key) | _ints.Remove(key) | _floats.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        if (_strings.Count + _ints.Count + _floats.Count > 0) _dirty = true;
        _strings.Clear();
        _ints.Clear();
        _floats.Clear();
    }

    public IEnumerable<string> Keys => _strings.Keys.Concat(_ints.Keys).Concat(_floats.Keys);

    /// <summary>Writes the store to its file if anything changed since the last write.</summary>
    public void Save()
    {
        if (_path == null || !_dirty) return;
        var file = new StoreFile
        {
            strings = new SortedDictionary<string, string>(_strings, StringComparer.Ordinal),
            ints = new SortedDictionary<string, int>(_ints, StringComparer.Ordinal),
            floats = new SortedDictionary<string, float>(_floats, StringComparer.Ordinal),
        };
        var bytes = JsonSerializer.SerializeToUtf8Bytes(file, StoreJson.Options);
        var dir = System.IO.Path.GetDirectoryName(_path);
        if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
        var tmp = _path + ".tmp";
        using (var fs = new FileStream(tmp, FileMode.Create, FileAccess.Write, FileShare.None))
        {
            fs.Write(bytes, 0, bytes.Length);
            fs.Flush(flushToDisk: true);
        }
        BeforeReplace?.Invoke();
        File.Move(tmp, _path, overwrite: true);
        _dirty = false;
    }

    private void Load(string path)
    {
        if (!File.Exists(path)) return;
        try
        {
            var file = JsonSerializer.Deserialize<StoreFile>(File.ReadAllBytes(path), StoreJson.Options)
                       ?? throw new JsonException("empty store file");
            if (file.strings != null) foreach (var kv in file.strings) _strings[kv.Key] = kv.Value ?? "";
            if (file.ints != null) foreach (var kv in file.ints) _ints[kv.Key] = kv.Value;
            if (file.floats != null) foreach (var kv in file.floats) _floats[kv.Key] = kv.Value;
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            _strings.Clear();
            _ints.Clear();
            _floats.Clear();
            var aside = MoveAside(path);
            _log?.Write(LogType.Warning, $"Preference store '{path}' could not be read ({e.Message}); kept as '{aside}', starting empty.");
        }
    }

    private static string MoveAside(string path)
    {
        var aside = path + ".bad";
        for (var n = 1; File.Exists(aside); n++) aside = path + ".bad" + n.ToString(System.Globalization.CultureInfo.InvariantCulture);
        try
        {
            File.Move(path, aside);
        }
        catch (IOException)
        {
            return path;
        }
        return aside;
    }

    private sealed class StoreFile
    {
        public IDictionary<string, string>? strings { get; set; }
        public IDictionary<string, int>? ints { get; set; }
        public IDictionary<string, float>? floats { get; set; }
    }

    private static class StoreJson
    {
        public static readonly JsonSerializerOptions Options = new()
        {
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = true,
        };
    }
}

/// <summary>The preference store of the current engine.</summary>
public static class PlayerPrefs
{
    private static PreferenceStore Store => EngineContext.Current.Prefs;

    public static bool HasKey(string key) => Store.HasKey(key);
    public static string GetString(string key) => Store.GetString(key, "");
    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);
    public static int GetInt(string key) => Store.GetInt(key, 0);
    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);
    public static float GetFloat(string key) => Store.GetFloat(key, 0f);
    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);
    public static void SetString(string key, string value) => Store.SetString(key, value);
    public static void SetInt(string key, int value) => Store.SetInt(key, value);
    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);
    public static void DeleteKey(string key) => Store.DeleteKey(key);
    public static void DeleteAll() => Store.DeleteAll();
    public static void Save() => Store.Save();
}
