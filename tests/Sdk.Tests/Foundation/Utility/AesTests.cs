/*
 * Checks AES.Encode and AES.Decode against reference vectors and in a round trip, and checks that
 * both answer unusable input with the empty text instead of an exception. The key and IV come from
 * the "aeskey" vector and are shared through KeyAndIv.
 */
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Utility;

public class AesTests
{
    public static TheoryData<string, string> Vectors => StoreVectors.Of("aes");

    private static readonly (string Key, string Iv) KeyAndIv = ReadKey();

    [Theory]
    [MemberData(nameof(Vectors))]
    public void Encodes_like_the_reference_cipher_and_decodes_back(string text, string expected)
    {
        Assert.Equal(expected, AES.Encode(text, KeyAndIv.Iv, KeyAndIv.Key));
        Assert.Equal(text, AES.Decode(expected, KeyAndIv.Iv, KeyAndIv.Key));
    }

    [Fact]
    public void A_32_byte_key_selects_AES_256()
    {
        // The 32 bytes 0 to 31. Text and IV stay the same, so a different result can come from
        // nothing but the key.
        var key = Convert.ToBase64String(Enumerable.Range(0, 32).Select(i => (byte)i).ToArray());
        var encoded = AES.Encode("로봇", KeyAndIv.Iv, key);
        Assert.NotEqual(AES.Encode("로봇", KeyAndIv.Iv, KeyAndIv.Key), encoded);
        Assert.Equal("로봇", AES.Decode(encoded, KeyAndIv.Iv, key));
    }

    [Theory]
    [InlineData("", "iv", "key")]
    [InlineData(null, "iv", "key")]
    [InlineData("text", "not Base64!", "key")]
    [InlineData("text", "AAAA", "key")]
    [InlineData("text", "iv", "AAAAAAAA")]
    [InlineData("text", "iv", null)]
    public void Encode_gives_the_empty_text_for_missing_text_or_a_bad_key_or_iv(string? text, string iv, string? key)
    {
        // "iv" and "key" stand for the working pair, so each row breaks one argument. "AAAA" is
        // valid Base64 but gives 3 bytes, too short for a 16-byte IV.
        Assert.Equal("", AES.Encode(text!, iv == "iv" ? KeyAndIv.Iv : iv, key == "key" ? KeyAndIv.Key : key!));
    }

    [Theory]
    [InlineData("")]
    [InlineData("not Base64!")]
    [InlineData("AAAAAAAAAAAAAAAAAAAAAA==")]
    [InlineData("AAAA")]
    public void Decode_gives_the_empty_text_for_what_does_not_decrypt(string input)
    {
        Assert.Equal("", AES.Decode(input, KeyAndIv.Iv, KeyAndIv.Key));
    }

    private static (string, string) ReadKey()
    {
        // The row holds the key first and the IV second, while Encode and Decode take the IV
        // before the key.
        var row = StoreVectors.Of("aeskey");
        var (key, iv) = ((string)row.First()[0], (string)row.First()[1]);
        return (key, iv);
    }
}
