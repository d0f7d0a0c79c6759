namespace Engine;

/// <summary>Awaitables on the main loop: frames, delays in scaled or unscaled time, conditions.</summary>
public static class GameTask
{
    private static TaskPump Pump => EngineContext.Current.Tasks;

    /// <summary>Resumes in the task pump of the next frame.</summary>
    public static NextFrameAwaitable NextFrame() => new(Pump, false);

    /// <summary>Resumes in the end-of-frame phase of this frame (after LateUpdate).</summary>
    public static NextFrameAwaitable EndOfFrame() => new(Pump, true);

    public static NextFrameAwaitable Yield() => new(Pump, false);

    public static Task Delay(float seconds, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
        => Pump.Delay(seconds, ignoreTimeScale, cancellationToken);

    public static Task Delay(TimeSpan delay, bool ignoreTimeScale = false, CancellationToken cancellationToken = default)
        => Pump.Delay((float)delay.TotalSeconds, ignoreTimeScale, cancellationToken);

    public static Task WaitUntil(Func<bool> condition, CancellationToken cancellationToken = default)
        => Pump.WaitUntil(condition, false, cancellationToken);

    public static Task WaitWhile(Func<bool> condition, CancellationToken cancellationToken = default)
        => Pump.WaitUntil(condition, true, cancellationToken);

    /// <summary>Runs <paramref name="action"/> on the main loop; safe to call from any thread.</summary>
    public static void RunOnMainThread(Action action)
    {
        ArgumentNullException.ThrowIfNull(action);
        Pump.Enqueue(static s => ((Action)s!)(), action);
    }

    /// <summary>Posts work to an engine's main loop from any thread.</summary>
    public static void Post(EngineContext engine, Action action) => engine.Tasks.Enqueue(static s => ((Action)s!)(), action);

    /// <summary>Runs a routine enumerator as a task on the given behaviour.</summary>
    public static Task ToTask(this System.Collections.IEnumerator routine, Behaviour owner)
    {
        var tcs = new TaskCompletionSource();
        owner.StartCoroutine(Wrap(routine, tcs));
        return tcs.Task;
    }

    private static System.Collections.IEnumerator Wrap(System.Collections.IEnumerator inner, TaskCompletionSource tcs)
    {
        try
        {
            yield return inner;
        }
        finally
        {
            tcs.TrySetResult();
        }
    }

    /// <summary>Fire and forget: a failure is written to the engine log instead of being lost.</summary>
    public static async void Forget(this Task task)
    {
        try
        {
            await task.ConfigureAwait(true);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    public static async void Forget<T>(this Task<T> task)
    {
        try
        {
            await task.ConfigureAwait(true);
        }
        catch (OperationCanceledException)
        {
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
