using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace TorvaneGames.Utility;

/// <summary>
/// The stored format of the encrypted preference store, shared by every face so that they address the same
/// entries and read each other's values. Entry names are the MD5 of prefix + key + a derived suffix; values are
/// Base64 of AES-256-CBC-PKCS7 over the text followed by the MD5 of the text. Key and IV are fixed per secrets,
/// so this deters casual edits of the save; it is not protection against a determined reader.
/// </summary>
public sealed class EncryptedStoreCodec
{
    public const int KeySize = 256;
    public const int BlockSize = 128;
    public const int HashLength = 32;
    public const int Iterations = 1000;

    /// <summary>Type names used in the array entry names.</summary>
    public const string IntType = "Int", FloatType = "Float", StringType = "String", BoolType = "Bool",
        ColourType = "Colour", Colour32Type = "Colour32", Vector2Type = "Vector2", Vector3Type = "Vector3",
        Vector4Type = "Vector4", QuaternionType = "Quaternion", RectType = "Rect";

    private static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    private readonly string _saltForKey;
    private readonly byte[] _key;
    private readonly byte[] _iv;

    // Entry names and the stored forms of short texts, kept for the codec's life: a game writes the same few keys,
    // flags and counters again and again, and with these a save or a read of a value seen before allocates nothing
    // (the save allocation tests guard it). Faces on engines of other threads share a codec, so these, the cipher
    // and its working room are taken under the lock.
    private const int MaxKept = 4096;
    private const int MaxKeptTextLength = 64;
    private readonly Lock _gate = new();
    private readonly Dictionary<(string Prefix, string Key), string> _names = new();
    private readonly Dictionary<string, string> _values = new(StringComparer.Ordinal);
    private readonly Dictionary<string, string> _texts = new(StringComparer.Ordinal);
    private readonly Aes _aes;
    private byte[] _plain = new byte[128];
    private byte[] _cipher = new byte[128];
    private int _cipherLength;

