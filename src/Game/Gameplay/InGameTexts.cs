using System.Globalization;

namespace Game.Gameplay;

/// <summary>
/// Formats a localised text with one number; a missing or malformed text gives the bare number. The texts are
/// kept (the same few notices and time gains come back run after run).
/// </summary>
internal static class InGameTexts
{
    public static string Format(string format, int value) => s_texts.Keep((format ?? "", value, false), CultureInfo.CurrentCulture);

    /// <summary>The same with a plus sign in front: a gain.</summary>
    public static string FormatGain(string format, int value) => s_texts.Keep((format ?? "", value, true), CultureInfo.CurrentCulture);

    private static readonly KeptTexts.Maker<(string Format, int Value, bool Gain), string> s_texts = new(static (k, culture) =>
    {
        var made = Make(k.Format, k.Value, culture!);
        return k.Gain ? "+" + made : made;
    });

    private static string Make(string format, int value, CultureInfo culture)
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
