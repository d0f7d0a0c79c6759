using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// The main loop's single-thread synchronisation context. Work posted from any thread runs in the next task
/// pump on the main thread; the pump runs only what was queued before it started.
/// </summary>
public sealed class MainLoopContext : SynchronizationContext
{
    private readonly TaskPump _pump;

    internal MainLoopContext(TaskPump pump) => _pump = pump;

    public override void Post(SendOrPostCallback d, object? state) => _pump.Enqueue(d, state);

    public override void Send(SendOrPostCallback d, object? state)
    {
        if (_pump.IsMainThread)
        {
            d(state);
            return;
        }
        throw new NotSupportedException("Send from another thread would block; post the work instead.");
    }

    public override SynchronizationContext CreateCopy() => this;
}

[System.Diagnostics.CodeAnalysis.SuppressMessage("Design", "CA1001", Justification = "Tasks may still post after the engine ends; the signal holds no OS handle unless one is asked for, which it never is.")]
internal sealed class TaskPump
{
    private readonly struct Work
    {
        public Work(SendOrPostCallback callback, object? state)
        {
            Callback = callback;
            State = state;
        }

        public SendOrPostCallback Callback { get; }
        public object? State { get; }
    }

    private sealed class Timer
    {
        public double Due;
        public bool Unscaled;
        public TaskCompletionSource Source = null!;
        public CancellationTokenRegistration Registration;
    }

    private sealed class Poll
    {
        public Func<bool> Condition = null!;
        public bool While;
        public TaskCompletionSource Source = null!;
        public CancellationToken Token;
    }

    private readonly EngineContext _engine;
    private readonly object _gate = new();
    private List<Work> _posted = new();
    private List<Work> _running = new();
    // Set under the gate with each post: a frame with nothing posted takes no lock. A post racing the check
    // is taken in the next frame, as it would be had it come a moment later.
    private bool _anyPosted;
    private List<Action> _frameNext = new();
    private List<Action> _frameNow = new();
    private List<Action> _endOfFrame = new();
    private List<Action> _endOfFrameSpare = new();
    private readonly List<Timer> _timers = new();
    private readonly List<Poll> _polls = new();
    private int _mainThreadId;

    public TaskPump(EngineContext engine)
    {
        _engine = engine;
        Context = new MainLoopContext(this);
        _mainThreadId = Environment.CurrentManagedThreadId;
    }

    public MainLoopContext Context { get; }

    public bool IsMainThread => Environment.CurrentManagedThreadId == _mainThreadId;

    internal void BindMainThread() => _mainThreadId = Environment.CurrentManagedThreadId;

    internal int PendingCount
    {
        get
        {
            lock (_gate) return _posted.Count + _frameNext.Count + _frameNow.Count + _timers.Count + _polls.Count;
        }
    }

    public void Enqueue(SendOrPostCallback d, object? state)
    {
        lock (_gate)
        {
            _posted.Add(new Work(d, state));
            Volatile.Write(ref _anyPosted, true);
        }
        _postedSignal.Set();
    }

    /// <summary>Transfers in flight off the main loop (network I/O) whose completion will be posted here.</summary>
    private int _externalWork;

    private readonly ManualResetEventSlim _postedSignal = new(false);

    internal void BeginExternalWork() => Interlocked.Increment(ref _externalWork);

    /// <summary>Wakes a waiting host too, so it sees that nothing is in flight any more.</summary>
    internal void EndExternalWork()
    {
        Interlocked.Decrement(ref _externalWork);
        _postedSignal.Set();
    }

    /// <summary>
    /// Blocks the calling thread until work is posted, but only while external work is in flight and nothing is
    /// queued yet; false when the real-time bound passed first.
    /// </summary>
    internal bool WaitForExternalWork(TimeSpan limit)
    {
        _postedSignal.Reset();
        lock (_gate)
            if (_posted.Count > 0) return true;
        if (Volatile.Read(ref _externalWork) == 0) return true;
        return _postedSignal.Wait(limit);
    }

    // Waits, before the posted work is taken, for threads that were handed work by this frame's timers and
    // continuations: their replies then land in this frame however fast the main thread is.
    private readonly List<Action> _beforeTaking = new();

    internal void AddDrain(Action drain) => _beforeTaking.Add(drain);

    public void EnqueueNextFrame(Action continuation) => _frameNext.Add(continuation);

    public void EnqueueEndOfFrame(Action continuation) => _endOfFrame.Add(continuation);

    /// <summary>At the start of a frame: what was queued for the next frame becomes this frame's work.</summary>
    internal void BeginFrame()
    {
        (_frameNow, _frameNext) = (_frameNext, _frameNow);
    }

