using System.Globalization;
using System.Text.RegularExpressions;
using Engine;

namespace Web;

/// <summary>
/// The device a page stands for, from what its browser says when it connects: the system language, the time zone,
/// the shape of the space the game may fill and whether its screen takes touches. Each page is its own phone. What a page says is checked; a value
/// that cannot be used falls back (English, the host's time zone, the reference screen) and is named in
/// <see cref="Ignored"/>.
/// </summary>
public sealed partial record PageDevice(SystemLanguage Language, TimeZoneInfo? TimeZone, int ScreenWidth, int ScreenHeight, bool Touch = false)
{
    /// <summary>Every page's screen is this many pixels wide; its height follows the page's shape.</summary>
    public const int Width = 1080;

    /// <summary>Portrait shapes from 9:21 (tallest) to 9:16 (widest); a page of another shape gets the nearest and bands.</summary>
    public const float TallestAspect = 9f / 21f;

    public const float WidestAspect = 9f / 16f;

    public static PageDevice Default { get; } = new(SystemLanguage.English, null, Width, 1920);

    /// <summary>The fields the page sent that could not be used, for the log; empty when all were fine or absent.</summary>
    public string Ignored { get; init; } = "";

    /// <param name="language">A language tag ("ko-KR").</param>
    /// <param name="timeZone">A time-zone name ("Asia/Seoul").</param>
    /// <param name="offsetMinutes">Minutes from local time to UTC, as browsers give it (-540 in Seoul): a fixed zone when the name is unknown here.</param>
    /// <param name="width">The page's space for the game, in CSS pixels.</param>
    /// <param name="height">Likewise.</param>
    /// <param name="touch">The screen takes touches: the game shows the joystick where it would show keys.</param>
    public static PageDevice FromPage(string? language, string? timeZone, string? offsetMinutes, string? width, string? height, bool touch = false)
    {
        var ignored = new List<string>();
        var lang = DeviceFacts.LanguageOfTag(language);
        if (!string.IsNullOrEmpty(language) && !IsTag(language)) ignored.Add("language");
        var zone = ZoneOf(timeZone, offsetMinutes);
        if (zone == null && (!string.IsNullOrEmpty(timeZone) || !string.IsNullOrEmpty(offsetMinutes))) ignored.Add("time zone");
        var screenHeight = HeightOf(width, height);
        if (screenHeight == null && (!string.IsNullOrEmpty(width) || !string.IsNullOrEmpty(height))) ignored.Add("screen");
        return new PageDevice(lang, zone, Width, screenHeight ?? Default.ScreenHeight, touch) { Ignored = string.Join(", ", ignored) };
    }

    /// <summary>The facts of this device: the desktop's, with the page's language, screen and touch, and tilt (a phone's browser sends it).</summary>
    public DeviceFacts Facts()
    {
        var facts = DeviceFacts.Desktop();
        facts.SystemLanguage = Language;
        facts.ScreenWidth = ScreenWidth;
        facts.ScreenHeight = ScreenHeight;
        facts.SupportsAccelerometer = true;
        facts.SupportsGyroscope = true;
        facts.TouchSupported = Touch;
        return facts;
    }

    /// <summary>The device's clock: the real time, told in the page's zone; null for the host's own.</summary>
    public TimeProvider? Clock() => TimeZone == null ? null : new ZonedClock(TimeZone);

    private static bool IsTag(string s) => TagPattern().IsMatch(s);

    [GeneratedRegex("^[A-Za-z]{2,8}([-_][A-Za-z0-9]{1,8})*\\z")]
    private static partial Regex TagPattern();

    // Zone names are IANA names: letters, digits, '_', '+', '-' and up to two '/'; nothing that walks a path.
    [GeneratedRegex("^[A-Za-z][A-Za-z0-9_+-]{0,30}(/[A-Za-z0-9_+-]{1,30}){0,2}\\z")]
    private static partial Regex ZonePattern();

    internal static TimeZoneInfo? ZoneOf(string? name, string? offsetMinutes)
    {
        if (!string.IsNullOrEmpty(name) && ZonePattern().IsMatch(name))
        {
            try
            {
                return TimeZoneInfo.FindSystemTimeZoneById(name);
            }
            // A name of a folder of the system's zones ("America") is refused as unreadable.
            catch (Exception e) when (e is TimeZoneNotFoundException or InvalidTimeZoneException or IOException or UnauthorizedAccessException
                                          or System.Security.SecurityException)
            {
            }
        }
        // The furthest zones lie 12 hours behind and 14 ahead.
        if (int.TryParse(offsetMinutes, NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture, out var behind) && behind is >= -14 * 60 and <= 12 * 60)
        {
            var offset = TimeSpan.FromMinutes(-behind);
            var id = "UTC" + (offset < TimeSpan.Zero ? "-" : "+") + offset.ToString(@"hh\:mm", CultureInfo.InvariantCulture);
            return TimeZoneInfo.CreateCustomTimeZone(id, offset, id, id);
        }
        return null;
    }

    /// <summary>The screen's height for the page's shape, kept between 9:21 and 9:16; null for sizes that are no sizes.</summary>
    internal static int? HeightOf(string? width, string? height)
    {
        if (!float.TryParse(width, NumberStyles.Float, CultureInfo.InvariantCulture, out var w) || !float.TryParse(height, NumberStyles.Float, CultureInfo.InvariantCulture, out var h))
            return null;
        if (!(w is >= 1f and <= 100_000f) || !(h is >= 1f and <= 100_000f)) return null;
        var aspect = Math.Clamp(w / h, TallestAspect, WidestAspect);
        return (int)MathF.Round(Width / aspect);
    }

    /// <summary>The system's clock in another zone.</summary>
    private sealed class ZonedClock(TimeZoneInfo zone) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => zone;
    }
}
