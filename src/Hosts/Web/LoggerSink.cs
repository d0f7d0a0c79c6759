using Engine;
using Microsoft.Extensions.Logging;

namespace Web;

/// <summary>A game's engine log into the host's log, marked with its player.</summary>
internal sealed class LoggerSink(ILogger log, string player) : ILogSink
{
    public void Write(in LogEntry entry)
    {
        var level = entry.Type switch
        {
            LogType.Error or LogType.Exception or LogType.Assert => LogLevel.Error,
            LogType.Warning => LogLevel.Warning,
            _ => LogLevel.Information,
        };
        log.Log(level, "[{Player}] {Message}", player[..Math.Min(8, player.Length)], entry.Message);
    }
}
