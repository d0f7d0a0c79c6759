using System.Globalization;
using System.Text;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace GameServer;

/// <summary>Values from a client made safe for a log line: one line, no terminal escapes.</summary>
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

/// <summary>
/// The log lines of requests the web server refuses itself before the handler sees them (a request line too long,
/// a NUL in the path): one line each, as every other request gets.
/// </summary>
internal sealed class RefusedRequestLog(Action<string> log) : ILoggerProvider, ILogger
{
    public const string Category = "Microsoft.AspNetCore.Server.Kestrel.BadRequests";

    public ILogger CreateLogger(string categoryName) => categoryName == Category ? this : Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (exception is not BadHttpRequestException refused) return;
        log($"- - {refused.StatusCode.ToString(CultureInfo.InvariantCulture)} refused by the web server: {LogText.Escape(refused.Message)}");
    }

    public void Dispose()
    {
    }
}
