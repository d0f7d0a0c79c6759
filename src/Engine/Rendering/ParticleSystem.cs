/*
 * Tracks when a particle effect emits and when its last particle expires, without creating
 * particles. Settings are serialized fields that MainModule reads and writes. Play, Stop, Pause
 * and Clear change one system's state and can repeat the action on the systems of child objects.
 * OnEnable registers the system and OnDisable removes it. Advance then moves the private clock,
 * uses up the start delay, runs the emission cycle and pushes the expiry time forward. IsAlive
 * compares that clock with the expiry time, so a stopped system can still be alive.
 */
namespace Engine;

public enum ParticleSystemStopBehavior
{
    StopEmittingAndClear = 0,
    StopEmitting = 1,
}

public enum ParticleSystemCurveMode
{
    Constant = 0,
    Curve = 1,
    TwoCurves = 2,
    TwoConstants = 3,
}

public enum ParticleSystemSimulationSpace
{
    Local = 0,
    World = 1,
    Custom = 2,
}

/// <summary>A value of a particle setting: a constant, or a range between two constants.</summary>
[Serializable]
public struct MinMaxCurve
{
    public ParticleSystemCurveMode mode;
    public float constant;
    public float constantMin;
    public float constantMax;

    public MinMaxCurve(float constant)
    {
        mode = ParticleSystemCurveMode.Constant;
        this.constant = constant;
        constantMin = constant;
        constantMax = constant;
    }

    public MinMaxCurve(float min, float max)
    {
        mode = ParticleSystemCurveMode.TwoConstants;
        // The single constant takes the upper value, so code that reads only constant sees the
        // range's maximum.
        constant = max;
        constantMin = min;
        constantMax = max;
    }

    /// <summary>The largest value the setting can take.</summary>
    public readonly float Max => mode == ParticleSystemCurveMode.TwoConstants ? MathF.Max(constantMin, constantMax) : constant;

    /// <summary>
    /// Lets a plain number be assigned to a setting, as in startDelay = 0.5f.
    /// </summary>
    public static implicit operator MinMaxCurve(float constant) => new(constant);
}

/// <summary>A colour setting of particles: one colour or a range between two.</summary>
[Serializable]
public struct MinMaxGradient
{
    public Color color;
    public Color colorMin;
    public Color colorMax;

    public MinMaxGradient(Color color)
    {
        this.color = color;
        colorMin = color;
        colorMax = color;
    }

    public MinMaxGradient(Color min, Color max)
    {
        color = max;
        colorMin = min;
        colorMax = max;
    }

    public static implicit operator MinMaxGradient(Color color) => new(color);
}

/// <summary>
/// A particle effect as a timeline (no particles are simulated): once played it emits for <c>main.duration</c>
/// seconds after <c>main.startDelay</c> (for ever when it loops), and its particles last <c>main.startLifetime</c>
/// seconds after the last emission. <see cref="IsAlive()"/> is true while it plays, or while particles remain after
/// a stop. Advanced each frame on scaled time (or unscaled, by the main settings); activating the object plays it
/// when <c>main.playOnAwake</c> is set, deactivating it stops and clears it.
/// </summary>
public sealed class ParticleSystem : Behaviour
{
    /// <summary>
    /// Stopped is the zero value, so a new system starts there. It says nothing about particles
    /// left over; _aliveUntil does.
    /// </summary>
    private enum State : byte
    {
        Stopped,
        Playing,
        Paused,
    }

    [SerializeField] internal float _duration = 5f;
    [SerializeField] internal bool _loop = true;
    [SerializeField] internal MinMaxCurve _startDelay = new(0f);
    [SerializeField] internal MinMaxCurve _startLifetime = new(5f);
    [SerializeField] internal MinMaxCurve _startSpeed = new(5f);
    [SerializeField] internal MinMaxCurve _startSize = new(1f);
    [SerializeField] internal MinMaxGradient _startColor = new(Color.white);
    [SerializeField] internal float _simulationSpeed = 1f;
    [SerializeField] internal bool _playOnAwake = true;
    [SerializeField] internal int _maxParticles = 1000;
    [SerializeField] internal bool _useUnscaledTime;
    [SerializeField] internal ParticleSystemSimulationSpace _simulationSpace;

