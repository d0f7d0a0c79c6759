namespace Engine;

/// <summary>
/// One frame, in this order:
/// 1. input for this frame (written by the host beforehand) and application events;
/// 2. fixed steps on scaled time, at most five: FixedUpdate of every behaviour, then physics, then routines
///    waiting for the fixed step;
/// 3. Update; routines; delayed calls by name; tweens; main-loop task continuations;
/// 4. LateUpdate; the presentation snapshot; end-of-frame routines; deferred destroys; scene loads.
/// </summary>
public sealed class EngineLoop
{
    public const int MaxFixedStepsPerFrame = 5;

    private readonly EngineContext _engine;
    private double _accumulator;
    private double _lastSlowWarning = double.NegativeInfinity;
    private bool _inTick;

    /// <summary>A frame is running: work queued for its end runs before it returns.</summary>
    internal bool InTick => _inTick;
    private readonly List<IFrameSystem> _systems = new();
    // Each phase walks its own array of the systems that do something in it (in order); a system added during a
    // phase joins from the next phase on.
    private IFrameSystem[] _begin = Array.Empty<IFrameSystem>();
    private IFrameSystem[] _physics = Array.Empty<IFrameSystem>();
    private IFrameSystem[] _afterUpdate = Array.Empty<IFrameSystem>();
    private IFrameSystem[] _afterLate = Array.Empty<IFrameSystem>();
    private readonly List<Action<bool>> _focusEvents = new();
    private bool? _pendingFocus;
    private bool? _pendingPause;

    internal EngineLoop(EngineContext engine) => _engine = engine;

    /// <summary>Physics steps run since the engine started.</summary>
    public long PhysicsSteps { get; private set; }

    /// <summary>
    /// The engine's subsystem of type T (the first added that is one), made and added on first use: each system
    /// runs, in the phases it declares, at its <see cref="IFrameSystem.Order"/>; systems of one place run in the
    /// order they were added. A system added during a phase joins from the next phase on.
    /// </summary>
    public T GetOrAdd<T>(Func<EngineContext, T> make)
        where T : class, IFrameSystem
    {
        var existing = Find<T>();
        if (existing != null) return existing;
        var made = make(_engine);
        Add(made);
        return made;
    }

    /// <summary>The engine's subsystem of type T, or null while there is none.</summary>
    public T? Find<T>()
        where T : class, IFrameSystem
    {
        // Input, time and UI read their system many times a frame: the first of each type found is kept.
        var id = SystemTypeId<T>.Value;
        var known = _byType;
        if (id < known.Length && known[id] is T kept) return kept;
        foreach (var s in _systems)
        {
            if (s is not T t) continue;
            if (id >= known.Length)
            {
                Array.Resize(ref known, Math.Max(id + 1, known.Length * 2));
                _byType = known;
            }
            known[id] = t;
            return t;
        }
        return null;
    }

    private void Add(IFrameSystem system)
    {
        // After every system of its place and the places before it.
        var at = _systems.Count;
        while (at > 0 && _systems[at - 1].Order > system.Order) at--;
        _systems.Insert(at, system);
        _begin = Doing(FramePhases.BeginFrame);
        _physics = Doing(FramePhases.PhysicsStep);
        _afterUpdate = Doing(FramePhases.AfterUpdate);
        _afterLate = Doing(FramePhases.AfterLateUpdate);
        // A new array, not a cleared one: a look-up on another thread can only fill the old one.
        _byType = new IFrameSystem?[_byType.Length];
    }

    /// <summary>The systems, in order, that take part in the phase.</summary>
    private IFrameSystem[] Doing(FramePhases phase)
    {
        var doing = new List<IFrameSystem>(_systems.Count);
        foreach (var s in _systems)
            if ((s.Phases & phase) != 0) doing.Add(s);
        return doing.ToArray();
    }

    private IFrameSystem?[] _byType = new IFrameSystem?[32];

    private static int s_systemTypes;

    /// <summary>A small number per system type, the index of its slot in <see cref="_byType"/>.</summary>
    private static class SystemTypeId<T>
    {
        public static readonly int Value = Interlocked.Increment(ref s_systemTypes) - 1;
    }

    /// <summary>The host reports focus changes; they reach the behaviours at the start of the next frame.</summary>
    public void SetFocus(bool focused) => _pendingFocus = focused;

    public void SetPaused(bool paused) => _pendingPause = paused;

