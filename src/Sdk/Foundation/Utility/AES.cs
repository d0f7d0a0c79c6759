/*
 * Turns text into Base64 ciphertext and back. Encode and Decode mirror each other: both return
 * early on null or empty text, take a new cipher from Create and dispose it, so calls share no
 * state. IsCipherFailure picks which exceptions become the empty result.
 */
using System.Security.Cryptography;
using System.Text;

namespace TorvaneGames.Utility;

/// <summary>A stand-alone AES-CBC-PKCS7 text cipher with caller-given Base64 IV and key; any failure gives "".</summary>
public class AES
{
    public AES()
    {
    }

    /// <summary>Base64 of the encrypted UTF-8 bytes of <paramref name="cryptoText"/>; the key's length sets the key size.</summary>
    public static string Encode(string cryptoText, string iv, string key)
    {
        if (string.IsNullOrEmpty(cryptoText)) return "";
        try
        {
            using var aes = Create(key);
            // PKCS7 adds 1 to 16 bytes, so 16 bytes of text encrypt to 32 bytes, or 44 Base64
            // characters.
            return Convert.ToBase64String(aes.EncryptCbc(Encoding.UTF8.GetBytes(cryptoText), Convert.FromBase64String(iv), PaddingMode.PKCS7));
        }
        catch (Exception e) when (IsCipherFailure(e))
        {
            return "";
        }
    }

    public static string Decode(string strCryptoText, string iv, string key)
    {
        if (string.IsNullOrEmpty(strCryptoText)) return "";
        try
        {
            using var aes = Create(key);
            return Encoding.UTF8.GetString(aes.DecryptCbc(Convert.FromBase64String(strCryptoText), Convert.FromBase64String(iv), PaddingMode.PKCS7));
        }
        catch (Exception e) when (IsCipherFailure(e))
        {
            return "";
        }
    }

    private static Aes Create(string key)
    {
        var aes = Aes.Create();
        try
        {
            // Throws on bad Base64 or a key that is not 16, 24 or 32 bytes.
            aes.Key = Convert.FromBase64String(key);
            return aes;
        }
        catch
        {
            // The caller's using never receives the cipher when the key is rejected, so it is
            // released here.
            aes.Dispose();
            throw;
        }
    }

    /// <summary>
    /// ArgumentException also covers a null key or IV and an IV of the wrong length; other
    /// exceptions reach the caller.
    /// </summary>
    private static bool IsCipherFailure(Exception e)
        => e is FormatException or CryptographicException or ArgumentException;
}