    private State _state;
    /// <summary>
    /// Stays true through the start delay and while paused; it turns false when the last cycle ends
    /// or on a stop.
    /// </summary>
    private bool _emitting;
    /// <summary>
    /// Seconds of start delay still to run, set when a stopped system is played.
    /// </summary>
    private float _delayLeft;
    private float _time;
    /// <summary>
    /// The system's own time, already scaled by the simulation speed. It stands still while paused
    /// and is not reset by Play, so _aliveUntil stays comparable across restarts.
    /// </summary>
    private double _clock;
    /// <summary>
    /// The moment on _clock when the last particle expires; at or before _clock means none remain.
    /// </summary>
    private double _aliveUntil;

    internal int _liveSlot = -1;

    /// <summary>The main settings; a handle that writes through to this system.</summary>
    public MainModule main => new(this);

    /// <summary>
    /// Holds only a reference to the system, so copies of this struct all write to the same
    /// settings.
    /// </summary>
    public readonly struct MainModule
    {
        private readonly ParticleSystem _ps;

        internal MainModule(ParticleSystem ps) => _ps = ps;

        public float duration
        {
            get => _ps._duration;
            // Values under 0.05 are raised to it, so a duration of 0 becomes 0.05.
            set => _ps._duration = MathF.Max(0.05f, value);
        }

        public bool loop
        {
            get => _ps._loop;
            set => _ps._loop = value;
        }

        /// <summary>
        /// Read when a stopped system is played; a change during a running delay has no effect on
        /// that delay.
        /// </summary>
        public MinMaxCurve startDelay
        {
            get => _ps._startDelay;
            set => _ps._startDelay = value;
        }

        /// <summary>
        /// Advance reads this at each step, so a change while emitting moves the expiry time at the
        /// next one.
        /// </summary>
        public MinMaxCurve startLifetime
        {
            get => _ps._startLifetime;
            set => _ps._startLifetime = value;
        }

        /// <summary>
        /// Kept as data: Advance does not use speed, and the same goes for size, colour, particle
        /// limit and simulation space.
        /// </summary>
        public MinMaxCurve startSpeed
        {
            get => _ps._startSpeed;
            set => _ps._startSpeed = value;
        }

        public MinMaxCurve startSize
        {
            get => _ps._startSize;
            set => _ps._startSize = value;
        }

        public MinMaxGradient startColor
        {
            get => _ps._startColor;
            set => _ps._startColor = value;
        }

        /// <summary>
        /// At 0 or below the whole timeline stands still, remaining particles included, because
        /// Advance skips such steps.
        /// </summary>
        public float simulationSpeed
        {
            get => _ps._simulationSpeed;
            set => _ps._simulationSpeed = value;
        }

        public bool playOnAwake
        {
            get => _ps._playOnAwake;
            set => _ps._playOnAwake = value;
        }

        public int maxParticles
        {
            get => _ps._maxParticles;
            set => _ps._maxParticles = value;
        }

        public bool useUnscaledTime
        {
            get => _ps._useUnscaledTime;
            set => _ps._useUnscaledTime = value;
        }

        public ParticleSystemSimulationSpace simulationSpace
        {
            get => _ps._simulationSpace;
            set => _ps._simulationSpace = value;
        }
    }

    // ---- state ------------------------------------------------------------------------------------------------

    public bool isPlaying => _state == State.Playing;

    public bool isPaused => _state == State.Paused;

    public bool isStopped => _state == State.Stopped;

    /// <summary>
    /// False during the start delay, when isPlaying is already true.
    /// </summary>
    public bool isEmitting => _state == State.Playing && _emitting && _delayLeft <= 0f;

    /// <summary>Seconds into the current emission cycle.</summary>
    public float time
    {
        get => _time;
        // Moves only the position in the cycle; the clock and the expiry time are untouched.
        set => _time = Mathf.Clamp(value, 0f, _duration);
    }

