using System.Buffers;
using System.Text.Json;
using System.Text.Json.Serialization;

namespace Engine;

/// <summary>
/// The key-value preference store: string, int and float entries kept in one JSON file in the
/// persistent-data folder. Writes go through a temporary file and a rename, so a crash never leaves a
/// half-written store. The file is read on first use (or at <see cref="Open"/>), so a host has attached its log by
/// then. A file that was read and is not exactly this store's shape, or is larger than <see cref="MaxFileBytes"/>,
/// is kept aside under a new name (earlier kept copies are never overwritten), a warning names the copy, and the
/// store starts empty. A file that is there but cannot be opened or read is left as it is and never saved over:
/// <see cref="Open"/> throws why, so a host stops rather than lose the player's progress to a permission mistake
/// (and says so itself); read on first use instead, the store starts empty in memory and the log says so. A save that fails is logged, keeps the entries in memory and is
/// tried again at the next save.
/// </summary>
public sealed class PreferenceStore
{
    public const string FileName = "prefs.json";

    /// <summary>
    /// The largest store file read or written (a whole game's save is some 8 KB): a larger one is read no further
    /// and kept aside as damaged, as is a FIFO or a device (a link to /dev/zero), which is never opened.
    /// </summary>
    public const int MaxFileBytes = 4 * 1024 * 1024;

    private static readonly byte[] Utf8Bom = [0xEF, 0xBB, 0xBF];

    private readonly Dictionary<string, string> _strings = new(StringComparer.Ordinal);
    private readonly Dictionary<string, int> _ints = new(StringComparer.Ordinal);
    private readonly Dictionary<string, float> _floats = new(StringComparer.Ordinal);
    private readonly string? _path;
    private readonly AtomicFile? _file;
    private readonly string? _folder;
    private readonly EngineLog? _log;
    private bool _loaded;
    private bool _dirty;

    // Set when a file that is not ours could not be kept aside, or could not be opened: it is then never written over.
    private bool _keepOffFile;

    // Why the file there could not be opened or read; null when it could or there is none.
    private UnusableFileException? _unusable;

    /// <summary>Called after the temporary file is written and before it replaces the store (tests inject crashes here).</summary>
    internal Action? BeforeReplace { get; set; }

    public PreferenceStore(string? path, EngineLog? log = null, bool flushToDisk = true)
    {
        _path = path;
        if (path != null)
        {
            _file = new AtomicFile(path, flushToDisk);
            _folder = System.IO.Path.GetDirectoryName(path);
        }
        _log = log;
        _loaded = path == null;
        FlushesToDisk = flushToDisk;
    }

    /// <summary>
    /// A save waits until the file is on the disk before it replaces the store, so that a power loss keeps
    /// either store whole. Off for a folder that is thrown away with its host, where the rename alone is enough.
    /// </summary>
    public bool FlushesToDisk { get; }

    /// <summary>The store's file, or null for a store kept only in memory.</summary>
    public string? Path => _path;

    /// <summary>Where a save waits before it replaces the store's file.</summary>
    internal string? TemporaryPath => _file?.TemporaryPath;

    /// <summary>Where a file that was not ours was kept when the store loaded; null when none was.</summary>
    public string? KeptAside
    {
        get
        {
            EnsureLoaded();
            return field;
        }
        private set;
    }

    /// <summary>
    /// Reads the file now, when not read yet. Throws <see cref="UnusableFileException"/> (naming the file
    /// and the cause) when it is there but cannot be opened or read; the file is then left as it is.
    /// </summary>
    public void Open()
    {
        EnsureLoaded(opening: true);
        if (_unusable != null) throw _unusable;
    }

    /// <summary>Why the last save failed; null when the last save succeeded or none failed.</summary>
    public string? LastSaveError { get; private set; }

    public bool HasKey(string key)
    {
        EnsureLoaded();
        return _strings.ContainsKey(key) || _ints.ContainsKey(key) || _floats.ContainsKey(key);
    }

