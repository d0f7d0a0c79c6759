/*
 * Pins the stored format at two levels: EncryptedStoreCodec on its own (names, cipher text, number
 * and bool texts) and the typed reads and writes of EncryptedStore. Reference vectors from
 * StoreVectors drive the first tests, and the tables further down set the edges of each text
 * format. TestStore joins an encrypted Store to the Plain store beneath it, so a test can write on
 * one side and look at the other.
 */
using System.Globalization;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Utility;

/// <summary>The stored bytes must match what existing saves hold, so these are pinned against openssl's output.</summary>
public class EncryptedStoreFormatTests
{
    public static TheoryData<string, string> EntryNames => StoreVectors.Of("name");

    public static TheoryData<string, string, string> StoredValues => StoreVectors.Values();

    [Theory]
    [MemberData(nameof(EntryNames))]
    public void Entry_names_match_the_reference_derivation(string key, string expected)
    {
        Assert.Equal(expected, TestStore.DefaultCodec.EntryName("", key));
    }

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Typed_writes_store_the_reference_text(string kind, string text, string expected)
    {
        var t = new TestStore();
        Write(t.Store, kind, "k", text);
        Assert.Equal(expected, t.Raw("k"));
    }

    [Theory]
    [MemberData(nameof(StoredValues))]
    public void Reference_texts_read_back_as_the_typed_value(string kind, string text, string stored)
    {
        var t = new TestStore();
        // Puts the reference text straight into the plain store, so this test rests on the reading
        // side alone.
        t.Plain.SetString(TestStore.Name("k"), stored);
        object expected = kind switch
        {
            "int" => int.Parse(text, CultureInfo.InvariantCulture),
            "float" => float.Parse(text, CultureInfo.InvariantCulture),
            "bool" => bool.Parse(text),
            // An empty stored text reads as missing, so the default wins.
            _ => text.Length == 0 ? "default" : text,
        };
        // The bool default is the opposite of the expected value, so a read that fell back to it
        // could not pass.
        object actual = kind switch
        {
            "int" => t.Store.GetInt("k", 99),
            "float" => t.Store.GetFloat("k", 99f),
            "bool" => t.Store.GetBool("k", !(bool)expected),
            _ => t.Store.GetString("k", "default"),
        };
        Assert.Equal(expected, actual);
        Assert.Equal(text, t.Store.GetSecurityValue("k"));
    }

    [Theory]
    // Around the cipher's 16-byte blocks (the 32-character hash included), past the kept length, and texts whose
    // UTF-8 is longer than their characters or holds a lone surrogate.
    [InlineData(0)]
    [InlineData(1)]
    [InlineData(15)]
    [InlineData(16)]
    [InlineData(17)]
    [InlineData(31)]
    [InlineData(32)]
    [InlineData(64)]
    [InlineData(65)]
    [InlineData(300)]
    public void Stored_values_are_the_library_cipher_of_the_text_and_its_hash_first_time_and_kept(int length)
    {
        var codec = new EncryptedStoreCodec(EncryptedStoreSettings.Default);
        // The var pattern just names the string, and length decides the branch. The last character
        // becomes the length's final digit: 15 gives fourteen "a" and a "5", and 0 gives the empty
        // text.
        var ascii = new string('a', length) is var a && length > 0 ? a[..^1] + (char)('0' + length % 10) : "";
        foreach (var text in new[] { ascii, ascii + "로봇", "é😀" + ascii, ascii + "\ud800" })
        {
            // The expected value is built from the separate steps, hash appended and then
            // encrypted, so EncodeValue must equal that plain route however it gets there.
            var expected = codec.Encrypt(text + EncryptedStoreCodec.MakeHash(text));
            Assert.Equal(expected, codec.EncodeValue(text));
            // The second call covers the answer given for a text that was encoded before.
            Assert.Equal(expected, codec.EncodeValue(text));
            // UTF-8 cannot hold a lone surrogate, so it comes back as U+FFFD. "(none)" keeps a
            // failed decode (null) apart from the empty text, which must decode to itself.
            Assert.Equal(text.Replace("\ud800", "\ufffd", StringComparison.Ordinal), codec.TryDecodeValue(codec.EncodeValue(text)) ?? "(none)");
        }
    }

