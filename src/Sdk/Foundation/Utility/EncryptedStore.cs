using Engine;
using static TorvaneGames.Utility.EncryptedStoreCodec;

namespace TorvaneGames.Utility;

/// <summary>
/// The encrypted preference store over a plain backend: typed values, composite values (one entry per
/// component) and arrays (one entry per element and one for the length). The static faces of the store are
/// one-line delegations to an instance of this class, so they cannot drift apart.
/// Every write saves the backend at once; deletes do not save. Nothing is cached: other faces write the same
/// entries. A stored value that fails to decode reads as missing, so every reader yields the caller's default.
/// </summary>
public sealed class EncryptedStore
{
    private readonly IPreferenceBackend _backend;
    private readonly EncryptedStoreCodec? _codec;
    private readonly HashSet<string> _reportedDamaged = new(StringComparer.Ordinal);
    private string _namePrefix = "";

    /// <param name="codec">The format's key material; null follows <see cref="EncryptedStoreCodec.Shared"/>.</param>
    public EncryptedStore(IPreferenceBackend backend, EncryptedStoreCodec? codec = null)
    {
        _backend = backend ?? throw new ArgumentNullException(nameof(backend));
        _codec = codec;
    }

    public EncryptedStoreCodec Codec => _codec ?? Shared;

    /// <summary>Put in front of every key before hashing; empty in every face, so they share entries.</summary>
    public string NamePrefix
    {
        get => _namePrefix;
        set => _namePrefix = value ?? "";
    }

    // ---- core ----

    public void SetSecurityValue(string key, string value)
    {
        var codec = Codec;
        var name = codec.EntryName(_namePrefix, key);
        _backend.SetString(name, codec.EncodeValue(value));
        _backend.Save();
        lock (_reportedDamaged) _reportedDamaged.Remove(name);
    }

    /// <summary>The stored text of <paramref name="key"/>; the empty text when there is none or it fails the check.</summary>
    public string GetSecurityValue(string key)
    {
        var codec = Codec;
        var name = codec.EntryName(_namePrefix, key);
        var stored = _backend.GetString(name);
        var text = codec.TryDecodeValue(stored);
        if (text != null) return text;
        if (!string.IsNullOrEmpty(stored)) ReportDamaged(key, name);
        return "";
    }

    public void DeleteKey(string key) => _backend.DeleteKey(Codec.EntryName(_namePrefix, key));

    /// <summary>Deletes every entry of the backend, plain entries of other owners included.</summary>
    public void DeleteAll() => _backend.DeleteAll();

    public void Save() => _backend.Save();

    // ---- single values ----

    public void SetInt(string key, int value) => SetSecurityValue(key, FormatInt(value));

    public int GetInt(string key) => GetInt(key, 0);

    public int GetInt(string key, int defaultValue) => TryParseInt(GetSecurityValue(key), out var v) ? v : defaultValue;

    public void SetFloat(string key, float value) => SetSecurityValue(key, FormatFloat(value));

    public float GetFloat(string key) => GetFloat(key, 0f);

    public float GetFloat(string key, float defaultValue) => TryParseFloat(GetSecurityValue(key), out var v) ? v : defaultValue;

    public void SetString(string key, string value) => SetSecurityValue(key, value);

    public string GetString(string key) => GetString(key, "");

    /// <summary>An empty stored text is indistinguishable from a missing one and yields the default.</summary>
    public string GetString(string key, string defaultValue)
    {
        var text = GetSecurityValue(key);
        return text.Length == 0 ? defaultValue : text;
    }

    public void SetBool(string key, bool value) => SetSecurityValue(key, FormatBool(value));

    public bool GetBool(string key) => GetBool(key, false);

    public bool GetBool(string key, bool defaultValue) => TryParseBool(GetSecurityValue(key), out var v) ? v : defaultValue;

    // ---- composite values ----

    public void SetColour(string key, Color value)
    {
        SetFloat(key + "-r", value.r);
        SetFloat(key + "-g", value.g);
        SetFloat(key + "-b", value.b);
        SetFloat(key + "-a", value.a);
    }

