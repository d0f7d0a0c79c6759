/*
 * Drives coroutines, each a stack of enumerators with the one now running on top. Start runs a
 * routine at once to its first wait; Step advances it and SetWait records what it waits on.
 * RunFramePhase resumes most waits by asking Ready, while end-of-frame and fixed-step waits sit in
 * lists of their own, served by RunEndOfFrame and RunFixedPhase. Finish only marks a routine done
 * and releases what it held; Prune, at the end of the frame phase, takes it out of the active
 * list. That keeps indexes steady while routines start and stop each other.
 */
using System.Collections;

namespace Engine;

/// <summary>Runs every routine of one engine in the phases of the frame.</summary>
internal sealed class RoutineScheduler
{
    private readonly EngineContext _engine;
    private readonly List<Coroutine> _active = new(64);
    private readonly List<Coroutine> _endOfFrame = new();
    private readonly List<Coroutine> _fixed = new();
    /// <summary>
    /// Working copy shared by the end-of-frame and fixed phases and emptied by each, so the two
    /// must not run inside one another.
    /// </summary>
    private readonly List<Coroutine> _scratch = new();
    /// <summary>
    /// Cleared coroutines for starts that ask for a pooled one.
    /// </summary>
    private readonly Stack<Coroutine> _pool = new();
    // Routine lists of destroyed behaviours: the next object that starts a routine takes one (a new robot each run).
    private readonly Stack<List<Coroutine>> _lists = new();
    private readonly List<Coroutine> _stopping = new();
    private bool _stoppingInUse;
    private static readonly WaitForEndOfFrame s_endOfFrame = new();

    public RoutineScheduler(EngineContext engine)
    {
        _engine = engine;
        // Made with the engine, so the first routines started without a handle in play (and the first object
        // that starts one) find their bookkeeping ready.
        for (var i = 0; i < Reserve; i++)
        {
            _pool.Push(new Coroutine());
            _lists.Push(new List<Coroutine>(ListRoom));
        }
    }

    private const int Reserve = 8;

    /// <summary>
    /// Counts finished routines too, until the next Prune.
    /// </summary>
    internal int ActiveCount => _active.Count;

    /// <summary>
    /// Pass pooled only when nobody keeps the returned handle: after the routine ends, the object
    /// is cleared and may serve another routine.
    /// </summary>
    public Coroutine Start(Behaviour owner, IEnumerator routine, string? methodName, bool pooled = false)
    {
        if (owner._destroyed || owner._gameObject == null || !owner._gameObject._activeInHierarchy)
        {
            Debug.LogError($"Coroutine couldn't be started because the the game object '{(owner._gameObject is null ? "?" : owner.name)}' is inactive!");
            // The caller gets a finished handle rather than null, and the enumerator is never
            // advanced.
            return Coroutine.Finished();
        }
        var c = pooled && _pool.Count > 0 ? _pool.Pop() : new Coroutine();
        c.Owner = owner;
        c.Root = routine;
        c.MethodName = methodName;
        c.Pooled = pooled;
        c.Push(routine);
        (owner._routines ??= _lists.Count > 0 ? _lists.Pop() : new List<Coroutine>(ListRoom)).Add(c);
        // Registered with the owner and here before the first step, so code run by that step can
        // already stop it. The handle returned may be done already if the routine never waits.
        _active.Add(c);
        Step(c);
        return c;
    }

    /// <summary>Advances a routine until it waits on something or ends.</summary>
    private void Step(Coroutine c)
    {
        while (!c.Done)
        {
            var top = c.Top!;
            bool moved;
            try
            {
                moved = top.MoveNext();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
                // An exception in a nested enumerator ends the whole routine; the outer ones are
                // disposed, not resumed.
                Finish(c);
                return;
            }
            // The code just run may have stopped this very routine, and its stack is then already
            // empty.
            if (c.Done) return;
            if (!moved)
            {
                DisposeEnumerator(c.Pop()!);
                if (c.Top == null)
                {
                    Finish(c);
                    return;
                }
                // A nested enumerator finished: the outer one resumes next frame.
                SetFrameWait(c);
                return;
            }
            // False means a nested enumerator was pushed, so the loop runs its first part in the
            // same frame.
            if (!SetWait(c, top.Current)) continue;
            return;
        }
    }

    private void SetFrameWait(Coroutine c)
    {
        c.WaitKind = Coroutine.Wait.Frame;
        // Yielded in frame 10, the routine resumes in frame 11 at the earliest.
        c.ResumeFrame = _engine.Time.frameCount + 1;
    }

