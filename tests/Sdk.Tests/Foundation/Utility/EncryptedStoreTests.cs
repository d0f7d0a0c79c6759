/*
 * Checks EncryptedStore kind by kind through one table, Cases: a theory receives the name of a
 * kind, looks up its KindCase and runs that case's delegates against a new TestStore. The helpers
 * Single and Array build the rows, including the exact plain keys a write must produce. A second
 * table, DamagedValues, feeds corrupted entries to the readers. The remaining tests cover array
 * lengths, empty texts, rounding, the moment of saving and the codec's own errors.
 */
using System.Security.Cryptography;
using System.Text;
using Engine;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Utility;

public class EncryptedStoreTests
{
    /// <summary>
    /// One row per kind: what a write under "k" stores (the plain keys before hashing), that it reads back, and what
    /// the readers give when nothing is stored.
    /// </summary>
    public sealed record KindCase(
        string[] PlainKeys,
        Action<EncryptedStore, string> Write,
        Action<EncryptedStore, string> AssertReadsBack,
        Action<EncryptedStore, string> AssertReadsDefault);

    /// <summary>
    /// Has to stand above Cases, because static fields are initialized in the order they are
    /// written and the table copies this value. Three different angles let a lost or swapped part
    /// show up as another rotation.
    /// </summary>
    private static readonly Quaternion Turn = Quaternion.Euler(10f, 20f, 30f);