    /// <summary>
    /// Playing counts as alive even before the first emission. A paused system counts if it has
    /// emission left or particles out, and a stopped one only while its particles last.
    /// </summary>
    private bool OwnAlive => _state == State.Playing || (_state == State.Paused && (_emitting || _clock < _aliveUntil)) || _clock < _aliveUntil;

    /// <summary>True while the system (or one below it) plays or still has particles.</summary>
    public bool IsAlive() => IsAlive(true);

    public bool IsAlive(bool withChildren)
    {
        if (OwnAlive) return true;
        // The search ends at the first child system that is alive.
        return withChildren && AnyChild(this, static p => p.OwnAlive);
    }

    // ---- control ----------------------------------------------------------------------------------------------

    public void Play() => Play(true);

    /// <summary>Starts (from the beginning) a stopped system, or resumes a paused one.</summary>
    public void Play(bool withChildren)
    {
        PlayOwn();
        if (withChildren) ForChildren(this, static p => p.PlayOwn());
    }

    /// <summary>
    /// Resuming keeps the delay, cycle position and emission flag, and a playing system is left
    /// alone. Only a stopped system restarts its cycle.
    /// </summary>
    private void PlayOwn()
    {
        if (_state == State.Paused)
        {
            _state = State.Playing;
            return;
        }
        if (_state == State.Playing) return;
        _state = State.Playing;
        _emitting = true;
        _time = 0f;
        // A range uses its upper value: a delay of 1 to 3 waits 3 seconds. Negative delays count
        // as 0.
        _delayLeft = MathF.Max(0f, _startDelay.Max);
    }

    public void Stop() => Stop(true, ParticleSystemStopBehavior.StopEmitting);

    public void Stop(bool withChildren) => Stop(withChildren, ParticleSystemStopBehavior.StopEmitting);

    /// <summary>Stops emitting; particles already out live on unless the behaviour clears them.</summary>
    public void Stop(bool withChildren, ParticleSystemStopBehavior stopBehavior)
    {
        StopOwn(stopBehavior);
        if (withChildren)
        {
            // The behaviour is written out in each lambda instead of captured, so no closure is
            // allocated for the call.
            if (stopBehavior == ParticleSystemStopBehavior.StopEmittingAndClear) ForChildren(this, static p => p.StopOwn(ParticleSystemStopBehavior.StopEmittingAndClear));
            else ForChildren(this, static p => p.StopOwn(ParticleSystemStopBehavior.StopEmitting));
        }
    }

    /// <summary>
    /// Without clearing, _aliveUntil keeps the value from the last emission, so those particles run
    /// out as Advance moves the clock.
    /// </summary>
    private void StopOwn(ParticleSystemStopBehavior behavior)
    {
        _state = State.Stopped;
        _emitting = false;
        _delayLeft = 0f;
        if (behavior == ParticleSystemStopBehavior.StopEmittingAndClear) _aliveUntil = _clock;
    }

    public void Pause() => Pause(true);

    public void Pause(bool withChildren)
    {
        PauseOwn();
        if (withChildren) ForChildren(this, static p => p.PauseOwn());
    }

    /// <summary>
    /// A stopped system can be paused too while particles remain, which freezes their remaining
    /// life.
    /// </summary>
    private void PauseOwn()
    {
        if (_state == State.Playing || _clock < _aliveUntil) _state = State.Paused;
    }

    public void Clear() => Clear(true);

    /// <summary>Removes the particles already out; a playing system goes on emitting.</summary>
    public void Clear(bool withChildren)
    {
        // Ends the life of the particles out now; an emitting system sets a later expiry at its
        // next step.
        _aliveUntil = _clock;
        if (withChildren) ForChildren(this, static p => p._aliveUntil = p._clock);
    }

    // ---- the loop ---------------------------------------------------------------------------------------------

    protected override void OnEnable()
    {
        EngineContext.Current.WorldRendering.ParticleSystems.Add(this);
        // Plays this system alone; systems on child objects handle their own OnEnable.
        if (_playOnAwake) PlayOwn();
    }

