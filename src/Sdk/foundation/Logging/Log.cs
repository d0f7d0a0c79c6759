using System.Runtime.CompilerServices;
using Engine;

namespace TorvaneGames.Logging;

/// <summary>
/// The SDK's one diagnostic channel: a level letter and the category in front of the message, written to the
/// engine log when the line's level passes <see cref="Level"/>. The threshold starts at None, so the SDK is
/// silent unless something lowers it. Each engine has its own threshold.
/// </summary>
public static class Log
{
    public enum LogLevel
    {
        Verbose = 0,
        Debug = 1,
        Information = 2,
        Warning = 3,
        Error = 4,
        None = 5,
    }

    private sealed class Threshold
    {
        public volatile LogLevel Level = LogLevel.None;
    }

    // Each engine's threshold, attached to it. Lines are also written on the ad network's thread, so the lookup
    // is one that other threads may make while the main thread runs (the engine's registry is not).
    private static readonly ConditionalWeakTable<EngineContext, Threshold> s_thresholds = new();

    /// <summary>The threshold of the current engine; None where no engine runs.</summary>
    public static LogLevel Level
    {
        get
        {
            var engine = EngineContext.CurrentOrNull;
            return engine != null && s_thresholds.TryGetValue(engine, out var kept) ? kept.Level : LogLevel.None;
        }
        set => s_thresholds.GetValue(EngineContext.Current, static _ => new Threshold()).Level = value;
    }

    public static string GetHeader(string? category) => "[" + (category ?? "") + "] ";

    public static void Verbose(string? category, object? message)
    {
        if (Level > LogLevel.Verbose) return;
        Engine.Debug.Log(Line("[V] ", category, message));
    }

    public static void Debug(string? category, object? message)
    {
        if (Level > LogLevel.Debug) return;
        Engine.Debug.Log(Line("[D] ", category, message));
    }

    public static void Info(string? category, object? message)
    {
        if (Level > LogLevel.Information) return;
        Engine.Debug.Log(Line("[I] ", category, message));
    }

    public static void Warning(string? category, object? message)
    {
        if (Level > LogLevel.Warning) return;
        Engine.Debug.LogWarning(Line("[W] ", category, message));
    }

    public static void Error(string? category, object? message)
    {
        if (Level > LogLevel.Error) return;
        Engine.Debug.LogError(Line("[E] ", category, message));
    }

    /// <summary>Kept for callers of the older interface; writes nothing.</summary>
    public static void LogWatch(string? inName, object? message)
    {
    }

    // The finished line is handed over as a message, never as a format: messages may hold braces.
    private static string Line(string letter, string? category, object? message)
        => letter + GetHeader(category) + (message?.ToString() ?? "");
}
