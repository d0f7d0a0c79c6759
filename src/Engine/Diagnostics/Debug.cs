
/*
 * Forwards static log and drawing calls to whichever engine is current at that moment, and drops
 * them when there is none. Plain messages, warnings, errors and failed assertions meet in one
 * private method, which turns them into text only if the log or its sinks would take them.
 * Exceptions go to the log directly with their stack trace, and the log applies the switch itself.
 */
namespace Engine;

/// <summary>The engine log as the game calls it.</summary>
public static class Debug
{
    private static EngineLog? Sink => EngineContext.CurrentOrNull?.Log;

    public static bool logEnabled
    {
        // With no current engine this reads true, and setting it does nothing.
        get => Sink?.Enabled ?? true;
        set
        {
            var log = Sink;
            if (log != null) log.Enabled = value;
        }
    }

    /// <summary>Records a line of debug drawing in the current engine's <see cref="EngineContext.DebugLines"/>.</summary>
    public static void DrawLine(Vector3 start, Vector3 end, Color color) => EngineContext.CurrentOrNull?.DebugLines.Add(start, end, color);

    public static void Log(object? message) => Write(LogType.Log, message);
    public static void Log(object? message, Object? context) => Write(LogType.Log, message);
    /// <summary>
    /// The invariant culture keeps 1.5 from turning into "1,5" under some regional settings.
    /// </summary>
    public static void LogFormat(string format, params object?[] args) => Write(LogType.Log, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogWarning(object? message) => Write(LogType.Warning, message);
    public static void LogWarning(object? message, Object? context) => Write(LogType.Warning, message);
    public static void LogWarningFormat(string format, params object?[] args) => Write(LogType.Warning, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));
    public static void LogError(object? message) => Write(LogType.Error, message);
    public static void LogError(object? message, Object? context) => Write(LogType.Error, message);
    public static void LogErrorFormat(string format, params object?[] args) => Write(LogType.Error, string.Format(System.Globalization.CultureInfo.InvariantCulture, format, args));

    public static void LogException(Exception exception)
    {
        var log = Sink;
        if (log == null) return;
        // A null stack trace, as on an exception that was never thrown, becomes empty text in the
        // log.
        log.Write(LogType.Exception, exception.GetType().Name + ": " + exception.Message, exception.StackTrace);
    }

    public static void LogException(Exception exception, Object? context) => LogException(exception);

    public static void Assert(bool condition, string? message = null)
    {
        if (!condition) Write(LogType.Assert, message ?? "Assertion failed");
    }

    private static void Write(LogType type, object? message)
    {
        var log = Sink;
        if (log == null) return;
        // Checked before ToString so that a silenced call does not pay for building its text.
        if (!log.Enabled && !log.SinksIgnoreSwitch) return;
        log.Write(type, message?.ToString() ?? "Null");
    }
}