    /// <summary>
    /// A compound value is split into an entry for each part: a Vector2 under "k" makes "k-x" and
    /// "k-y". Quaternion and Rect put their type name in front, and a Quaternion has three entries,
    /// not four. The arguments to Single are the stored value, the default without an argument and
    /// the caller's default. The float samples fit in seven significant digits, so they can be
    /// compared exactly.
    /// </summary>
    private static readonly Dictionary<string, KindCase> Cases = new()
    {
        ["Int"] = Single(-123456, 0, 42, (s, k, v) => s.SetInt(k, v), (s, k) => s.GetInt(k), (s, k, d) => s.GetInt(k, d), "k"),
        ["Float"] = Single(0.1234567f, 0f, 2.5f, (s, k, v) => s.SetFloat(k, v), (s, k) => s.GetFloat(k), (s, k, d) => s.GetFloat(k, d), "k"),
        ["String"] = Single("로봇 {\"a\":1}", "", "d", (s, k, v) => s.SetString(k, v), (s, k) => s.GetString(k), (s, k, d) => s.GetString(k, d), "k"),
        ["Bool"] = Single(true, false, true, (s, k, v) => s.SetBool(k, v), (s, k) => s.GetBool(k), (s, k, d) => s.GetBool(k, d), "k"),
        ["Colour"] = Single(new Color(0.25f, 0.5f, 0.75f, 1f), new Color(0f, 0f, 0f, 0f), new Color(1f, 1f, 1f, 1f),
            (s, k, v) => s.SetColour(k, v), (s, k) => s.GetColour(k), (s, k, d) => s.GetColour(k, d), "k-r", "k-g", "k-b", "k-a"),
        ["Colour32"] = Single(new Color32(1, 128, 255, 0), new Color32(0, 0, 0, 0), new Color32(9, 8, 7, 6),
            (s, k, v) => s.SetColour32(k, v), (s, k) => s.GetColour32(k), (s, k, d) => s.GetColour32(k, d), "k-r", "k-g", "k-b", "k-a"),
        ["Vector2"] = Single(new Vector2(1.5f, -2f), new Vector2(0f, 0f), new Vector2(3f, 4f),
            (s, k, v) => s.SetVector2(k, v), (s, k) => s.GetVector2(k), (s, k, d) => s.GetVector2(k, d), "k-x", "k-y"),
        ["Vector3"] = Single(new Vector3(1.5f, -2f, 1E-05f), new Vector3(0f, 0f, 0f), new Vector3(3f, 4f, 5f),
            (s, k, v) => s.SetVector3(k, v), (s, k) => s.GetVector3(k), (s, k, d) => s.GetVector3(k, d), "k-x", "k-y", "k-z"),
        ["Vector4"] = Single(new Vector4(1.5f, -2f, 0f, 1234567f), new Vector4(0f, 0f, 0f, 0f), new Vector4(3f, 4f, 5f, 6f),
            (s, k, v) => s.SetVector4(k, v), (s, k) => s.GetVector4(k), (s, k, d) => s.GetVector4(k, d), "k-x", "k-y", "k-z", "k-w"),
        ["Quaternion"] = Single(Turn, Quaternion.identity, Quaternion.Euler(0f, 90f, 0f),
            (s, k, v) => s.SetQuaternion(k, v), (s, k) => s.GetQuaternion(k), (s, k, d) => s.GetQuaternion(k, d),
            "Quaternion:k-x", "Quaternion:k-y", "Quaternion:k-z"),
        ["Rect"] = Single(new Rect(1f, 2f, 30f, 40f), new Rect(0f, 0f, 0f, 0f), new Rect(5f, 6f, 7f, 8f),
            (s, k, v) => s.SetRect(k, v), (s, k) => s.GetRect(k), (s, k, d) => s.GetRect(k, d), "Rect:k-x", "Rect:k-y", "Rect:k-z", "Rect:k-w"),

        ["IntArray"] = Array([3, -1], (s, k, v) => s.SetIntArray(k, v), (s, k) => s.GetIntArray(k), "Int", 2, ""),
        ["FloatArray"] = Array([0.5f, 1E-05f], (s, k, v) => s.SetFloatArray(k, v), (s, k) => s.GetFloatArray(k), "Float", 2, ""),
        ["StringArray"] = Array(["가", "b", "c"], (s, k, v) => s.SetStringArray(k, v), (s, k) => s.GetStringArray(k), "String", 3, ""),
        ["BoolArray"] = Array([true, false], (s, k, v) => s.SetBoolArray(k, v), (s, k) => s.GetBoolArray(k), "Bool", 2, ""),
        ["ColourArray"] = Array([new Color(1f, 0f, 0.5f, 1f)], (s, k, v) => s.SetColourArray(k, v), (s, k) => s.GetColourArray(k),
            "Colour", 1, "", "-r", "-g", "-b", "-a"),
        ["Colour32Array"] = Array([new Color32(1, 2, 3, 4), new Color32(255, 0, 0, 255)], (s, k, v) => s.SetColour32Array(k, v),
            (s, k) => s.GetColour32Array(k), "Colour32", 2, "", "-r", "-g", "-b", "-a"),
        ["Vector2Array"] = Array([new Vector2(1f, 2f)], (s, k, v) => s.SetVector2Array(k, v), (s, k) => s.GetVector2Array(k),
            "Vector2", 1, "", "-x", "-y"),
        ["Vector3Array"] = Array([new Vector3(1f, 2f, 3f), new Vector3(-1f, 0f, 0.5f)], (s, k, v) => s.SetVector3Array(k, v),
            (s, k) => s.GetVector3Array(k), "Vector3", 2, "", "-x", "-y", "-z"),
        ["Vector4Array"] = Array([new Vector4(1f, 2f, 3f, 4f)], (s, k, v) => s.SetVector4Array(k, v), (s, k) => s.GetVector4Array(k),
            "Vector4", 1, "", "-x", "-y", "-z", "-w"),
        ["QuaternionArray"] = Array([Turn, Quaternion.identity], (s, k, v) => s.SetQuaternionArray(k, v), (s, k) => s.GetQuaternionArray(k),
            "Quaternion", 2, "Quaternion:", "-x", "-y", "-z"),
        ["RectArray"] = Array([new Rect(1f, 2f, 3f, 4f)], (s, k, v) => s.SetRectArray(k, v), (s, k) => s.GetRectArray(k),
            "Rect", 1, "Rect:", "-x", "-y", "-z", "-w"),
    };

    public static TheoryData<string> Kinds => new(Cases.Keys);

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_writes_its_entries_and_reads_back(string kind)
    {
        var c = Cases[kind];
        var t = new TestStore();
        c.Write(t.Store, "k");
        // Comparing the full sorted lists catches an extra entry as well as a missing or misnamed
        // one.
        Assert.Equal(c.PlainKeys.Select(TestStore.Name).Order(), t.Plain.Keys.Order());
        c.AssertReadsBack(t.Store, "k");
        c.AssertReadsBack(FreshStoreOver(t.Plain), "k");
    }

