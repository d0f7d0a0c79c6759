/*
 * Runs queued actions one at a time, in posting order, on a single background thread started by
 * the constructor. The queue and both flags are guarded by one lock, which is pulsed whenever they
 * change in a way a waiter cares about. Other threads post work and can wait for the queue to
 * drain; disposal ends the loop.
 */
namespace Engine.Vendors;

/// <summary>The stand-in SDK's own thread: runs posted work in order.</summary>
internal sealed class AdSdkThread : IDisposable
{
    private readonly object _gate = new();
    private readonly Queue<Action> _work = new();
    private readonly EngineContext _engine;
    private readonly Thread _thread;
    /// <summary>
    /// True from dequeue until the action ends; without it WaitIdle would take an empty queue for
    /// finished work.
    /// </summary>
    private bool _busy;
    private bool _stopping;

    public AdSdkThread(EngineContext engine)
    {
        _engine = engine;
        // Keeps the creator's async-local values from flowing into the new thread; RunLoop makes
        // its engine current itself.
        using (ExecutionContext.SuppressFlow())
        {
            _thread = new Thread(RunLoop) { IsBackground = true, Name = "ad-sdk" };
            _thread.Start();
        }
        ThreadId = _thread.ManagedThreadId;
    }

    public int ThreadId { get; }

    public void Post(Action action)
    {
        lock (_gate)
        {
            if (_stopping) return;
            _work.Enqueue(action);
            Monitor.PulseAll(_gate);
        }
    }

    /// <summary>
    /// Returns false when a single wait passes the limit without a pulse.
    /// </summary>
    public bool WaitIdle(TimeSpan limit)
    {
        // An action waiting for its own thread would wait for itself to finish, so it returns at
        // once.
        if (Environment.CurrentManagedThreadId == ThreadId) return true;
        lock (_gate)
        {
            while (_work.Count > 0 || _busy)
                if (!Monitor.Wait(_gate, limit)) return false;
        }
        return true;
    }

    private void RunLoop()
    {
        // Log lines written by handlers on this thread reach the engine's log.
        _engine.MakeCurrent();
        while (true)
        {
            Action next;
            lock (_gate)
            {
                while (_work.Count == 0 && !_stopping) Monitor.Wait(_gate);
                // The wait above ends with an empty queue only when stopping.
                if (_work.Count == 0) return;
                next = _work.Dequeue();
                _busy = true;
            }
            try
            {
                // Runs outside the lock, so the action can post more work and other threads are
                // not blocked meanwhile.
                next();
            }
            catch (Exception e)
            {
                _engine.Log.Write(LogType.Error, $"[ads] worker action threw {e.GetType().Name}: {e.Message}");
            }
            finally
            {
                lock (_gate)
                {
                    _busy = false;
                    Monitor.PulseAll(_gate);
                }
            }
        }
    }

    public void Dispose()
    {
        lock (_gate)
        {
            _stopping = true;
            // Pending actions are dropped; one already running still finishes.
            _work.Clear();
            Monitor.PulseAll(_gate);
        }
        // The worker cannot join itself; other callers wait at most five seconds.
        if (Environment.CurrentManagedThreadId != ThreadId) _thread.Join(TimeSpan.FromSeconds(5));
    }
}
