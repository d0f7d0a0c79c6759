using TorvaneGames.Logging;

namespace Sdk.Tests;

/// <summary>
/// Tests that change a process-wide setting (the SDK log threshold) or assert what the SDK logs. The collection
/// runs on its own, after the parallel ones.
/// </summary>
[CollectionDefinition(Name, DisableParallelization = true)]
public sealed class ProcessSettingsCollection
{
    public const string Name = "process-wide SDK settings";
}

/// <summary>Sets the SDK log threshold for one test and puts it back.</summary>
public sealed class LogLevelScope : IDisposable
{
    private readonly Log.LogLevel _previous = TorvaneGames.Logging.Log.Level;

    public LogLevelScope(Log.LogLevel level) => TorvaneGames.Logging.Log.Level = level;

    public void Dispose() => TorvaneGames.Logging.Log.Level = _previous;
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
