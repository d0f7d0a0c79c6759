using System.Collections.Concurrent;
using System.Globalization;

namespace Game.Gameplay;

/// <summary>
/// Formats a localised text with one number; a missing or malformed text gives the bare number. The texts are
/// kept for the process (the same few notices and time gains come back run after run), up to a bound.
/// </summary>
internal static class InGameTexts
{
    private const int MaxKept = 1024;

    private static readonly ConcurrentDictionary<(string Format, int Value, CultureInfo Culture, bool Gain), string> s_kept = new();

    public static string Format(string format, int value) => Kept(format, value, false);

    /// <summary>The same with a plus sign in front: a gain.</summary>
    public static string FormatGain(string format, int value) => Kept(format, value, true);

    private static string Kept(string format, int value, bool gain)
    {
        var culture = CultureInfo.CurrentCulture;
        var key = (format ?? "", value, culture, gain);
        if (s_kept.TryGetValue(key, out var kept)) return kept;
        var made = Make(format, value, culture);
        if (gain) made = "+" + made;
        if (s_kept.Count < MaxKept) s_kept.TryAdd(key, made);
        return made;
    }

    private static string Make(string? format, int value, CultureInfo culture)
    {
        if (string.IsNullOrEmpty(format)) return value.ToString(culture);
        try
        {
            return string.Format(culture, format, value);
        }
        catch (FormatException)
        {
            return value.ToString(culture);
        }
    }
}
