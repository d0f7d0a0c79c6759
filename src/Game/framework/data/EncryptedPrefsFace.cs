using Engine;
using TorvaneGames.Utility;

namespace Game.Framework.Data;

/// <summary>
/// The members of an encrypted preference face, written once for <see cref="BF_PlayerPrefs"/> and its twin.
/// Each face is its own closed type, so each keeps its own name prefix over the same codec, secrets and stored
/// format, and every face reads the others' values. Every write saves the engine's store at once; deletes are
/// saved by the next write or <see cref="Save"/>. A missing, damaged or tampered value reads as the caller's default.
/// </summary>
public abstract class EncryptedPrefsFace<TFace> where TFace : EncryptedPrefsFace<TFace>
{
    // Each engine has its own face: its name prefix and the damaged entries it already reported.
    private sealed class Face
    {
        public readonly EncryptedStore Store = new(PlayerPrefsBackend.Instance);
    }

    private static EncryptedStore Store => EngineContext.Current.Singletons.GetOrCreate(static () => new Face()).Store;

    private protected EncryptedPrefsFace()
    {
    }

    /// <summary>AES key size in bits.</summary>
    public const int mKeySize = EncryptedStoreCodec.KeySize;

    /// <summary>AES block size in bits (also the IV length and the name-suffix derivation length, in bytes, over 8).</summary>
    public const int mBlockSize = EncryptedStoreCodec.BlockSize;

    /// <summary>Characters of the integrity hash at the end of every plain value.</summary>
    public const int mHashLen = EncryptedStoreCodec.HashLength;

    /// <summary>Put in front of every key before hashing. Left empty, so entry names depend on the key alone.</summary>
    public static string mUserID
    {
        get => Store.NamePrefix;
        set => Store.NamePrefix = value;
    }

    public static readonly string mUserName = "";

    /// <summary>The entry-name suffix derived from the current settings (read-only; never logged).</summary>
    public static string mSaltForKey => EncryptedStoreCodec.Shared.SaltForKey;

    /// <summary>A copy of the 32-byte AES key derived from the current settings (read-only; never logged).</summary>
    public static byte[] mKeys => EncryptedStoreCodec.Shared.Keys;

    /// <summary>A copy of the 16-byte CBC initialisation vector derived from the current settings (read-only; never logged).</summary>
    public static byte[] mIv => EncryptedStoreCodec.Shared.Iv;

    public static string MakeHash(string _original) => EncryptedStoreCodec.MakeHash(_original);

    public static byte[] Encrypt(byte[] _bytesToBeEncrypted) => EncryptedStoreCodec.Shared.Encrypt(_bytesToBeEncrypted);

    public static byte[] Decrypt(byte[] _bytesToBeDecrypted) => EncryptedStoreCodec.Shared.Decrypt(_bytesToBeDecrypted);

    public static string Encrypt(string _input) => EncryptedStoreCodec.Shared.Encrypt(_input);

    public static string Decrypt(string _input) => EncryptedStoreCodec.Shared.Decrypt(_input);

    public static void SetSecurityValue(string _key, string _value) => Store.SetSecurityValue(_key, _value);

    public static string GetSecurityValue(string _key) => Store.GetSecurityValue(_key);

    public static void Save() => Store.Save();

    public static void DeleteKey(string _key) => Store.DeleteKey(_key);

    /// <summary>Deletes every entry of the engine's preference store, plain entries included.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    public static void SetInt(string _key, int _value) => Store.SetInt(_key, _value);

    public static int GetInt(string _key) => Store.GetInt(_key);

    public static int GetInt(string _key, int _defaultValue) => Store.GetInt(_key, _defaultValue);

    public static void SetIntArray(string _key, int[] _value) => Store.SetIntArray(_key, _value);

    public static int[] GetIntArray(string _key) => Store.GetIntArray(_key);

    public static void SetFloat(string _key, float _value) => Store.SetFloat(_key, _value);

    public static float GetFloat(string _key) => Store.GetFloat(_key);

    public static float GetFloat(string _key, float _defaultValue) => Store.GetFloat(_key, _defaultValue);

    public static void SetFloatArray(string _key, float[] _value) => Store.SetFloatArray(_key, _value);

    public static float[] GetFloatArray(string _key) => Store.GetFloatArray(_key);

    public static void SetString(string _key, string _value) => Store.SetString(_key, _value);