    public Color GetColour(string key) => GetColour(key, new Color(0f, 0f, 0f, 0f));

    public Color GetColour(string key, Color defaultValue) => new(
        GetFloat(key + "-r", defaultValue.r),
        GetFloat(key + "-g", defaultValue.g),
        GetFloat(key + "-b", defaultValue.b),
        GetFloat(key + "-a", defaultValue.a));

    public void SetColour32(string key, Color32 value)
    {
        SetSecurityValue(key + "-r", FormatByte(value.r));
        SetSecurityValue(key + "-g", FormatByte(value.g));
        SetSecurityValue(key + "-b", FormatByte(value.b));
        SetSecurityValue(key + "-a", FormatByte(value.a));
    }

    public Color32 GetColour32(string key) => GetColour32(key, new Color32(0, 0, 0, 0));

    public Color32 GetColour32(string key, Color32 defaultValue) => new(
        GetByte(key + "-r", defaultValue.r),
        GetByte(key + "-g", defaultValue.g),
        GetByte(key + "-b", defaultValue.b),
        GetByte(key + "-a", defaultValue.a));

    public void SetVector2(string key, Vector2 value)
    {
        SetFloat(key + "-x", value.x);
        SetFloat(key + "-y", value.y);
    }

    public Vector2 GetVector2(string key) => GetVector2(key, new Vector2(0f, 0f));

    public Vector2 GetVector2(string key, Vector2 defaultValue) => new(
        GetFloat(key + "-x", defaultValue.x),
        GetFloat(key + "-y", defaultValue.y));

    public void SetVector3(string key, Vector3 value)
    {
        SetFloat(key + "-x", value.x);
        SetFloat(key + "-y", value.y);
        SetFloat(key + "-z", value.z);
    }

    public Vector3 GetVector3(string key) => GetVector3(key, new Vector3(0f, 0f, 0f));

    public Vector3 GetVector3(string key, Vector3 defaultValue) => new(
        GetFloat(key + "-x", defaultValue.x),
        GetFloat(key + "-y", defaultValue.y),
        GetFloat(key + "-z", defaultValue.z));

    public void SetVector4(string key, Vector4 value)
    {
        SetFloat(key + "-x", value.x);
        SetFloat(key + "-y", value.y);
        SetFloat(key + "-z", value.z);
        SetFloat(key + "-w", value.w);
    }

    public Vector4 GetVector4(string key) => GetVector4(key, new Vector4(0f, 0f, 0f, 0f));

    public Vector4 GetVector4(string key, Vector4 defaultValue) => new(
        GetFloat(key + "-x", defaultValue.x),
        GetFloat(key + "-y", defaultValue.y),
        GetFloat(key + "-z", defaultValue.z),
        GetFloat(key + "-w", defaultValue.w));

    /// <summary>Stored as its Euler angles, so it reads back as the same rotation, not always the same four numbers.</summary>
    public void SetQuaternion(string key, Quaternion value) => SetVector3(QuaternionKey(key), value.eulerAngles);

    public Quaternion GetQuaternion(string key) => GetQuaternion(key, Quaternion.identity);

    public Quaternion GetQuaternion(string key, Quaternion defaultValue)
        => Quaternion.Euler(GetVector3(QuaternionKey(key), defaultValue.eulerAngles));

    public void SetRect(string key, Rect value)
        => SetVector4(RectKey(key), new Vector4(value.x, value.y, value.width, value.height));

    public Rect GetRect(string key) => GetRect(key, new Rect(0f, 0f, 0f, 0f));

    public Rect GetRect(string key, Rect defaultValue)
    {
        var v = GetVector4(RectKey(key), new Vector4(defaultValue.x, defaultValue.y, defaultValue.width, defaultValue.height));
        return new Rect(v.x, v.y, v.z, v.w);
    }

    // ---- arrays ----

    public void SetIntArray(string key, int[] value) => SetArray(IntType, key, value, static (s, k, v) => s.SetInt(k, v));

    public int[] GetIntArray(string key) => GetArray(IntType, key, static (s, k) => s.GetInt(k));