    [Theory]
    [MemberData(nameof(Kinds))]
    public void Every_kind_reads_its_default_when_missing_and_after_delete_all(string kind)
    {
        var c = Cases[kind];
        var t = new TestStore();
        c.AssertReadsDefault(t.Store, "k");
        c.Write(t.Store, "k");
        // An entry written without encryption, to show that DeleteAll empties the whole store and
        // not just the encrypted entries.
        t.Plain.SetString("PlainEntry", "x");
        t.Store.DeleteAll();
        Assert.Empty(t.Plain.Keys);
        // Reading again after the delete shows that values written or read earlier are not served
        // from memory.
        c.AssertReadsDefault(t.Store, "k");
    }

    [Fact]
    public void A_shorter_array_hides_but_keeps_the_higher_elements()
    {
        var t = new TestStore();
        t.Store.SetIntArray("a", [4, 5, 6]);
        // Rewrites the length to 1 and element 0 to 7, and leaves elements 1 and 2 alone. The four
        // entries are therefore the length and a0 to a2, and a2 still holds 6.
        t.Store.SetIntArray("a", [7]);
        Assert.Equal([7], t.Store.GetIntArray("a"));
        Assert.Equal(6, t.Store.GetInt("PlayerPrefsArray:Int:a2"));
        Assert.Equal(4, t.Plain.Keys.Count());
    }

    [Fact]
    public void Array_reads_take_defaults_for_missing_elements_and_nothing_for_a_missing_or_negative_length()
    {
        var t = new TestStore();
        Assert.Empty(t.Store.GetVector3Array("none"));
        // Writes the array's length entry directly, since SetIntArray could not produce a negative
        // length.
        t.Store.SetInt("PlayerPrefsArray:Int:L:neg", -3);
        Assert.Empty(t.Store.GetIntArray("neg"));

        t.Store.SetVector2Array("v", [new Vector2(1f, 1f), new Vector2(2f, 2f)]);
        // Removes one part of the second element. Its x stays 2 and its y falls back to 0, while
        // the length still counts two elements.
        t.Store.DeleteKey("PlayerPrefsArray:Vector2:v1-y");
        Assert.Equal([new Vector2(1f, 1f), new Vector2(2f, 0f)], t.Store.GetVector2Array("v"));
    }

    [Fact]
    public void Floats_keep_seven_significant_digits()
    {
        var t = new TestStore();
        t.Store.SetFloat("f", 1f / 3f);
        // 1/3 is stored as "0.3333333", which parses to a neighbouring float, so the original
        // value does not come back.
        Assert.Equal(0.3333333f, t.Store.GetFloat("f"));
        Assert.NotEqual(1f / 3f, t.Store.GetFloat("f"));
    }

    [Fact]
    public void An_empty_text_reads_as_missing()
    {
        var t = new TestStore();
        t.Store.SetString("uid", "");
        // The entry does exist, as the cipher text of the empty text with its hash. The readers
        // still treat it as missing and give the caller's default.
        Assert.NotEqual("", t.Raw("uid"));
        Assert.Equal("", t.Store.GetString("uid"));
        Assert.Equal("fallback", t.Store.GetString("uid", "fallback"));
        Assert.Equal(5, t.Store.GetInt("uid", 5));
    }

    private static readonly EncryptedStoreCodec OtherCodec = new(new EncryptedStoreSettings(
        "00000000000000000000000000000000", "7af4f63de14e63d84815381473dd2eaa", [1, 2, 3, 4, 5, 6, 7, 8]));

    /// <summary>
    /// Hands over the names alone; the test looks up the function itself. As a computed property it
    /// may stand above DamagedValues, which is initialized by the time this is read.
    /// </summary>
    public static TheoryData<string> Damages => new(DamagedValues.Keys);

    /// <summary>
    /// "12345" and its 32-character hash make 37 bytes, stored as 48 cipher bytes or 64 Base64
    /// characters. Cutting 16 bytes leaves whole blocks, cutting 5 leaves 43 bytes, and cutting 3
    /// characters leaves 61, which is not valid Base64. The rows built with Encrypt decrypt
    /// properly, so they have to be caught by the later checks on the hash, its letter case and the
    /// UTF-8.
    /// </summary>
    private static readonly Dictionary<string, Func<string>> DamagedValues = new()
    {
        ["first character changed"] = () => Flip(Stored("12345"), 0),
        ["middle character changed"] = () => Flip(Stored("12345"), Stored("12345").Length / 2),
        ["last block changed"] = () => Flip(Stored("12345"), Stored("12345").Length - 3),
        ["a whole block cut off"] = () => Convert.ToBase64String(Convert.FromBase64String(Stored("12345"))[..^16]),
        ["bytes cut mid-block"] = () => Convert.ToBase64String(Convert.FromBase64String(Stored("12345"))[..^5]),
        ["Base64 cut short"] = () => Stored("12345")[..^3],
        ["not Base64"] = () => "this is not Base64!",
        ["written with other secrets"] = () => OtherCodec.EncodeValue("12345"),
        ["plain value without hash"] = () => TestStore.DefaultCodec.Encrypt("12345"),
        ["hash of another text"] = () => TestStore.DefaultCodec.Encrypt("12345" + EncryptedStoreCodec.MakeHash("12346")),
        ["hash in upper case"] = () => TestStore.DefaultCodec.Encrypt("12345" + EncryptedStoreCodec.MakeHash("12345").ToUpperInvariant()),
        ["not UTF-8"] = () => Convert.ToBase64String(TestStore.DefaultCodec.Encrypt(Enumerable.Repeat((byte)0xff, 40).ToArray())),
    };