    public string GetString(string key, string defaultValue = "")
    {
        EnsureLoaded();
        return _strings.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public int GetInt(string key, int defaultValue = 0)
    {
        EnsureLoaded();
        return _ints.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public float GetFloat(string key, float defaultValue = 0f)
    {
        EnsureLoaded();
        return _floats.TryGetValue(key, out var v) ? v : defaultValue;
    }

    public void SetString(string key, string value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        _ints.Remove(key);
        _floats.Remove(key);
        _strings[key] = value ?? "";
        _dirty = true;
    }

    public void SetInt(string key, int value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        _strings.Remove(key);
        _floats.Remove(key);
        _ints[key] = value;
        _dirty = true;
    }

    public void SetFloat(string key, float value)
    {
        ArgumentNullException.ThrowIfNull(key);
        EnsureLoaded();
        _strings.Remove(key);
        _ints.Remove(key);
        _floats[key] = value;
        _dirty = true;
    }

    public void DeleteKey(string key)
    {
        EnsureLoaded();
        if (_strings.Remove(key) | _ints.Remove(key) | _floats.Remove(key)) _dirty = true;
    }

    public void DeleteAll()
    {
        EnsureLoaded();
        if (_strings.Count + _ints.Count + _floats.Count > 0) _dirty = true;
        _strings.Clear();
        _ints.Clear();
        _floats.Clear();
    }

    public IEnumerable<string> Keys
    {
        get
        {
            EnsureLoaded();
            return _strings.Keys.Concat(_ints.Keys).Concat(_floats.Keys);
        }
    }

    /// <summary>
    /// Writes the store to its file if anything changed since the last write. A write that fails is logged and
    /// left for the next save; the entries stay in memory.
    /// </summary>
    public void Save()
    {
        if (_path == null || !_dirty) return;
        EnsureLoaded();
        if (_keepOffFile)
        {
            Failed(_unusable != null
                ? "the file there could not be opened, so it is left as it is"
                : "the file there is not this store's and could not be kept aside, so it is left as it is");
            return;
        }
        var bytes = WriteText();
        if (bytes.Length > MaxFileBytes)
        {
            // Else the next start would keep it aside as damaged.
            Failed($"the store has grown past its limit of {(MaxFileBytes >> 20).ToString(System.Globalization.CultureInfo.InvariantCulture)} MiB");
            return;
        }
        var file = _file!;
        try
        {
            if (!string.IsNullOrEmpty(_folder) && !Directory.Exists(_folder)) Directory.CreateDirectory(_folder);
            file.WriteAside(bytes);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            Failed(e.Message);
            return;
        }
        BeforeReplace?.Invoke();
        try
        {
            file.Replace();
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Failed(e.Message);
            return;
        }
        _dirty = false;
        if (LastSaveError != null)
        {
            LastSaveError = null;
            _log?.Write(LogType.Log, $"Preference store '{_path}' saved again.");
        }
    }

    // The save's text and its working room, kept from one save to the next: a save of entries that are not new
    // allocates nothing but its file handle.
    private ArrayBufferWriter<byte>? _text;
    private Utf8JsonWriter? _writer;
    private string[] _keys = [];

    private static readonly Comparison<string> Ordinal = string.CompareOrdinal;

    /// <summary>
    /// The store's file text, byte for byte what the serializer writes of a <see cref="StoreFile"/> with
    /// <see cref="StoreJson.Options"/>: the three sections in that order, each in ordinal key order.
    /// </summary>
    internal ReadOnlySpan<byte> WriteText()
    {
        var text = _text ??= new ArrayBufferWriter<byte>(4096);
        text.ResetWrittenCount();
        var writer = _writer;
        if (writer == null) _writer = writer = new Utf8JsonWriter(text, StoreJson.WriterOptions);
        else writer.Reset(text);
        writer.WriteStartObject();
        WriteSection(writer, StoreJson.Strings, _strings, static (w, v) => w.WriteStringValue(v));
        WriteSection(writer, StoreJson.Ints, _ints, static (w, v) => w.WriteNumberValue(v));
        WriteSection(writer, StoreJson.Floats, _floats, static (w, v) =>
        {
            // As the serializer writes them with named literals allowed: NaN and the infinities as strings.
            if (float.IsFinite(v)) w.WriteNumberValue(v);
            else w.WriteStringValue(float.IsNaN(v) ? "NaN" : v > 0 ? "Infinity" : "-Infinity");
        });
        writer.WriteEndObject();
        writer.Flush();
        Array.Clear(_keys);
        return text.WrittenSpan;
    }

    /// <summary>One section of the file: its name, then its entries in ordinal key order.</summary>
    private void WriteSection<T>(Utf8JsonWriter writer, JsonEncodedText name, Dictionary<string, T> entries, Action<Utf8JsonWriter, T> writeValue)
    {
        var n = entries.Count;
        if (_keys.Length < n) _keys = new string[Math.Max(n, _keys.Length * 2)];
        entries.Keys.CopyTo(_keys, 0);
        _keys.AsSpan(0, n).Sort(Ordinal);
        writer.WritePropertyName(name);
        writer.WriteStartObject();
        for (var i = 0; i < n; i++)
        {
            writer.WritePropertyName(_keys[i]);
            writeValue(writer, entries[_keys[i]]);
        }
        writer.WriteEndObject();
    }

    private void Failed(string reason)
    {
        // One line per streak of failures, not one per save.
        if (LastSaveError == null)
            _log?.Write(LogType.Error, $"Saving the preference store '{_path}' failed ({reason}); progress is kept in memory and the save is tried again at the next save.");
        LastSaveError = reason;
    }

    private void EnsureLoaded(bool opening = false)
    {
        if (_loaded) return;
        _loaded = true;
        Load(_path!, opening);
    }

    private void Load(string path, bool opening)
    {
        byte[]? bytes;
        try
        {
            bytes = BoundedFile.Read(path, MaxFileBytes);
        }
        catch (UnusableFileException e) when (e.NotRegularFile)
        {
            // A FIFO or a device holds no store: moving its name aside changes nothing in it.
            KeepAside(path, "could not be read as this game's store", "it " + e.Fault);
            return;
        }
        catch (UnusableFileException e)
        {
            _unusable = e;
            _keepOffFile = true;
            // Opened, the store throws it and the host says it as it stops; read on first use, the game goes on.
            if (!opening) _log?.Write(LogType.Error, $"Preference store {e.Message}; it is left as it is, and the store starts empty in memory and is not saved over it.");
            return;
        }
        if (bytes == null) return;
        if (bytes.Length > MaxFileBytes)
        {
            KeepAside(path, "could not be read as this game's store", $"it is larger than {(MaxFileBytes >> 20).ToString(System.Globalization.CultureInfo.InvariantCulture)} MiB");
            return;
        }
        string? fault;
        StoreFile? file = null;
        try
        {
            var json = bytes.AsSpan().StartsWith(Utf8Bom) ? bytes.AsSpan(Utf8Bom.Length) : bytes.AsSpan();
            file = JsonSerializer.Deserialize<StoreFile>(json, StoreJson.Options);
            fault = ShapeFault(file);
        }
        catch (JsonException e)
        {
            fault = e.Message;
        }
        if (fault != null)
        {
            KeepAside(path, "could not be read as this game's store", fault);
            return;
        }
        foreach (var kv in file!.strings!) _strings[kv.Key] = kv.Value;
        foreach (var kv in file.ints!) _ints[kv.Key] = kv.Value;
        foreach (var kv in file.floats!) _floats[kv.Key] = kv.Value;
    }

    /// <summary>Why a parsed file is not exactly what <see cref="Save"/> writes; null when it is.</summary>
    private static string? ShapeFault(StoreFile? file)
    {
        if (file == null) return "no store object";
        if (file.strings == null || file.ints == null || file.floats == null) return "a section of 'strings', 'ints' and 'floats' is missing";
        foreach (var kv in file.strings)
        {
            if (kv.Value == null) return $"string entry '{kv.Key}' has no value";
        }
        foreach (var key in file.ints.Keys)
        {
            if (file.strings.ContainsKey(key) || file.floats.ContainsKey(key)) return $"entry '{key}' is in two sections";
        }
        foreach (var key in file.floats.Keys)
        {
            if (file.strings.ContainsKey(key)) return $"entry '{key}' is in two sections";
        }
        return null;
    }

    private void KeepAside(string path, string what, string reason)
    {
        var aside = DamagedFiles.KeepAside(path);
        if (aside == null)
        {
            _keepOffFile = true;
            _log?.Write(LogType.Error, $"Preference store '{path}' {what} ({reason}) and could not be kept aside; it is left untouched and the store starts empty in memory.");
            return;
        }
        KeptAside = aside;
        _log?.Write(LogType.Warning, $"Preference store '{path}' {what} ({reason}); kept as '{aside}', starting empty.");
    }

    internal sealed class StoreFile
    {
        public IDictionary<string, string>? strings { get; set; }
        public IDictionary<string, int>? ints { get; set; }
        public IDictionary<string, float>? floats { get; set; }
    }

    internal static class StoreJson
    {
        public static readonly JsonSerializerOptions Options = new()
        {
            NumberHandling = JsonNumberHandling.AllowNamedFloatingPointLiterals,
            WriteIndented = true,
            // Exactly our shape: no other or differently spelled members, no repeated names.
            UnmappedMemberHandling = JsonUnmappedMemberHandling.Disallow,
            PropertyNameCaseInsensitive = false,
            AllowDuplicateProperties = false,
            TypeInfoResolver = EngineJson.Default,
        };

        /// <summary>The writer settings the serializer takes from <see cref="Options"/>.</summary>
        public static readonly JsonWriterOptions WriterOptions = new()
        {
            Encoder = Options.Encoder,
            Indented = Options.WriteIndented,
            IndentCharacter = Options.IndentCharacter,
            IndentSize = Options.IndentSize,
            NewLine = Options.NewLine,
        };

        public static readonly JsonEncodedText Strings = JsonEncodedText.Encode("strings");
        public static readonly JsonEncodedText Ints = JsonEncodedText.Encode("ints");
        public static readonly JsonEncodedText Floats = JsonEncodedText.Encode("floats");
    }
}
