using System.Globalization;
using System.Text;

namespace HostKit;

/// <summary>Values from a client (a request, a page) made safe for a host's log line: one line, no terminal escapes.</summary>
public static class LogText
{
    /// <summary>Control characters, bidirectional overrides and the backslash itself written as escapes.</summary>
    public static string Escape(string value)
    {
        var clean = true;
        foreach (var c in value)
        {
            if (NeedsEscape(c))
            {
                clean = false;
                break;
            }
        }
        if (clean) return value;
        var text = new StringBuilder(value.Length + 16);
        foreach (var c in value)
        {
            if (c == '\\') text.Append(@"\\");
            else if (NeedsEscape(c)) text.Append(@"\u").Append(((int)c).ToString("X4", CultureInfo.InvariantCulture));
            else text.Append(c);
        }
        return text.ToString();
    }

    private static bool NeedsEscape(char c)
        => c == '\\' || char.IsControl(c) || c is >= '\u202A' and <= '\u202E' or >= '\u2066' and <= '\u2069' or '\u2028' or '\u2029';
}
