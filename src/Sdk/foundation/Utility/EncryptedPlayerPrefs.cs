/*
 * Forwards typed preference calls to the encrypted store of whichever engine is current at the
 * time of the call. The store sits in a Face kept in that engine's singleton registry and made on
 * first use, so nothing is held in static fields here. Keys and values are passed on unchanged;
 * prefix, hashing and value format are the store's and codec's work. The hash and cipher helpers
 * go straight to the codec and need no engine.
 */
using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// The SDK's face of the encrypted preference store in the engine's preference store. It shares secrets, entry
/// names and value format with the game framework's face, so a value written through one reads through the other.
/// Every write saves the engine's store at once; deletes are saved by the next write or <see cref="Save"/>.
/// </summary>
public static class EncryptedPlayerPrefs
{
    // Each engine has its own face: its name prefix and the damaged entries it already reported.
    private sealed class Face
    {
        /// <summary>
        /// The name prefix lives in this store object, so setting UniqueId under one engine leaves
        /// the others' prefixes alone.
        /// </summary>
        public readonly EncryptedStore Store = new(PlayerPrefsBackend.Instance);
    }

    /// <summary>
    /// Looked up on each call rather than cached, because the current engine can differ between two
    /// calls; a static field would tie hosts running side by side to one store.
    /// </summary>
    private static EncryptedStore Store => EngineContext.Current.Singletons.GetOrCreate(static () => new Face()).Store;

    /// <summary>Put in front of every key before hashing. Left empty, so this face shares the framework's entries.</summary>
    public static string UniqueId
    {
        get => Store.NamePrefix;
        // The prefix is part of the entry name, so values written under one prefix are not found
        // under another. Set it before the first read or write, and keep it the same between runs.
        set => Store.NamePrefix = value;
    }

    /// <summary>
    /// Hashes the text exactly as given; UniqueId is not added here.
    /// </summary>
    public static string MakeHash(string original) => EncryptedStoreCodec.MakeHash(original);

    /// <summary>
    /// Works on the caller's bytes alone and stores nothing. Decrypt below is its counterpart, and
    /// the string overloads pair up in the same way.
    /// </summary>
    public static byte[] Encrypt(byte[] bytesToBeEncrypted) => EncryptedStoreCodec.Shared.Encrypt(bytesToBeEncrypted);

    public static byte[] Decrypt(byte[] bytesToBeDecrypted) => EncryptedStoreCodec.Shared.Decrypt(bytesToBeDecrypted);

    public static string Encrypt(string input) => EncryptedStoreCodec.Shared.Encrypt(input);

    public static string Decrypt(string input) => EncryptedStoreCodec.Shared.Decrypt(input);

    public static void SetSecurityValue(string key, string value) => Store.SetSecurityValue(key, value);

    public static string GetSecurityValue(string key) => Store.GetSecurityValue(key);

    /// <summary>
    /// Needed after DeleteKey or DeleteAll when no write follows, or the removal may not be kept.
    /// </summary>
    public static void Save() => Store.Save();

    public static void DeleteKey(string key) => Store.DeleteKey(key);

    /// <summary>Deletes every entry of the engine's preference store, plain entries included.</summary>
    public static void DeleteAll() => Store.DeleteAll();

    public static void SetInt(string key, int value) => Store.SetInt(key, value);

    /// <summary>
    /// Without a default argument the store decides what a missing entry reads as; the overload
    /// below passes the caller's own fallback instead.
    /// </summary>
    public static int GetInt(string key) => Store.GetInt(key);

    public static int GetInt(string key, int defaultValue) => Store.GetInt(key, defaultValue);

    public static void SetIntArray(string key, int[] value) => Store.SetIntArray(key, value);

    /// <summary>
    /// The array getters take no default, so the result for a missing entry is the store's choice
    /// throughout.
    /// </summary>
    public static int[] GetIntArray(string key) => Store.GetIntArray(key);

    public static void SetFloat(string key, float value) => Store.SetFloat(key, value);

    public static float GetFloat(string key) => Store.GetFloat(key);

    public static float GetFloat(string key, float defaultValue) => Store.GetFloat(key, defaultValue);

    public static void SetFloatArray(string key, float[] value) => Store.SetFloatArray(key, value);

    public static float[] GetFloatArray(string key) => Store.GetFloatArray(key);

    /// <summary>
    /// No type marker is added to the key here, so give values of different types different keys.
    /// </summary>
    public static void SetString(string key, string value) => Store.SetString(key, value);

