using System.ComponentModel;
using System.Globalization;
using System.Text;

namespace TorvaneGames.Utility;

public static partial class TessalExtension
{
    private static readonly TextInfo s_usText = new CultureInfo("en-US").TextInfo;

    /// <summary>PlayerName gives player_name.</summary>
    public static string CamelToSnakeCase(this string text)
    {
        var sb = new StringBuilder(text.Length + 8);
        foreach (var c in text)
        {
            if (c is >= 'A' and <= 'Z') sb.Append('_');
            sb.Append(c);
        }
        if (sb.Length > 0 && sb[0] == '_') sb.Remove(0, 1);
        return sb.ToString().ToLowerInvariant();
    }

    /// <summary>Title case by the en-US rules; words written wholly in capitals stay.</summary>
    public static string LowerToUpperCase(this string text) => s_usText.ToTitleCase(text);

    public static string AddCharacter(this string text, char c, int count) => text + new string(c, Math.Max(0, count));

    /// <summary>Year/month/day without leading zeros: 2024/3/7.</summary>
    public static string DateTimeToString(this DateTime date) => string.Format(CultureInfo.InvariantCulture, "{0}/{1}/{2}", date.Year, date.Month, date.Day);

    public static string DateTimeToString(this DateTime? date, string defaultText) => date.HasValue ? date.Value.DateTimeToString() : defaultText;

    /// <summary>Minutes as hours and minutes of the day ("01:30" for 90); whole days are dropped.</summary>
    public static string IntToTimeSpan(this int minutes, char separator) => TimeText(TimeSpan.FromMinutes(minutes), separator);

    public static string FloatToTimeSpan(this float minutes, char separator) => TimeText(TimeSpan.FromMinutes(minutes), separator);

    private static string TimeText(TimeSpan span, char separator)
        => string.Format(CultureInfo.InvariantCulture, "{0:00}{1}{2:00}", span.Hours, separator, span.Minutes);

    /// <summary>The description attached to the value's declaration, else its name.</summary>
    public static string GetDescription(this Enum value)
    {
        var name = value.ToString();
        var field = value.GetType().GetField(name);
        if (field != null && Attribute.GetCustomAttribute(field, typeof(DescriptionAttribute)) is DescriptionAttribute d) return d.Description;
        return name;
    }
}