    public static string GetString(string _key) => Store.GetString(_key);

    public static string GetString(string _key, string _defaultValue) => Store.GetString(_key, _defaultValue);

    public static void SetStringArray(string _key, string[] _value) => Store.SetStringArray(_key, _value);

    public static string[] GetStringArray(string _key) => Store.GetStringArray(_key);

    public static void SetBool(string _key, bool _value) => Store.SetBool(_key, _value);

    public static bool GetBool(string _key) => Store.GetBool(_key);

    public static bool GetBool(string _key, bool _defaultValue) => Store.GetBool(_key, _defaultValue);

    public static void SetBoolArray(string _key, bool[] _value) => Store.SetBoolArray(_key, _value);

    public static bool[] GetBoolArray(string _key) => Store.GetBoolArray(_key);

    public static void SetColour(string _key, Color _value) => Store.SetColour(_key, _value);

    public static Color GetColour(string _key) => Store.GetColour(_key);

    public static Color GetColour(string _key, Color _defaultValue) => Store.GetColour(_key, _defaultValue);

    public static void SetColourArray(string _key, Color[] _value) => Store.SetColourArray(_key, _value);

    public static Color[] GetColourArray(string _key) => Store.GetColourArray(_key);

    public static void SetColour32(string _key, Color32 _value) => Store.SetColour32(_key, _value);

    public static Color32 GetColour32(string _key) => Store.GetColour32(_key);

    public static Color32 GetColour32(string _key, Color32 _defaultValue) => Store.GetColour32(_key, _defaultValue);

    public static void SetColour32Array(string _key, Color32[] _value) => Store.SetColour32Array(_key, _value);

    public static Color32[] GetColour32Array(string _key) => Store.GetColour32Array(_key);

    public static void SetVector2(string _key, Vector2 _value) => Store.SetVector2(_key, _value);

    public static Vector2 GetVector2(string _key) => Store.GetVector2(_key);

    public static Vector2 GetVector2(string _key, Vector2 _defaultValue) => Store.GetVector2(_key, _defaultValue);

    public static void SetVector2Array(string _key, Vector2[] _value) => Store.SetVector2Array(_key, _value);

    public static Vector2[] GetVector2Array(string _key) => Store.GetVector2Array(_key);

    public static void SetVector3(string _key, Vector3 _value) => Store.SetVector3(_key, _value);

    public static Vector3 GetVector3(string _key) => Store.GetVector3(_key);

    public static Vector3 GetVector3(string _key, Vector3 _defaultValue) => Store.GetVector3(_key, _defaultValue);

    public static void SetVector3Array(string _key, Vector3[] _value) => Store.SetVector3Array(_key, _value);

    public static Vector3[] GetVector3Array(string _key) => Store.GetVector3Array(_key);

    public static void SetVector4(string _key, Vector4 _value) => Store.SetVector4(_key, _value);

    public static Vector4 GetVector4(string _key) => Store.GetVector4(_key);

    public static Vector4 GetVector4(string _key, Vector4 _defaultValue) => Store.GetVector4(_key, _defaultValue);

    public static void SetVector4Array(string _key, Vector4[] _value) => Store.SetVector4Array(_key, _value);

    public static Vector4[] GetVector4Array(string _key) => Store.GetVector4Array(_key);

    public static void SetQuaternion(string _key, Quaternion _value) => Store.SetQuaternion(_key, _value);

    public static Quaternion GetQuaternion(string _key) => Store.GetQuaternion(_key);

    public static Quaternion GetQuaternion(string _key, Quaternion _defaultValue) => Store.GetQuaternion(_key, _defaultValue);

    public static void SetQuaternionArray(string _key, Quaternion[] _value) => Store.SetQuaternionArray(_key, _value);

    public static Quaternion[] GetQuaternionArray(string _key) => Store.GetQuaternionArray(_key);

    public static void SetRect(string _key, Rect _value) => Store.SetRect(_key, _value);

    public static Rect GetRect(string _key) => Store.GetRect(_key);

    public static Rect GetRect(string _key, Rect _defaultValue) => Store.GetRect(_key, _defaultValue);

    public static void SetRectArray(string _key, Rect[] _value) => Store.SetRectArray(_key, _value);

    public static Rect[] GetRectArray(string _key) => Store.GetRectArray(_key);
}