    public static string GetString(string key) => Store.GetString(key);

    public static string GetString(string key, string defaultValue) => Store.GetString(key, defaultValue);

    public static void SetStringArray(string key, string[] value) => Store.SetStringArray(key, value);

    public static string[] GetStringArray(string key) => Store.GetStringArray(key);

    public static void SetBool(string key, bool value) => Store.SetBool(key, value);

    public static bool GetBool(string key) => Store.GetBool(key);

    public static bool GetBool(string key, bool defaultValue) => Store.GetBool(key, defaultValue);

    public static void SetBoolArray(string key, bool[] value) => Store.SetBoolArray(key, value);

    public static bool[] GetBoolArray(string key) => Store.GetBoolArray(key);

    public static void SetColour(string key, Color value) => Store.SetColour(key, value);

    public static Color GetColour(string key) => Store.GetColour(key);

    public static Color GetColour(string key, Color defaultValue) => Store.GetColour(key, defaultValue);

    public static void SetColourArray(string key, Color[] value) => Store.SetColourArray(key, value);

    public static Color[] GetColourArray(string key) => Store.GetColourArray(key);

    /// <summary>
    /// Color32 holds byte channels where Color holds floats, and nothing here converts between
    /// them; read an entry back with the same family of methods that wrote it.
    /// </summary>
    public static void SetColour32(string key, Color32 value) => Store.SetColour32(key, value);

    public static Color32 GetColour32(string key) => Store.GetColour32(key);

    public static Color32 GetColour32(string key, Color32 defaultValue) => Store.GetColour32(key, defaultValue);

    public static void SetColour32Array(string key, Color32[] value) => Store.SetColour32Array(key, value);

    public static Color32[] GetColour32Array(string key) => Store.GetColour32Array(key);

    /// <summary>
    /// The value types follow one pattern of five calls: set, get, get with a default, array set
    /// and array get. A new type needs the same five on the store first, since this class only
    /// forwards.
    /// </summary>
    public static void SetVector2(string key, Vector2 value) => Store.SetVector2(key, value);

    public static Vector2 GetVector2(string key) => Store.GetVector2(key);

    public static Vector2 GetVector2(string key, Vector2 defaultValue) => Store.GetVector2(key, defaultValue);

    public static void SetVector2Array(string key, Vector2[] value) => Store.SetVector2Array(key, value);

    public static Vector2[] GetVector2Array(string key) => Store.GetVector2Array(key);

    public static void SetVector3(string key, Vector3 value) => Store.SetVector3(key, value);

    public static Vector3 GetVector3(string key) => Store.GetVector3(key);

    public static Vector3 GetVector3(string key, Vector3 defaultValue) => Store.GetVector3(key, defaultValue);

    public static void SetVector3Array(string key, Vector3[] value) => Store.SetVector3Array(key, value);

    public static Vector3[] GetVector3Array(string key) => Store.GetVector3Array(key);

    public static void SetVector4(string key, Vector4 value) => Store.SetVector4(key, value);

    public static Vector4 GetVector4(string key) => Store.GetVector4(key);

    public static Vector4 GetVector4(string key, Vector4 defaultValue) => Store.GetVector4(key, defaultValue);

    public static void SetVector4Array(string key, Vector4[] value) => Store.SetVector4Array(key, value);

    public static Vector4[] GetVector4Array(string key) => Store.GetVector4Array(key);

    /// <summary>
    /// Has its own calls although a quaternion has four components like Vector4; the value is
    /// passed on as it is, without being normalised here.
    /// </summary>
    public static void SetQuaternion(string key, Quaternion value) => Store.SetQuaternion(key, value);

    public static Quaternion GetQuaternion(string key) => Store.GetQuaternion(key);

    public static Quaternion GetQuaternion(string key, Quaternion defaultValue) => Store.GetQuaternion(key, defaultValue);

    public static void SetQuaternionArray(string key, Quaternion[] value) => Store.SetQuaternionArray(key, value);

    public static Quaternion[] GetQuaternionArray(string key) => Store.GetQuaternionArray(key);

    public static void SetRect(string key, Rect value) => Store.SetRect(key, value);

    public static Rect GetRect(string key) => Store.GetRect(key);

    public static Rect GetRect(string key, Rect defaultValue) => Store.GetRect(key, defaultValue);

    public static void SetRectArray(string key, Rect[] value) => Store.SetRectArray(key, value);

    public static Rect[] GetRectArray(string key) => Store.GetRectArray(key);
}