    [Fact]
    public void Same_text_under_two_keys_gives_the_same_stored_value_and_keys_are_case_sensitive()
    {
        var t = new TestStore();
        t.Store.SetString("KEY_PLAY_COUNT", "7");
        t.Store.SetString("key_play_count", "8");
        t.Store.SetString("other", "7");
        // The key is no part of the stored value, so equal texts look equal under different names.
        Assert.Equal(t.Raw("KEY_PLAY_COUNT"), t.Raw("other"));
        Assert.Equal("7", t.Store.GetString("KEY_PLAY_COUNT"));
        Assert.Equal("8", t.Store.GetString("key_play_count"));
    }

    [Fact]
    public void A_name_prefix_moves_every_entry()
    {
        var t = new TestStore();
        t.Store.NamePrefix = "player-1";
        t.Store.SetInt("KEY_LOGIN_STATE", 2);
        // Raw looks under the name without the prefix, where nothing may have been written.
        Assert.Equal("", t.Raw("KEY_LOGIN_STATE"));
        Assert.Equal(2, t.Store.GetInt("KEY_LOGIN_STATE"));
        // The prefix joins the key without a separator before the name is derived. Single also
        // proves that no second entry was made.
        Assert.Equal(TestStore.DefaultCodec.EntryName("", "player-1KEY_LOGIN_STATE"), Assert.Single(t.Plain.Keys));
    }

    /// <summary>
    /// The exponent form starts at 1E+07 and below 0.0001. 12345678 is rounded to 1.234568E+07, so
    /// larger numbers lose digits when stored. NaN has a written form, although TryParseFloat
    /// refuses to read it.
    /// </summary>
    [Theory]
    [InlineData(0.5f, "0.5")]
    [InlineData(0.00001f, "1E-05")]
    [InlineData(0.0001f, "0.0001")]
    [InlineData(-5f, "-5")]
    [InlineData(100f, "100")]
    [InlineData(9999999f, "9999999")]
    [InlineData(10000000f, "1E+07")]
    [InlineData(12345678f, "1.234568E+07")]
    [InlineData(1f / 3f, "0.3333333")]
    [InlineData(float.NaN, "NaN")]
    public void Floats_are_written_with_seven_significant_digits(float value, string expected)
    {
        Assert.Equal(expected, EncryptedStoreCodec.FormatFloat(value));
    }

