
namespace Engine;

/// <summary>One line of the engine log as a sink sees it.</summary>
public readonly record struct LogEntry(LogType Type, string Message, string StackTrace);
