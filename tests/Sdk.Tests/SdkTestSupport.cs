using Engine;
using TestKit;
using TorvaneGames.Logging;

namespace Sdk.Tests;

/// <summary>SDK test hosts whose engine has an SDK log threshold from its start.</summary>
public static class SdkLogHost
{
    public static TestHost Start(Log.LogLevel sdkLog, DeviceFacts? device = null, string? persistent = null)
        => TestHost.Sdk(device, _ => TorvaneGames.Logging.Log.Level = sdkLog, persistent);
}

/// <summary>Sets the SDK log threshold of the current engine for a while and puts it back.</summary>
public sealed class LogLevelScope : IDisposable
{
    private readonly EngineContext _engine = EngineContext.Current;
    private readonly Log.LogLevel _previous = TorvaneGames.Logging.Log.Level;

    public LogLevelScope(Log.LogLevel level) => TorvaneGames.Logging.Log.Level = level;

    public void Dispose()
    {
        // Once its engine is gone or another one runs here, there is nothing of this one's to put back.
        if (EngineContext.CurrentOrNull == _engine && !_engine.IsDisposed) TorvaneGames.Logging.Log.Level = _previous;
    }
}

public static class TaskResults
{
    /// <summary>The result of a task the simulated frames have already finished.</summary>
    public static T Done<T>(this Task<T> task)
    {
        Assert.True(task.IsCompletedSuccessfully, "The task has not finished: " + task.Status);
        return task.GetAwaiter().GetResult();
    }
}

public static class EditorFields
{
    /// <summary>Sets a field the editor would set (private ones included).</summary>
    public static T Set<T>(this T target, string field, object? value)
        where T : class
    {
        for (var t = target.GetType(); t != null; t = t.BaseType)
        {
            var f = t.GetField(field, System.Reflection.BindingFlags.Instance | System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic);
            if (f == null) continue;
            f.SetValue(target, value);
            return target;
        }
        throw new ArgumentException("No field " + field + " on " + target.GetType().Name);
    }
}