    public Task Delay(float seconds, bool unscaled, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var t = new Timer
        {
            Due = (unscaled ? _engine.Time.unscaledTimeAsDouble : _engine.Time.timeAsDouble) + Math.Max(0f, seconds),
            Unscaled = unscaled,
            Source = new TaskCompletionSource(),
        };
        if (token.CanBeCanceled)
        {
            var source = t.Source;
            t.Registration = token.Register(static s => ((TaskCompletionSource)s!).TrySetCanceled(), source);
        }
        _timers.Add(t);
        return t.Source.Task;
    }

    public Task WaitUntil(Func<bool> condition, bool whileTrue, CancellationToken token)
    {
        if (token.IsCancellationRequested) return Task.FromCanceled(token);
        var p = new Poll { Condition = condition, While = whileTrue, Source = new TaskCompletionSource(), Token = token };
        _polls.Add(p);
        return p.Source.Task;
    }

    /// <summary>Timers and polls first, so continuations they release run in this same pump.</summary>
    internal void Pump()
    {
        RunTimers();
        RunPolls();
        RunFrameContinuations(_frameNow);
        for (var i = 0; i < _beforeTaking.Count; i++) _beforeTaking[i]();
        if (!Volatile.Read(ref _anyPosted)) return;
        List<Work> work;
        lock (_gate)
        {
            work = _posted;
            _posted = _running;
            _running = work;
            _anyPosted = false;
        }
        for (var i = 0; i < work.Count; i++)
        {
            var w = work[i];
            try
            {
                w.Callback(w.State);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        work.Clear();
    }

    /// <summary>Runs what waited for the end of this frame; what is queued meanwhile waits for the next.</summary>
    internal void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        var work = _endOfFrame;
        _endOfFrame = _endOfFrameSpare;
        _endOfFrameSpare = work;
        RunFrameContinuations(work);
    }

    private static void RunFrameContinuations(List<Action> list)
    {
        if (list.Count == 0) return;
        // Continuations may queue more work; that goes to the other list, for the next frame.
        for (var i = 0; i < list.Count; i++)
        {
            try
            {
                list[i]();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        list.Clear();
    }

    private void RunTimers()
    {
        if (_timers.Count == 0) return;
        var scaled = _engine.Time.timeAsDouble;
        var unscaled = _engine.Time.unscaledTimeAsDouble;
        for (var i = 0; i < _timers.Count; i++)
        {
            var t = _timers[i];
            if (t.Source.Task.IsCompleted)
            {
                t.Registration.Dispose();
                continue;
            }
            if ((t.Unscaled ? unscaled : scaled) < t.Due - TimeState.Tolerance) continue;
            t.Registration.Dispose();
            t.Source.TrySetResult();
        }
        _timers.RemoveAll(static t => t.Source.Task.IsCompleted);
    }

    private void RunPolls()
    {
        if (_polls.Count == 0) return;
        var count = _polls.Count;
        for (var i = 0; i < count; i++)
        {
            var p = _polls[i];
            if (p.Source.Task.IsCompleted) continue;
            if (p.Token.IsCancellationRequested)
            {
                p.Source.TrySetCanceled(p.Token);
                continue;
            }
            bool done;
            try
            {
                done = p.Condition() != p.While;
            }
            catch (Exception e)
            {
                p.Source.TrySetException(e);
                continue;
            }
            if (done) p.Source.TrySetResult();
        }
        _polls.RemoveAll(static p => p.Source.Task.IsCompleted);
    }
}

/// <summary>Awaits the next frame's task pump (allocation-free for a long-lived async loop).</summary>
public readonly struct NextFrameAwaitable
{
    private readonly TaskPump _pump;
    private readonly bool _endOfFrame;

    internal NextFrameAwaitable(TaskPump pump, bool endOfFrame)
    {
        _pump = pump;
        _endOfFrame = endOfFrame;
    }

    public Awaiter GetAwaiter() => new(_pump, _endOfFrame);

    public readonly struct Awaiter : ICriticalNotifyCompletion
    {
        private readonly TaskPump _pump;
        private readonly bool _endOfFrame;

        internal Awaiter(TaskPump pump, bool endOfFrame)
        {
            _pump = pump;
            _endOfFrame = endOfFrame;
        }

        public bool IsCompleted => false;

        public void GetResult()
        {
        }

        public void OnCompleted(Action continuation) => Schedule(continuation);

        public void UnsafeOnCompleted(Action continuation) => Schedule(continuation);

        private void Schedule(Action continuation)
        {
            if (!_pump.IsMainThread)
            {
                _pump.Enqueue(static s => ((Action)s!)(), continuation);
                return;
            }
            if (_endOfFrame) _pump.EnqueueEndOfFrame(continuation);
            else _pump.EnqueueNextFrame(continuation);
        }
    }
}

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