    [Theory]
    [MemberData(nameof(Damages))]
    public void A_damaged_value_reads_as_the_callers_default(string damage)
    {
        var t = new TestStore();
        t.Plain.SetString(TestStore.Name("k"), DamagedValues[damage]());
        // The raw reader has no default to give and reports damage as the empty text.
        Assert.Equal("", t.Store.GetSecurityValue("k"));
        Assert.Equal(7, t.Store.GetInt("k", 7));
        Assert.Equal("d", t.Store.GetString("k", "d"));
        // Vectors and arrays look under names of their own, such as "k-x", so the bare entry at
        // "k" must not be taken for one of their parts.
        Assert.Equal(new Vector2(1f, 2f), t.Store.GetVector2("k", new Vector2(1f, 2f)));
        Assert.Empty(t.Store.GetIntArray("k"));
    }

    [Fact]
    public void Other_secrets_address_other_entries()
    {
        // The secrets enter the entry name too, so changing them hides existing entries instead of
        // making them read as damaged.
        Assert.NotEqual(TestStore.DefaultCodec.EntryName("", "KEY_PLAY_COUNT"), OtherCodec.EntryName("", "KEY_PLAY_COUNT"));
    }

    [Fact]
    public void Every_write_is_saved_at_once_but_deletes_wait_for_the_next_save()
    {
        using var dir = new TempFolder();
        var path = Path.Combine(dir.Path, PreferenceStore.FileName);
        var t = new TestStore(path);
        t.Store.SetInt("KEY_PLAY_COUNT", 7);
        t.Store.SetRect("r", new Rect(1f, 2f, 3f, 4f));
        // Written on the plain side, between two encrypted writes. It must be in the file by the
        // time the next encrypted write returns.
        t.Plain.SetString("UUID", "plain");
        t.Store.SetString("KEY_TUTORIAL", "True");

        // Opened from the same path, this store knows just what has reached the file, so it shows
        // what was saved without a call to Save.
        var reopened = new TestStore(path);
        Assert.Equal(7, reopened.Store.GetInt("KEY_PLAY_COUNT"));
        Assert.Equal(new Rect(1f, 2f, 3f, 4f), reopened.Store.GetRect("r"));
        Assert.Equal("plain", reopened.Plain.GetString("UUID"));

        t.Store.DeleteKey("KEY_PLAY_COUNT");
        Assert.Equal(0, t.Store.GetInt("KEY_PLAY_COUNT"));
        // The delete is visible in memory but not yet on disk, where a newly opened store still
        // finds 7.
        Assert.Equal(7, new TestStore(path).Store.GetInt("KEY_PLAY_COUNT"));
        t.Store.DeleteAll();
        // Even DeleteAll leaves the file as it was. The Save below is what empties it.
        Assert.Equal("True", new TestStore(path).Store.GetString("KEY_TUTORIAL"));

        t.Store.Save();
        Assert.Empty(new TestStore(path).Plain.Keys);
    }

