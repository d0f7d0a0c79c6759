using System.Globalization;
using HostKit;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace GameServer;

/// <summary>
/// The log lines of requests the web server refuses itself before the handler sees them (a request line too long,
/// a NUL in the path): one line each, as every other request gets. A request that has its own line already gets no
/// second one when its body is refused after its reply, while the rest is read away.
/// </summary>
internal sealed class RefusedRequestLog(Action<string> log, ConnectionGate connections) : ILoggerProvider, ILogger
{
    public const string Category = "Microsoft.AspNetCore.Server.Kestrel.BadRequests";

    public ILogger CreateLogger(string categoryName) => categoryName == Category ? this : Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;

    public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;

    public bool IsEnabled(LogLevel logLevel) => true;

    public void Log<TState>(LogLevel logLevel, EventId eventId, TState state, Exception? exception, Func<TState, Exception?, string> formatter)
    {
        if (exception is not BadHttpRequestException refused) return;
        if (state is IReadOnlyList<KeyValuePair<string, object?>> values && values.FirstOrDefault(v => v.Key == "ConnectionId").Value is string id && connections.Ending(id)) return;
        log($"- - {refused.StatusCode.ToString(CultureInfo.InvariantCulture)} refused by the web server: {LogText.Escape(refused.Message)}");
    }

    public void Dispose()
    {
    }
}