    /// <summary>Records what the routine waits on; false when it should go on at once.</summary>
    private bool SetWait(Coroutine c, object? value)
    {
        switch (value)
        {
            case null:
                SetFrameWait(c);
                return true;
            case WaitForSeconds w:
                c.WaitKind = Coroutine.Wait.ScaledTime;
                c.ResumeTime = _engine.Time.timeAsDouble + w.Seconds;
                // Both limits must be met: at time 2.0 a wait of 0.5 is due at 2.5, while a wait
                // of 0 still takes until the next frame.
                c.ResumeFrame = _engine.Time.frameCount + 1;
                return true;
            case CustomYieldInstruction y:
                c.WaitKind = Coroutine.Wait.Custom;
                c.CustomWait = y;
                c.ResumeFrame = _engine.Time.frameCount + 1;
                // Realtime waits start their clock now.
                _ = y.keepWaiting;
                return true;
            case AsyncOperation op:
                c.WaitKind = Coroutine.Wait.Operation;
                c.OperationWait = op;
                c.ResumeFrame = _engine.Time.frameCount + 1;
                return true;
            case Coroutine child:
                if (child.Done)
                {
                    // The child has ended already, so this costs one frame, like a plain null.
                    SetFrameWait(c);
                    return true;
                }
                c.WaitKind = Coroutine.Wait.Child;
                c.ChildWait = child;
                return true;
            case WaitForEndOfFrame:
                c.WaitKind = Coroutine.Wait.EndOfFrame;
                // Ready never reports this kind of wait, so RunEndOfFrame finds the routine only
                // through this list.
                _endOfFrame.Add(c);
                return true;
            case WaitForFixedUpdate:
                c.WaitKind = Coroutine.Wait.FixedStep;
                // Yielded at step count 4, the routine resumes in the first fixed phase that sees
                // a count of 5 or more.
                c.FixedStepWait = _engine.Time.fixedStepCount + 1;
                _fixed.Add(c);
                return true;
            case IEnumerator nested:
                c.Push(nested);
                return false;
            case Task task:
                c.WaitKind = Coroutine.Wait.Task;
                c.TaskWait = task;
                c.ResumeFrame = _engine.Time.frameCount + 1;
                return true;
            // A value of an unknown type acts like null and waits one frame.
            default:
                SetFrameWait(c);
                return true;
        }
    }

    /// <summary>The per-frame phase after Update.</summary>
    public void RunFramePhase()
    {
        var frame = _engine.Time.frameCount;
        var now = _engine.Time.timeAsDouble;
        // Routines started during this phase ran to their first yield already.
        var count = _active.Count;
        // Step may append to the list but nothing is removed before Prune, so the index stays
        // valid.
        for (var i = 0; i < count && i < _active.Count; i++)
        {
            var c = _active[i];
            if (c.Done) continue;
            // Routines of an inactive object are passed over but stay in the list, and their waits
            // are looked at again once it is active.
            if (!c.Owner!._gameObject._activeInHierarchy) continue;
            if (!Ready(c, frame, now)) continue;
            Step(c);
        }
        Prune();
    }

    /// <summary>
    /// Not a plain query: when a wait is over it drops the reference to the awaited object, so a
    /// true result must be followed by Step.
    /// </summary>
    private static bool Ready(Coroutine c, int frame, double now)
    {
        switch (c.WaitKind)
        {
            case Coroutine.Wait.Frame:
                return frame >= c.ResumeFrame;
            case Coroutine.Wait.ScaledTime:
                return frame >= c.ResumeFrame && now >= c.ResumeTime - TimeState.Tolerance;
            case Coroutine.Wait.Custom:
                if (frame < c.ResumeFrame) return false;
                bool keep;
                try
                {
                    keep = c.CustomWait!.keepWaiting;
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                    // A condition that throws counts as met; otherwise the routine would fail and
                    // log again each frame.
                    keep = false;
                }
                if (keep) return false;
                c.CustomWait = null;
                return true;
            case Coroutine.Wait.Operation:
                if (frame < c.ResumeFrame || !c.OperationWait!.isDone) return false;
                c.OperationWait = null;
                return true;
            case Coroutine.Wait.Task:
                // IsCompleted is also true for a failed or cancelled task, so the routine goes on
                // in those cases too.
                if (frame < c.ResumeFrame || !c.TaskWait!.IsCompleted) return false;
                c.TaskWait = null;
                return true;
            case Coroutine.Wait.Child:
                var child = c.ChildWait!;
                if (!child.Done) return false;
                // Resume no sooner than the frame after the inner routine ended.
                c.ChildWait = null;
                c.WaitKind = Coroutine.Wait.Frame;
                // Makes the result independent of the order in the active list: a child that ends
                // in frame 7 lets its parent go on in frame 8, whichever comes first.
                c.ResumeFrame = child.EndFrame + 1;
                return frame >= c.ResumeFrame;
            // End-of-frame and fixed-step waits end up here and are left to their own phases.
            default:
                return false;
        }
    }

