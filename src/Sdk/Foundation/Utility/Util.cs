using System.Globalization;
using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.Utility;

/// <summary>
/// Small general functions: random draws on the engine's random source, percentages, membership tests, a game
/// time pause, a UTC timestamp parser, text checks and a dotted version comparison.
/// </summary>
public static partial class Util
{
    /// <summary>The time scale of <see cref="PauseTime"/>: timed logic all but stops, scaled waits still advance.</summary>
    public const float PausedTimeScale = 0.00001f;

    private const string UtcPattern = "yyyy-MM-dd'T'HH:mm:ss.fff'Z'";

    // Tested in this order; the test stops at the first one found.
    private const string SpecialCharacters = "\\|~`!#$%&*+/()=?»«@£§€{}.-;'<>_,";

    /// <summary>The floor: 2.9 gives 2, -0.5 gives -1.</summary>
    public static int FloatToInt(float value) => (int)MathF.Floor(value);

    /// <summary>The floor as a bare number without a percent sign: 57.8 gives 57.</summary>
    public static string PercentValueToString(float value) => string.Format(CultureInfo.CurrentCulture, "{0}", FloatToInt(value));

    public static void PauseTime() => Time.timeScale = PausedTimeScale;

    public static void ResumeTime() => Time.timeScale = 1f;

    /// <summary>A UTC stamp such as 2024-03-07T09:30:00.000Z in the device's zone; a text that does not match gives the smallest date.</summary>
    public static DateTime UniversalToLocalDateTime(string text)
    {
        if (!DateTime.TryParseExact(text, UtcPattern, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal | DateTimeStyles.AdjustToUniversal, out var utc))
            utc = DateTime.SpecifyKind(DateTime.MinValue, DateTimeKind.Utc);
        var zone = EngineContext.CurrentOrNull?.Clock.LocalTimeZone ?? TimeZoneInfo.Local;
        return TimeZoneInfo.ConvertTimeFromUtc(utc, zone);
    }

    public static string CombineTextWithColorCode(string colorCode, string text) => "<color=#" + colorCode + ">" + text + "</color>";

    /// <summary>True when the text holds one of the special characters, or else a space.</summary>
    public static bool ExistSpecialChar(string text)
    {
        foreach (var c in SpecialCharacters)
            if (text.Contains(c)) return true;
        return text.Contains(' ');
    }

    /// <summary>False when the text holds a lone Korean consonant or vowel; anything else passes.</summary>
    public static bool CheckHangul(string text)
    {
        var result = true;
        foreach (var c in text)
        {
            if (c is >= '\u3130' and <= '\u318F')
            {
                result = false;
                break;
            }
            var remark = c is >= '\uAC00' and <= '\uD7AF' ? "    한글완성형" : "    한글아님";
            Log.Verbose("Util", "rtnVal: " + c + " : " + char.GetUnicodeCategory(c) + remark);
        }
        Log.Verbose("Util", "isHangul: " + result);
        return result;
    }

    /// <summary>True when the app's dotted version is ahead of the market's at the first position where they differ.</summary>
    public static bool CheckVersion(string appVersion, string marketVersion)
    {
        var app = Array.ConvertAll(appVersion.Split('.'), static p => int.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture));
        var market = Array.ConvertAll(marketVersion.Split('.'), static p => int.Parse(p, NumberStyles.Integer, CultureInfo.InvariantCulture));
        var n = Math.Min(app.Length, market.Length);
        for (var i = 0; i < n; i++)
            if (app[i] != market[i]) return market[i] < app[i];
        return false;
    }

    public static T CheckNotNull<T>(T value)
        where T : class
        => value ?? throw new ArgumentNullException(nameof(value));
}