    public void Tick(float frameDelta)
    {
        if (_inTick) throw new InvalidOperationException("The engine loop is not re-entrant.");
        if (frameDelta < 0f || float.IsNaN(frameDelta)) frameDelta = 0f;
        _inTick = true;
        using var scope = _engine.EnterFrame();
        try
        {
            var time = _engine.Time;
            var life = _engine.Lifecycle;
            time.BeginFrame(frameDelta);
            _engine.Tasks.BeginFrame();

            // 1. input and application events
            var systems = _begin;
            for (var i = 0; i < systems.Length; i++) systems[i].BeginFrame();
            RaiseApplicationEvents();

            // 2. fixed steps
            life.RunPendingStarts();
            _accumulator += time.deltaTime;
            var steps = 0;
            var fixedDelta = (double)time.fixedDeltaTime;
            time.isRunningSlowly = false;
            while (_accumulator >= fixedDelta && fixedDelta > 0)
            {
                if (steps == MaxFixedStepsPerFrame)
                {
                    _accumulator %= fixedDelta;
                    time.isRunningSlowly = true;
                    WarnSlow();
                    break;
                }
                _accumulator -= fixedDelta;
                steps++;
                FixedStep();
            }

            // 3. update
            life.RunPendingStarts();
            // Update, once a frame, of each started behaviour.
            life.UpdateList.CallEach(static (b, frame) =>
            {
                if (!b._started || b._lastUpdateFrame == frame) return;
                b._lastUpdateFrame = frame;
                b.CallUpdate();
            }, time.frameCount);
            _engine.Routines.RunFramePhase();
            _engine.Invokes.Run();
            life.ProcessTimedDestroys();
            systems = _afterUpdate;
            for (var i = 0; i < systems.Length; i++) systems[i].AfterUpdate();
            _engine.Tasks.Pump();

            // 4. late update and end of frame; LateUpdate, once a frame, of each started behaviour
            life.LateList.CallEach(static (b, frame) =>
            {
                if (!b._started || b._lastLateFrame == frame) return;
                b._lastLateFrame = frame;
                b.CallLateUpdate();
            }, time.frameCount);
            systems = _afterLate;
            for (var i = 0; i < systems.Length; i++) systems[i].AfterLateUpdate();
            _engine.Routines.RunEndOfFrame();
            _engine.Tasks.RunEndOfFrame();
            life.FlushDestroys();
            _engine.Scenes.ProcessPendingLoads();
            life.FlushDestroys();
            _engine.Application.ProcessQuit();
        }
        finally
        {
            _inTick = false;
        }
    }

    private void FixedStep()
    {
        var time = _engine.Time;
        var life = _engine.Lifecycle;
        time.fixedTimeAsDouble += time.fixedDeltaTime;
        time.fixedStepCount++;
        PhysicsSteps++;
        time.inFixedTimeStep = true;
        try
        {
            life.RunPendingStarts();
            // FixedUpdate, once a step, of each started behaviour.
            life.FixedList.CallEach(static (b, step) =>
            {
                if (!b._started || b._lastFixedStep == step) return;
                b._lastFixedStep = step;
                b.CallFixedUpdate();
            }, time.fixedStepCount);
            var systems = _physics;
            for (var i = 0; i < systems.Length; i++) systems[i].PhysicsStep(time.fixedDeltaTime);
            _engine.Routines.RunFixedPhase();
        }
        finally
        {
            time.inFixedTimeStep = false;
        }
    }

    private void RaiseApplicationEvents()
    {
        if (_pendingFocus is { } focus)
        {
            _pendingFocus = null;
            _engine.Application.SetFocusState(focus);
            _engine.Lifecycle.AllList.CallEach(static (b, focus) => b.CallOnApplicationFocus(focus), focus);
        }
        if (_pendingPause is { } pause)
        {
            _pendingPause = null;
            _engine.Application.SetPauseState(pause);
            if (pause) _engine.Application.SavePrefsQuietly();
            _engine.Lifecycle.AllList.CallEach(static (b, pause) => b.CallOnApplicationPause(pause), pause);
        }
    }

    private void WarnSlow()
    {
        var now = _engine.Time.unscaledTimeAsDouble;
        if (now - _lastSlowWarning < 15.0) return;
        _lastSlowWarning = now;
        _engine.Log.Write(LogType.Warning, "Cannot keep up: more than five physics steps were due in one frame; the extra time was dropped.");
    }
}
