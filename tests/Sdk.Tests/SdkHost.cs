using Engine;
using Engine.Hosting;
using TorvaneGames.Logging;

namespace Sdk.Tests;

/// <summary>
/// A headless host with a log the test can read; frames of 1/16 s unless told otherwise. <paramref name="sdkLog"/>
/// is the SDK log threshold of its engine from the start.
/// </summary>
public sealed class SdkHost : IDisposable
{
    public SdkHost(float frameStep = 0.0625f, DeviceFacts? device = null, Action<EngineContext>? setup = null, string? persistent = null, string? dataPath = null, Log.LogLevel sdkLog = TorvaneGames.Logging.Log.LogLevel.None)
    {
        Log = new ListLogSink();
        Host = HeadlessHost.Start(new HeadlessOptions
        {
            FrameStep = frameStep,
            Device = device,
            Setup = e =>
            {
                if (sdkLog != TorvaneGames.Logging.Log.LogLevel.None) TorvaneGames.Logging.Log.Level = sdkLog;
                setup?.Invoke(e);
            },
            LogSink = Log,
            LogIgnoresSwitch = true,
            PersistentDataPath = persistent,
            DataPath = dataPath,
        });
    }

    public HeadlessHost Host { get; }
    public ListLogSink Log { get; }
    public EngineContext Engine => Host.Engine;

    public void Step(int frames = 1) => Host.Step(frames);

    public void RunFor(float seconds) => Host.RunFor(seconds);

    public void Run(Action action) => Host.Run(action);

    public T Run<T>(Func<T> func)
    {
        T result = default!;
        Host.Run(() => result = func());
        return result;
    }

    public IEnumerable<string> Lines(LogType type) => Log.Entries.Where(e => e.Type == type).Select(e => e.Message);

    public void Dispose() => Host.Dispose();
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