    [Fact]
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "Checks the store's hash against the format's MD5.")]
    public void Cipher_text_forms_are_the_reverse_of_each_other_and_fail_loudly_on_bad_input()
    {
        var codec = TestStore.DefaultCodec;
        Assert.Equal("로봇", codec.Decrypt(codec.Encrypt("로봇")));
        Assert.Equal([1, 2, 3], codec.Decrypt(codec.Encrypt(new byte[] { 1, 2, 3 })));
        // Decrypt throws on bad input, unlike the store's readers, which answer damage with a
        // default. Text that is not Base64 gives a FormatException, and 5 bytes, less than one
        // cipher block, give a CryptographicException.
        Assert.Throws<FormatException>(() => codec.Decrypt("not Base64!"));
        Assert.ThrowsAny<CryptographicException>(() => codec.Decrypt(new byte[5]));
        // The hash is the MD5 of the UTF-8 bytes in lower-case hex: 16 bytes, so 32 characters
        // whatever the length of the text.
        Assert.Equal(Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes("가"))), EncryptedStoreCodec.MakeHash("가"));
    }

    /// <summary>A second store with its own key material over a copy of the entries: nothing is kept in memory.</summary>
    private static EncryptedStore FreshStoreOver(PreferenceStore source)
    {
        var copy = new PreferenceStore(null);
        foreach (var key in source.Keys) copy.SetString(key, source.GetString(key, ""));
        return new EncryptedStore(new PreferenceStoreBackend(copy), new EncryptedStoreCodec(EncryptedStoreSettings.Default));
    }

    private static string Stored(string text) => TestStore.DefaultCodec.EncodeValue(text);

    /// <summary>
    /// Changes one character to "A", or to "B" where it is already "A", so the result is certain to
    /// differ and is still valid Base64. The damage then has to be noticed after the Base64 step.
    /// </summary>
    private static string Flip(string base64, int index)
    {
        var chars = base64.ToCharArray();
        chars[index] = chars[index] == 'A' ? 'B' : 'A';
        return new string(chars);
    }

    /// <summary>
    /// Builds the row for a kind that holds one value. Both readers are tried in both states: with
    /// a stored value the caller's default must be ignored, and with nothing stored get gives
    /// tableDefault while getOr gives givenDefault. The delegates take store and key as arguments,
    /// so one row serves any number of stores.
    /// </summary>
    private static KindCase Single<T>(T value, T tableDefault, T givenDefault, Action<EncryptedStore, string, T> set,
        Func<EncryptedStore, string, T> get, Func<EncryptedStore, string, T, T> getOr, params string[] keys)
        => new(keys,
            (s, k) => set(s, k, value),
            (s, k) =>
            {
                AssertSame(value, get(s, k));
                AssertSame(value, getOr(s, k, givenDefault));
            },
            (s, k) =>
            {
                AssertSame(tableDefault, get(s, k));
                AssertSame(givenDefault, getOr(s, k, givenDefault));
            });

    /// <summary>
    /// Builds the row for an array kind. Two Vector3 elements should make 1 + 2 × 3 = 7 entries:
    /// the length and three parts each. count must equal the number of values, as the expected
    /// names are made from it.
    /// </summary>
    private static KindCase Array<T>(T[] values, Action<EncryptedStore, string, T[]> set, Func<EncryptedStore, string, T[]> get,
        string typeName, int count, string prefix, params string[] suffixes)
    {
        var keys = new List<string> { "PlayerPrefsArray:" + typeName + ":L:k" };
        for (var i = 0; i < count; i++)
        {
            // Kinds without parts store each element in one entry, and the loop below then adds
            // nothing.
            if (suffixes.Length == 0) keys.Add("PlayerPrefsArray:" + typeName + ":k" + i);
            // The prefix goes before the whole element name but not before the length's: a Rect
            // array under "k" has "Rect:PlayerPrefsArray:Rect:k0-x" next to
            // "PlayerPrefsArray:Rect:L:k".
            foreach (var suffix in suffixes) keys.Add(prefix + "PlayerPrefsArray:" + typeName + ":k" + i + suffix);
        }
        return new([.. keys],
            (s, k) => set(s, k, values),
            (s, k) =>
            {
                var read = get(s, k);
                // Checked first, so a short result fails here with both lengths and not with an
                // index out of range in the loop.
                Assert.Equal(values.Length, read.Length);
                for (var i = 0; i < values.Length; i++) AssertSame(values[i], read[i]);
            },
            (s, k) => Assert.Empty(get(s, k)));
    }

    private static void AssertSame<T>(T expected, T actual)
    {
        // Rotations are compared by the angle between them, since four components rebuilt from
        // three rounded entries need not match digit for digit. Other types must be exactly equal.
        if (expected is Quaternion q && actual is Quaternion r)
            Assert.True(Quaternion.Angle(q, r) < 0.01f, $"{q} and {r} are different rotations");
        else
            Assert.Equal(expected, actual);
    }
}
