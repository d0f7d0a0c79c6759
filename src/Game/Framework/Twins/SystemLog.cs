/*
 * Writes log lines at three levels, each marked with a category. The Format overloads first build
 * the text with Format, then hand it to the plain overload, which adds the header through Line and
 * calls the engine's log. Overloads without a category use NoName. PrintSplitLog stands apart and
 * sends its pieces directly to Debug.Log.
 */
using System.Globalization;

namespace Harrowby;

/// <summary>The twin category logger: "[Category] " in front of each message, through the engine's log.</summary>
public static class SystemLog
{
    private const int SplitLength = 1000;

    public static string GetHeader(SystemLogCategory category) => string.Format(CultureInfo.InvariantCulture, "[{0}] ", category);

    /// <summary>
    /// A category passed alone binds to this overload as the message:
    /// Verbose(SystemLogCategory.Service) logs "[NoName] Service".
    /// </summary>
    public static void Verbose(object? message) => Verbose(SystemLogCategory.NoName, message);
    public static void Verbose(SystemLogCategory category, object? message) => Debug.Log(Line(category, message));
    public static void VerboseFormat(string format, params object?[] args) => VerboseFormat(SystemLogCategory.NoName, format, args);
    /// <summary>
    /// The text is complete before the header is added, so braces in the formatted result are not
    /// parsed again.
    /// </summary>
    public static void VerboseFormat(SystemLogCategory category, string format, params object?[] args) => Verbose(category, Format(format, args));

    public static void Warning(object? message) => Warning(SystemLogCategory.NoName, message);
    public static void Warning(SystemLogCategory category, object? message) => Debug.LogWarning(Line(category, message));
    public static void WarningFormat(string format, params object?[] args) => WarningFormat(SystemLogCategory.NoName, format, args);
    public static void WarningFormat(SystemLogCategory category, string format, params object?[] args) => Warning(category, Format(format, args));

    public static void Error(object? message) => Error(SystemLogCategory.NoName, message);
    public static void Error(SystemLogCategory category, object? message) => Debug.LogError(Line(category, message));
    public static void ErrorFormat(string format, params object?[] args) => ErrorFormat(SystemLogCategory.NoName, format, args);
    public static void ErrorFormat(SystemLogCategory category, string format, params object?[] args) => Error(category, Format(format, args));

    /// <summary>Writes the text in pieces of at most 1000 characters, without a header.</summary>
    public static void PrintSplitLog(string text)
    {
        // Null becomes empty text, which skips the loop and logs nothing.
        var rest = text ?? "";
        while (rest.Length > 0)
        {
            // The last piece ends the loop here: 2500 characters give pieces of 1000, 1000 and
            // 500, and exactly 2000 give two pieces with no empty third.
            if (rest.Length <= SplitLength)
            {
                Debug.Log(rest);
                return;
            }
            Debug.Log(rest[..SplitLength]);
            rest = rest[SplitLength..];
        }
    }

    /// <summary>
    /// The message is an argument, not a format string, so braces in it are printed as they are. A
    /// null message leaves the header alone.
    /// </summary>
    private static string Line(SystemLogCategory category, object? message) => string.Format(CultureInfo.InvariantCulture, "{0}{1}", GetHeader(category), message);

    /// <summary>
    /// The invariant culture keeps 1.5 as "1.5" on every device language. A placeholder with no
    /// matching argument throws FormatException, and nothing is logged.
    /// </summary>
    private static string Format(string format, object?[] args) => string.Format(CultureInfo.InvariantCulture, format, args);
}
