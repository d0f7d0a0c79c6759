/*
 * Answers a country query with a fixed code, logging on the way. GetCountry is a shorthand for
 * GetCountryCode, and osDeep does not influence the answer.
 */
using System.Globalization;
using Engine;

namespace Game.Framework.Services;

/// <summary>The device's country code. No country source is consulted: the answer is always "kr".</summary>
public sealed class BF_DeviceLocale : Behaviour
{
    public const string AndroidLocaleKr = "ko";
    public const string AndroidLocaleJp = "ja";
    public const string AndroidLocaleUs = "en";
    public const string AndroidLocaleTw = "zh";
    public const string AndroidLocaleTh = "th";
    public const string iOSLocaleKo = "ko";
    public const string iOSLocaleJa = "ja";
    public const string iOSLocaleEn = "en";
    public const string iOSLocaleZhHans = "zh-Hans";
    public const string iOSLocaleZhHant = "zh-Hant";
    public const string iOSLocaleTh = "th";

    public enum Country { KR = 0, US = 1, JP = 2, CN = 3, TW = 4, TH = 5, Unknow = 6 }

    /// <summary>
    /// Numbered in step with Country: KR and KO are 0, US and EN 1, JP and JA 2. Renumbering one
    /// enum alone breaks that match.
    /// </summary>
    public enum Language { KO = 0, EN = 1, JA = 2, CN = 3, TW = 4, TH = 5, Unknow = 6 }

    public static string GetCountryCode(bool osDeep)
    {
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Country Code in SIM card = {0}", ""));
        Debug.Log(string.Format(CultureInfo.InvariantCulture, "Country Code in OS = {0}", ""));
        // Lowercase, unlike the enum member KR, so comparing it with that member's name must
        // ignore case.
        const string result = "kr";
        Debug.Log("Country Code : " + result);
        return result;
    }

    public static string GetCountry() => GetCountryCode(false);
}