    /// <summary>
    /// "1,5" is refused instead of being read as 15, and "1e39" is refused because it lies beyond
    /// the range of float. A refused text leaves 0 in the out value.
    /// </summary>
    [Theory]
    [InlineData("1.5", true, 1.5f)]
    [InlineData(" -2.5E-3 ", true, -0.0025f)]
    [InlineData("+1e3", true, 1000f)]
    [InlineData("-5", true, -5f)]
    [InlineData(".25", true, 0.25f)]
    [InlineData("1,5", false, 0f)]
    [InlineData("NaN", false, 0f)]
    [InlineData("Infinity", false, 0f)]
    [InlineData("-Infinity", false, 0f)]
    [InlineData("1e39", false, 0f)]
    [InlineData("True", false, 0f)]
    [InlineData("", false, 0f)]
    public void Float_texts_read_any_invariant_decimal_but_no_nan_or_infinity(string text, bool ok, float expected)
    {
        Assert.Equal(ok, EncryptedStoreCodec.TryParseFloat(text, out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// 2147483648 is one more than int.MaxValue and is refused, not wrapped to a negative number.
    /// </summary>
    [Theory]
    [InlineData(" -5 ", true, -5)]
    [InlineData("+7", true, 7)]
    [InlineData("-2147483648", true, int.MinValue)]
    [InlineData("2147483648", false, 0)]
    [InlineData("1.5", false, 0)]
    [InlineData("1e3", false, 0)]
    [InlineData("True", false, 0)]
    [InlineData("", false, 0)]
    public void Int_texts_read_decimal_32_bit_with_sign_and_white_space(string text, bool ok, int expected)
    {
        Assert.Equal(ok, EncryptedStoreCodec.TryParseInt(text, out var value));
        Assert.Equal(expected, value);
    }

    [Theory]
    [InlineData(" TRUE ", true, true)]
    [InlineData("false", true, false)]
    [InlineData("1", false, false)]
    [InlineData("yes", false, false)]
    [InlineData("", false, false)]
    public void Bool_texts_read_true_or_false_in_any_case(string text, bool ok, bool expected)
    {
        Assert.Equal(ok, EncryptedStoreCodec.TryParseBool(text, out var value));
        Assert.Equal(expected, value);
    }

    /// <summary>
    /// Unlike the int texts, values out of range are accepted and wrapped: 300 - 256 = 44, and -1
    /// becomes 255.
    /// </summary>
    [Theory]
    [InlineData("255", 255)]
    [InlineData("256", 0)]
    [InlineData("-1", 255)]
    [InlineData("300", 44)]
    public void Byte_texts_keep_the_low_8_bits(string text, byte expected)
    {
        Assert.True(EncryptedStoreCodec.TryParseByte(text, out var value));
        Assert.Equal(expected, value);
    }

    [Fact]
    public void Texts_do_not_follow_the_current_culture()
    {
        var saved = CultureInfo.CurrentCulture;
        try
        {
            // German writes a decimal comma, so code that followed the culture would store "0,5"
            // and read "1.25" as 125.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            var t = new TestStore();
            t.Store.SetFloat("f", 0.5f);
            t.Store.SetInt("i", -5);
            Assert.Equal("0.5", t.Store.GetSecurityValue("f"));
            Assert.Equal("-5", t.Store.GetSecurityValue("i"));
            Assert.Equal(0.5f, t.Store.GetFloat("f"));
            t.Store.SetString("s", "1.25");
            Assert.Equal(1.25f, t.Store.GetFloat("s"));
        }
        finally
        {
            // Puts the culture back even after a failed assert, so it cannot leak into code that
            // runs later on this thread.
            CultureInfo.CurrentCulture = saved;
        }
    }

    [Fact]
    public void An_int_entry_reads_as_float_and_text_but_not_as_bool()
    {
        // An entry carries no mark of its type: each reader parses the same text, and one that
        // cannot gives the caller's default. "-5" is no bool, so both defaults come back
        // unchanged, and "True" is no int, so the read gives 3.
        var t = new TestStore();
        t.Store.SetInt("k", -5);
        Assert.Equal("-5", t.Store.GetString("k"));
        Assert.Equal(-5f, t.Store.GetFloat("k"));
        Assert.True(t.Store.GetBool("k", true));
        Assert.False(t.Store.GetBool("k", false));
        t.Store.SetBool("b", true);
        Assert.Equal(3, t.Store.GetInt("b", 3));
    }

    [Fact]
    public void Settings_never_show_their_secrets()
    {
        var text = EncryptedStoreSettings.Default.ToString();
        // Looking for the opening characters of each secret also catches a shortened print.
        Assert.DoesNotContain("b8e2a6c0", text, StringComparison.Ordinal);
        Assert.DoesNotContain("7a5c1e9b", text, StringComparison.Ordinal);
        Assert.DoesNotContain("5a71036c", text, StringComparison.OrdinalIgnoreCase);
    }

    /// <summary>
    /// Turns a vector's text into the typed call for its kind. A kind other than int, float or bool
    /// is written as a string.
    /// </summary>
    private static void Write(EncryptedStore store, string kind, string key, string text)
    {
        switch (kind)
        {
            case "int": store.SetInt(key, int.Parse(text, CultureInfo.InvariantCulture)); break;
            case "float": store.SetFloat(key, float.Parse(text, CultureInfo.InvariantCulture)); break;
            case "bool": store.SetBool(key, bool.Parse(text)); break;
            default: store.SetString(key, text); break;
        }
    }
}
