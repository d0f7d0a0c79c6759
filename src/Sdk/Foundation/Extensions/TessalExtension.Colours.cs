using System.Globalization;
using Engine;

namespace TorvaneGames.Utility;

public static partial class TessalExtension
{
    /// <summary>0..1 to a byte: clamped, times 255, truncated.</summary>
    public static byte ToByte(this float value) => (byte)(Mathf.Clamp01(value) * 255f);

    /// <summary>"#RRGGBB" in upper-case hexadecimal; alpha is dropped.</summary>
    public static string ToRGBHex(this Color color)
        => string.Format(CultureInfo.InvariantCulture, "#{0:X2}{1:X2}{2:X2}", color.r.ToByte(), color.g.ToByte(), color.b.ToByte());

    /// <summary>Six or eight hexadecimal digits (RRGGBB or RRGGBBAA) without a hash sign; alpha FF unless given.</summary>
    public static Color HexadecimalToColor(this string hex)
    {
        var r = Convert.ToByte(hex.Substring(0, 2), 16);
        var g = Convert.ToByte(hex.Substring(2, 2), 16);
        var b = Convert.ToByte(hex.Substring(4, 2), 16);
        var a = hex.Length == 8 ? Convert.ToByte(hex.Substring(6, 2), 16) : (byte)255;
        return new Color(r / 255f, g / 255f, b / 255f, a / 255f);
    }

    /// <summary>"&lt;tag=value&gt;text&lt;/tag&gt;".</summary>
    public static string AddTag(this string text, string tagName, object value)
        => string.Format(CultureInfo.InvariantCulture, "<{0}={1}>{2}</{3}>", tagName, value, text, tagName);
}