    public void SetFloatArray(string key, float[] value) => SetArray(FloatType, key, value, static (s, k, v) => s.SetFloat(k, v));

    public float[] GetFloatArray(string key) => GetArray(FloatType, key, static (s, k) => s.GetFloat(k));

    public void SetStringArray(string key, string[] value) => SetArray(StringType, key, value, static (s, k, v) => s.SetString(k, v));

    public string[] GetStringArray(string key) => GetArray(StringType, key, static (s, k) => s.GetString(k));

    public void SetBoolArray(string key, bool[] value) => SetArray(BoolType, key, value, static (s, k, v) => s.SetBool(k, v));

    public bool[] GetBoolArray(string key) => GetArray(BoolType, key, static (s, k) => s.GetBool(k));

    public void SetColourArray(string key, Color[] value) => SetArray(ColourType, key, value, static (s, k, v) => s.SetColour(k, v));

    public Color[] GetColourArray(string key) => GetArray(ColourType, key, static (s, k) => s.GetColour(k));

    public void SetColour32Array(string key, Color32[] value) => SetArray(Colour32Type, key, value, static (s, k, v) => s.SetColour32(k, v));

    public Color32[] GetColour32Array(string key) => GetArray(Colour32Type, key, static (s, k) => s.GetColour32(k));

    public void SetVector2Array(string key, Vector2[] value) => SetArray(Vector2Type, key, value, static (s, k, v) => s.SetVector2(k, v));

    public Vector2[] GetVector2Array(string key) => GetArray(Vector2Type, key, static (s, k) => s.GetVector2(k));

    public void SetVector3Array(string key, Vector3[] value) => SetArray(Vector3Type, key, value, static (s, k, v) => s.SetVector3(k, v));

    public Vector3[] GetVector3Array(string key) => GetArray(Vector3Type, key, static (s, k) => s.GetVector3(k));

    public void SetVector4Array(string key, Vector4[] value) => SetArray(Vector4Type, key, value, static (s, k, v) => s.SetVector4(k, v));

    public Vector4[] GetVector4Array(string key) => GetArray(Vector4Type, key, static (s, k) => s.GetVector4(k));

    public void SetQuaternionArray(string key, Quaternion[] value) => SetArray(QuaternionType, key, value, static (s, k, v) => s.SetQuaternion(k, v));

    public Quaternion[] GetQuaternionArray(string key) => GetArray(QuaternionType, key, static (s, k) => s.GetQuaternion(k));

    public void SetRectArray(string key, Rect[] value) => SetArray(RectType, key, value, static (s, k, v) => s.SetRect(k, v));

    public Rect[] GetRectArray(string key) => GetArray(RectType, key, static (s, k) => s.GetRect(k));

    // A shorter array written over a longer one leaves the higher elements stored; the length entry hides them.
    private void SetArray<T>(string typeName, string key, T[] values, Action<EncryptedStore, string, T> set)
    {
        ArgumentNullException.ThrowIfNull(values);
        SetInt(ArrayLengthKey(typeName, key), values.Length);
        for (var i = 0; i < values.Length; i++) set(this, ArrayElementKey(typeName, key, i), values[i]);
    }

    private T[] GetArray<T>(string typeName, string key, Func<EncryptedStore, string, T> get)
    {
        var length = GetInt(ArrayLengthKey(typeName, key));
        if (length <= 0) return [];
        var result = new T[length];
        for (var i = 0; i < length; i++) result[i] = get(this, ArrayElementKey(typeName, key, i));
        return result;
    }

    private byte GetByte(string key, byte defaultValue) => TryParseByte(GetSecurityValue(key), out var v) ? v : defaultValue;

    private void ReportDamaged(string key, string name)
    {
        // Once per damaged entry until it is written again: some values are read every frame.
        lock (_reportedDamaged)
        {
            if (!_reportedDamaged.Add(name)) return;
        }
        Debug.LogWarning($"Encrypted preference \"{key}\" is damaged and reads as missing; the default is used.");
    }
}
