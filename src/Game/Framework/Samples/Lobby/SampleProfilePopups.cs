using System.Text;
using Engine;

namespace Game.Framework.Samples;

internal static class SampleProfilePopups
{
    /// <summary>Under the UI root at its origin, in front of everything.</summary>
    public static void PlaceOnTop(Transform popup)
    {
        popup.SetParent(BF_UiManager.Instance.transform, false);
        popup.localPosition = Vector3.zero;
        popup.localScale = Vector3.one;
        popup.SetAsLastSibling();
    }

    /// <summary>
    /// Control characters (line breaks and tabs among them), line and paragraph separators, the direction
    /// overrides that reorder the text around a name, and halves of a broken character pair.
    /// </summary>
    public static bool HasUnshowableCharacter(string text)
    {
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (char.IsControl(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069')) return true;
            if (char.IsHighSurrogate(c) && i + 1 < text.Length && char.IsLowSurrogate(text[i + 1]))
            {
                i++;
                continue;
            }
            if (char.IsSurrogate(c)) return true;
        }
        return false;
    }

    /// <summary>The text for a log line: control characters written as escapes, so a name cannot start a line of its own.</summary>
    public static string Printable(string text)
    {
        if (!HasUnshowableCharacter(text)) return text;
        var b = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (char.IsControl(c) || char.IsSurrogate(c) || c is '\u2028' or '\u2029' or (>= '\u202A' and <= '\u202E') or (>= '\u2066' and <= '\u2069'))
                b.Append("\\u").Append(((int)c).ToString("X4", System.Globalization.CultureInfo.InvariantCulture));
            else b.Append(c);
        }
        return b.ToString();
    }
}