    protected override void OnDisable()
    {
        // The context may be absent here, in which case only the removal is skipped and the system
        // still stops.
        EngineContext.CurrentOrNull?.WorldRendering.ParticleSystems.Remove(this);
        StopOwn(ParticleSystemStopBehavior.StopEmittingAndClear);
    }

    /// <summary>
    /// Takes both deltas of the frame and picks one by the settings. The order matters: the clock
    /// moves first, since the expiry times below are computed from its new value.
    /// </summary>
    internal void Advance(float scaledDelta, float unscaledDelta)
    {
        if (_state == State.Paused) return;
        var dt = (_useUnscaledTime ? unscaledDelta : scaledDelta) * _simulationSpeed;
        if (dt <= 0f) return;
        _clock += dt;
        // The clock has already moved, so particles left after a stop still expire.
        if (_state != State.Playing) return;
        if (_delayLeft > 0f)
        {
            _delayLeft -= dt;
            if (_delayLeft > 0f) return;
            // Time beyond the delay goes to emission: 0.5 left and a step of 0.7 leave 0.2 for the
            // cycle.
            dt = -_delayLeft;
            _delayLeft = 0f;
        }
        var lifetime = MathF.Max(0f, _startLifetime.Max);
        if (_emitting)
        {
            _time += dt;
            if (_time >= _duration)
            {
                // The duration test guards the remainder below, since the field can be set without
                // the limit in MainModule and a remainder by 0 is NaN.
                if (_loop && _duration > 0f)
                {
                    // Keeps the excess, and copes with steps longer than a cycle: duration 5 and
                    // time 12 give 2.
                    _time %= _duration;
                }
                else
                {
                    // The last particles leave at the end of the cycle.
                    var over = _time - _duration;
                    _time = _duration;
                    _emitting = false;
                    // Backdates the end by the overshoot. With duration 5, time 5.2 and lifetime
                    // 3, the particles expire 2.8 seconds after the current clock.
                    _aliveUntil = _clock - over + lifetime;
                }
            }
            // While emission goes on, the newest particle is taken to leave now, so the expiry
            // moves along with the clock.
            if (_emitting) _aliveUntil = _clock + lifetime;
        }
        // Playing lasts until the final particles are gone; a long step can end the cycle and stop
        // the system in the same call.
        if (!_emitting && _clock >= _aliveUntil) _state = State.Stopped;
    }

    // ---- children ---------------------------------------------------------------------------------------------

    private static void ForChildren(ParticleSystem root, Action<ParticleSystem> action)
    {
        // Starts below the root, whose own system the caller has already handled; other systems on
        // the root object are not visited.
        var children = root._gameObject._transform._children;
        for (var i = 0; i < children.Count; i++) ForTree(children[i]._gameObject, action);
    }

    /// <summary>
    /// Visits the object's own systems first, then goes down through its children at every depth,
    /// skipping destroyed components.
    /// </summary>
    private static void ForTree(GameObject go, Action<ParticleSystem> action)
    {
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem p && !p._destroyed) action(p);
        var children = go._transform._children;
        for (var i = 0; i < children.Count; i++) ForTree(children[i]._gameObject, action);
    }

    /// <summary>
    /// Like ForChildren, this leaves out the root, and with no children the answer is false.
    /// </summary>
    private static bool AnyChild(ParticleSystem root, Func<ParticleSystem, bool> test)
    {
        var children = root._gameObject._transform._children;
        for (var i = 0; i < children.Count; i++)
            if (AnyInTree(children[i]._gameObject, test)) return true;
        return false;
    }

    /// <summary>
    /// Same order as ForTree, but it returns at the first match, so later branches are not visited.
    /// </summary>
    private static bool AnyInTree(GameObject go, Func<ParticleSystem, bool> test)
    {
        var comps = go._components;
        for (var i = 0; i < comps.Count; i++)
            if (comps[i] is ParticleSystem p && !p._destroyed && test(p)) return true;
        var children = go._transform._children;
        for (var i = 0; i < children.Count; i++)
            if (AnyInTree(children[i]._gameObject, test)) return true;
        return false;
    }
}
