/*
 * Keeps a list of delayed calls and makes each one once its scaled time has come. Schedule
 * resolves the method name up front and adds an entry, Cancel only flags entries, and Run, called
 * once per frame, makes the due calls and then drops the flagged ones. Because removal happens
 * only at the end of Run, a called method may schedule or cancel without moving the entries being
 * walked. Dropped entries go to a free stack that Schedule draws from.
 */
using System.Reflection;

namespace Engine;

/// <summary>Delayed calls of a method by name, on scaled time.</summary>
internal sealed class InvokeScheduler
{
    private sealed class Entry
    {
        public Behaviour Owner = null!;
        public string Name = "";
        // Kept per type and name for every engine, so a delayed call makes no delegate.
        public MethodInvoker Call = null!;
        public double Due;
        public float Repeat;
        public int ScheduledFrame;
        public bool Cancelled;
    }

    private readonly EngineContext _engine;
    private readonly List<Entry> _entries = new();
    // Entries that have left the list, for the next calls: a delayed call allocates nothing once warm.
    private readonly Stack<Entry> _free = new();

    public InvokeScheduler(EngineContext engine) => _engine = engine;

    /// <summary>
    /// Includes cancelled entries until the next Run removes them.
    /// </summary>
    internal int Count => _entries.Count;

    public void Schedule(Behaviour owner, string methodName, float delay, float repeat)
    {
        var method = MethodLookup.Find(owner.GetType(), methodName);
        if (method == null)
        {
            Debug.LogError($"Trying to Invoke method: {owner.GetType().Name}.{methodName} couldn't be called.");
            return;
        }
        // A reused entry still holds old timing values, so every field has to be set below.
        var e = _free.Count > 0 ? _free.Pop() : new Entry();
        e.Owner = owner;
        e.Name = methodName;
        e.Call = MethodLookup.InvokerOf(method);
        e.Due = _engine.Time.timeAsDouble + Math.Max(0f, delay);
        e.Repeat = repeat;
        e.ScheduledFrame = _engine.Time.frameCount;
        e.Cancelled = false;
        _entries.Add(e);
    }

    public void Cancel(Behaviour owner, string? methodName)
    {
        // Flagging instead of removing lets this be called from a method that Run is calling.
        foreach (var e in _entries)
            if (ReferenceEquals(e.Owner, owner) && (methodName == null || e.Name == methodName)) e.Cancelled = true;
    }

    public bool IsInvoking(Behaviour owner, string? methodName)
    {
        foreach (var e in _entries)
            if (!e.Cancelled && ReferenceEquals(e.Owner, owner) && (methodName == null || e.Name == methodName)) return true;
        return false;
    }

    /// <summary>Runs the calls that are due (once per frame, after the routines).</summary>
    public void Run()
    {
        if (_entries.Count == 0) return;
        var now = _engine.Time.timeAsDouble;
        var frame = _engine.Time.frameCount;
        // Calls added by the methods run below lie past this count and wait for a later frame.
        var count = _entries.Count;
        for (var i = 0; i < count && i < _entries.Count; i++)
        {
            var e = _entries[i];
            if (e.Cancelled || e.Owner._destroyed)
            {
                e.Cancelled = true;
                continue;
            }
            // Even a zero delay waits for a later frame than the one it was scheduled in.
            if (e.Due > now + TimeState.Tolerance || e.ScheduledFrame >= frame) continue;
            // Settled before the call, so a method that throws still keeps its repeat. The step is
            // added to the due time, not to now: due at 1.0 with repeat 0.5 and run at 1.02, it is
            // next due at 1.5.
            if (e.Repeat > 0f) e.Due += e.Repeat;
            else e.Cancelled = true;
            try
            {
                e.Call.Invoke(e.Owner);
            }
            catch (Exception ex)
            {
                Debug.LogException(ex is TargetInvocationException { InnerException: { } inner } ? inner : ex);
            }
        }
        // Moves the live entries forward in order; flagged ones let go of their owner before they
        // are kept for reuse.
        var w = 0;
        for (var r = 0; r < _entries.Count; r++)
        {
            var e = _entries[r];
            if (!e.Cancelled)
            {
                _entries[w++] = e;
                continue;
            }
            e.Owner = null!;
            e.Call = null!;
            e.Name = "";
            _free.Push(e);
        }
        if (w < _entries.Count) _entries.RemoveRange(w, _entries.Count - w);
    }
}