    public void RunEndOfFrame()
    {
        if (_endOfFrame.Count == 0) return;
        // The list is copied and emptied first because a resumed routine may yield for the end of
        // frame again; it then joins the next round, not this one.
        _scratch.AddRange(_endOfFrame);
        _endOfFrame.Clear();
        foreach (var c in _scratch)
        {
            // The entry may be stale: the routine can have been stopped since it was added.
            if (c.Done || c.WaitKind != Coroutine.Wait.EndOfFrame) continue;
            if (!c.Owner!._gameObject._activeInHierarchy) continue;
            Step(c);
        }
        _scratch.Clear();
    }

    public void RunFixedPhase()
    {
        if (_fixed.Count == 0) return;
        var step = _engine.Time.fixedStepCount;
        _scratch.AddRange(_fixed);
        _fixed.Clear();
        foreach (var c in _scratch)
        {
            if (c.Done || c.WaitKind != Coroutine.Wait.FixedStep) continue;
            if (step < c.FixedStepWait)
            {
                // Its step has not come yet, so it goes back for a later fixed phase.
                _fixed.Add(c);
                continue;
            }
            Step(c);
        }
        _scratch.Clear();
    }

    private void Finish(Coroutine c)
    {
        if (c.Done) return;
        // Set before the enumerators are disposed, since their finally blocks can run code that
        // stops this routine again; that second call then returns at once.
        c.Done = true;
        // Ready reads this to decide when a waiting parent may resume.
        c.EndFrame = _engine.Time.frameCount;
        c.ResumeFrame = _engine.Time.frameCount + 1;
        while (c.Top != null) DisposeEnumerator(c.Pop()!);
        c.Owner?._routines?.Remove(c);
        c.CustomWait = null;
        c.OperationWait = null;
        c.ChildWait = null;
        c.TaskWait = null;
    }

    private static void DisposeEnumerator(IEnumerator e)
    {
        if (e is IDisposable d)
        {
            // A finally block that throws is logged, so the remaining enumerators are still
            // disposed.
            try
            {
                d.Dispose();
            }
            catch (Exception ex)
            {
                Debug.LogException(ex);
            }
        }
    }

    private void Prune()
    {
        // Moves the unfinished routines forward, keeping their order, then cuts off the tail: A,
        // done, B becomes A, B.
        var w = 0;
        for (var r = 0; r < _active.Count; r++)
        {
            var c = _active[r];
            if (c.Done)
            {
                // Not while the end-of-frame or fixed-step list may still hold it.
                if (c.Pooled && c.WaitKind is not (Coroutine.Wait.EndOfFrame or Coroutine.Wait.FixedStep))
                {
                    // Cleared before pooling, so the pool does not hand old state to the next
                    // routine.
                    c.Clear();
                    _pool.Push(c);
                }
                continue;
            }
            _active[w++] = c;
        }
        if (w < _active.Count) _active.RemoveRange(w, _active.Count - w);
    }

    public void Stop(Coroutine c) => Finish(c);

    public void StopAll(Behaviour b)
    {
        var list = b._routines;
        if (list == null || list.Count == 0) return;
        // A routine's Dispose may stop others in turn: only the outermost stop uses the kept list.
        if (_stoppingInUse)
        {
            foreach (var c in list.ToArray()) Finish(c);
            return;
        }
        _stoppingInUse = true;
        try
        {
            // Works on a copy because Finish removes each routine from the owner's own list.
            _stopping.AddRange(list);
            foreach (var c in _stopping) Finish(c);
        }
        finally
        {
            _stopping.Clear();
            _stoppingInUse = false;
        }
    }

    /// <summary>A destroyed behaviour's routines have been stopped: its empty list serves the next one.</summary>
    internal void Release(Behaviour b)
    {
        // A list that still holds routines stays with its behaviour, so the stack receives only
        // empty ones.
        if (b._routines is not { Count: 0 } list) return;
        b._routines = null;
        // Only lists with the room a busy object needs, so that one taken back never grows in play.
        if (list.Capacity >= ListRoom) _lists.Push(list);
    }

    // Room for the routines an object runs at once (the robot in a jet flight: the flight, the blinking, a boost, the debounce).
    private const int ListRoom = 8;

    public void StopAllOnObject(GameObject go)
    {
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && b._routines is { Count: > 0 }) StopAll(b);
    }

    /// <summary>
    /// One instance serves all routines: it has no state, as the wait is recorded on the coroutine.
    /// </summary>
    internal static WaitForEndOfFrame EndOfFrameInstance => s_endOfFrame;
}