    public EncryptedStoreCodec(EncryptedStoreSettings settings)
    {
        ArgumentNullException.ThrowIfNull(settings);
        var name = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(settings.NamePassword), settings.Salt,
            Iterations, HashAlgorithmName.SHA1, BlockSize / 8);
        _saltForKey = Convert.ToBase64String(name);
        // Key and IV are the first 48 bytes of one derivation, taken in two pieces.
        var material = Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(settings.KeyPassword), settings.Salt,
            Iterations, HashAlgorithmName.SHA1, KeySize / 8 + BlockSize / 8);
        _key = material[..(KeySize / 8)];
        _iv = material[(KeySize / 8)..];
        _aes = Aes.Create();
        _aes.Key = _key;
    }

    /// <summary>The entry-name suffix: Base64 of the name derivation. A secret: never log it.</summary>
    public string SaltForKey => _saltForKey;

    /// <summary>A copy of the AES key. A secret: never log it.</summary>
    public byte[] Keys => (byte[])_key.Clone();

    /// <summary>A copy of the CBC initialisation vector. A secret: never log it.</summary>
    public byte[] Iv => (byte[])_iv.Clone();

    /// <summary>The codec of <see cref="EncryptedStoreSettings.Current"/>, derived once per settings.</summary>
    public static EncryptedStoreCodec Shared => EncryptedStoreSettings.Current.Codec;

    // ---- hashing and cipher ----

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hexadecimal characters.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "Stored files name their entries by this MD5: the format fixes it.")]
    public static string MakeHash(string original)
        => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(original ?? "")));

    public byte[] Encrypt(byte[] bytesToBeEncrypted)
    {
        ArgumentNullException.ThrowIfNull(bytesToBeEncrypted);
        lock (_gate) return _aes.EncryptCbc(bytesToBeEncrypted, _iv, PaddingMode.PKCS7);
    }

    /// <exception cref="CryptographicException">The input is not a whole number of blocks or its padding is bad.</exception>
    public byte[] Decrypt(byte[] bytesToBeDecrypted)
    {
        ArgumentNullException.ThrowIfNull(bytesToBeDecrypted);
        lock (_gate) return _aes.DecryptCbc(bytesToBeDecrypted, _iv, PaddingMode.PKCS7);
    }

    /// <summary>Base64 of the encrypted UTF-8 bytes.</summary>
    public string Encrypt(string input) => Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(input ?? "")));

    /// <exception cref="FormatException">The input is not Base64.</exception>
    /// <exception cref="CryptographicException">The bytes do not decrypt.</exception>
    /// <exception cref="DecoderFallbackException">The decrypted bytes are not UTF-8.</exception>
    public string Decrypt(string input)
    {
        ArgumentNullException.ThrowIfNull(input);
        return StrictUtf8.GetString(Decrypt(Convert.FromBase64String(input)));
    }

    // ---- entries ----

    /// <summary>The engine-store entry name of <paramref name="key"/>.</summary>
    public string EntryName(string prefix, string key)
    {
        prefix ??= "";
        key ??= "";
        lock (_gate)
        {
            if (_names.TryGetValue((prefix, key), out var kept)) return kept;
        }
        var name = MakeHash(prefix + key + _saltForKey);
        lock (_gate)
        {
            if (_names.Count < MaxKept) _names.TryAdd((prefix, key), name);
        }
        return name;
    }

    /// <summary>The stored form of <paramref name="text"/>: the text and its hash, encrypted, as Base64.</summary>
    public string EncodeValue(string text)
    {
        text ??= "";
        lock (_gate)
        {
            if (_values.TryGetValue(text, out var kept)) return kept;
            var stored = Encode(text);
            if (text.Length <= MaxKeptTextLength && _values.Count < MaxKept) _values.Add(text, stored);
            return stored;
        }
    }

    /// <summary>
    /// <see cref="Encrypt(string)"/> of the text followed by its hash, in the codec's working room, so that only the
    /// result is new, and the platform cipher's own small state for the call. Under the lock.
    /// </summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "Stored files carry this MD5 of their text: the format fixes it.")]
    private string Encode(string text)
    {
        var textLength = Encoding.UTF8.GetByteCount(text);
        var plainLength = textLength + HashLength;
        var length = (plainLength / (BlockSize / 8) + 1) * (BlockSize / 8);
        if (_plain.Length < length)
        {
            _plain = new byte[Math.Max(length, _plain.Length * 2)];
            _cipher = new byte[_plain.Length];
        }
        var plain = _plain;
        Encoding.UTF8.GetBytes(text, plain);
        Span<byte> hash = stackalloc byte[16];
        MD5.HashData(plain.AsSpan(0, textLength), hash);
        const string hex = "0123456789abcdef";
        for (var i = 0; i < hash.Length; i++)
        {
            plain[textLength + 2 * i] = (byte)hex[hash[i] >> 4];
            plain[textLength + 2 * i + 1] = (byte)hex[hash[i] & 0xF];
        }
        _cipherLength = _aes.EncryptCbc(plain.AsSpan(0, plainLength), _iv, _cipher, PaddingMode.PKCS7);
        plain.AsSpan(0, plainLength).Clear();
        var stored = string.Create((_cipherLength + 2) / 3 * 4, this,
            static (chars, codec) => Convert.TryToBase64Chars(codec._cipher.AsSpan(0, codec._cipherLength), chars, out _));
        _cipher.AsSpan(0, _cipherLength).Clear();
        return stored;
    }

    /// <summary>
    /// The text held by a stored value, or null when the value is missing, empty, not Base64, does not decrypt,
    /// is too short or fails its hash. Never throws.
    /// </summary>
    public string? TryDecodeValue(string? stored)
    {
        if (string.IsNullOrEmpty(stored)) return null;
        lock (_gate)
        {
            if (_texts.TryGetValue(stored, out var kept)) return kept;
        }
        var text = Decode(stored);
        if (text != null && text.Length <= MaxKeptTextLength)
        {
            lock (_gate)
            {
                if (_texts.Count < MaxKept) _texts.TryAdd(stored, text);
            }
        }
        return text;
    }

    private string? Decode(string stored)
    {
        string plain;
        try
        {
            plain = Decrypt(stored);
        }
        catch (Exception e) when (e is FormatException or CryptographicException or DecoderFallbackException)
        {
            return null;
        }
        if (plain.Length < HashLength) return null;
        var head = plain[..^HashLength];
        return string.Equals(MakeHash(head), plain[^HashLength..], StringComparison.Ordinal) ? head : null;
    }

    /// <summary>The text held by a stored value; the empty text when there is none or it fails the check.</summary>
    public string DecodeValue(string? stored) => TryDecodeValue(stored) ?? "";

    // ---- composite and array keys ----

    public static string QuaternionKey(string key) => "Quaternion:" + key;

    public static string RectKey(string key) => "Rect:" + key;

    public static string ArrayLengthKey(string typeName, string key) => "PlayerPrefsArray:" + typeName + ":L:" + key;

    public static string ArrayElementKey(string typeName, string key, int index)
        => "PlayerPrefsArray:" + typeName + ":" + key + index.ToString(CultureInfo.InvariantCulture);

    // ---- text forms ----

    public static string FormatInt(int value) => value.ToString(CultureInfo.InvariantCulture);

    /// <summary>Seven significant digits, "." as the point; plain for decimal exponents -4 to 6, else "1E-05" style.</summary>
    public static string FormatFloat(float value) => value.ToString("G7", CultureInfo.InvariantCulture);

    public static string FormatBool(bool value) => value ? "True" : "False";

    public static string FormatByte(byte value) => FormatInt(value);

    public static bool TryParseInt(string? text, out int value)
        => int.TryParse(text, NumberStyles.Integer, CultureInfo.InvariantCulture, out value);

    /// <summary>Any decimal number; "NaN" and infinities (also overflowing numbers) do not count.</summary>
    public static bool TryParseFloat(string? text, out float value)
    {
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out value) && float.IsFinite(value))
            return true;
        value = 0f;
        return false;
    }

    /// <summary>"true" or "false" in any letter case, white space around allowed.</summary>
    public static bool TryParseBool(string? text, out bool value) => bool.TryParse(text, out value);

    /// <summary>An int text of which only the low 8 bits count.</summary>
    public static bool TryParseByte(string? text, out byte value)
    {
        var ok = TryParseInt(text, out var i);
        value = unchecked((byte)i);
        return ok;
    }
}
