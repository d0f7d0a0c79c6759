namespace Engine;

/// <summary>
/// A handle to one tween. A tween starts playing at once, after its delay, and advances after Update in scaled
/// time (frozen while the time scale is 0) unless <see cref="SetUpdate"/> asks for unscaled time. It reads its
/// start value when it first starts (after the delay). Once killed, by <see cref="Kill"/> or, with auto-kill
/// (the default), on completion, the handle is inert: every call does nothing and the queries answer
/// "not active", even after the engine has reused the tween's storage for another tween.
/// Callbacks run guarded; OnStart runs once in a tween's life, the first time it starts playing.
/// The handle is a value (the tween's storage and the version it was made in), so making a tween allocates
/// nothing; copies of a handle are the same handle, and the default handle is inert.
/// </summary>
public readonly struct Tween : IEquatable<Tween>
{
    private readonly TweenCore? _core;
    private readonly int _version;

    internal Tween(TweenCore core)
    {
        _core = core;
        _version = core.Version;
    }

    private TweenCore? Live => _core != null && _core.Version == _version && !_core.Dead ? _core : null;

    public bool Equals(Tween other) => ReferenceEquals(_core, other._core) && _version == other._version;

    public override bool Equals(object? obj) => obj is Tween other && Equals(other);

    public override int GetHashCode() => HashCode.Combine(_core, _version);

    public static bool operator ==(Tween left, Tween right) => left.Equals(right);

    public static bool operator !=(Tween left, Tween right) => !left.Equals(right);

    // ---- queries ---------------------------------------------------------------------------------------------------

    /// <summary>Not yet killed.</summary>
    public bool IsActive() => Live != null;

    public bool IsPlaying() => Live is { Playing: true };

    public bool IsComplete() => Live is { Completed: true };

    public bool IsBackwards() => Live is { Backwards: true };

    /// <summary>Seconds played, delay excluded; with includeLoops false, within the current loop.</summary>
    public float Elapsed(bool includeLoops = true)
    {
        var c = Live;
        if (c == null) return 0f;
        return includeLoops ? (float)(c.Duration > 0f ? c.Time : 0) : c.ElapsedInLoop();
    }

    /// <summary>Length of one loop, or of all loops (infinity for endless loops), delay excluded.</summary>
    public float Duration(bool includeLoops = true)
    {
        var c = Live;
        if (c == null) return 0f;
        return includeLoops ? c.FullDuration : c.Duration;
    }

    public int CompletedLoops() => Live?.CompletedLoops ?? 0;

    public int Loops() => Live?.Loops ?? 0;

    public float Delay() => Live?.Delay ?? 0f;

    public object? target => Live?.Target;

    public object? id => Live?.Id;

    // ---- control ---------------------------------------------------------------------------------------------------

    public Tween Play()
    {
        Live?.Play();
        return this;
    }

    public Tween Pause()
    {
        Live?.Pause();
        return this;
    }

    public Tween TogglePause()
    {
        var c = Live;
        if (c == null) return this;
        if (c.Playing) c.Pause();
        else c.Play();
        return this;
    }

    public Tween PlayForward()
    {
        Live?.PlayForward();
        return this;
    }

    public Tween PlayBackwards()
    {
        Live?.PlayBackwards();
        return this;
    }

    /// <summary>Plays back to the start from where it is, through the loops already played (delay excluded).</summary>
    public Tween SmoothRewind()
    {
        Live?.PlayBackwards();
        return this;
    }

    /// <summary>Back to the start value and paused; with includeDelay the delay runs again on the next play. Raises nothing.</summary>
    public Tween Rewind(bool includeDelay = true)
    {
        Live?.Rewind(includeDelay);
        return this;
    }

    /// <summary>Rewinds and plays; a changeDelayTo of 0 or more replaces the delay.</summary>
    public Tween Restart(bool includeDelay = true, float changeDelayTo = -1f)
    {
        Live?.Restart(includeDelay, changeDelayTo);
        return this;
    }

    /// <summary>Jumps to that many seconds (loops included, delay excluded), playing on only if asked; raises nothing.</summary>
    public Tween Goto(float to, bool andPlay = false)
    {
        Live?.Goto(to, andPlay);
        return this;
    }

    /// <summary>To the end value at once, raising step and completion (no effect on endless loops).</summary>
    public Tween Complete()
    {
        Live?.CompleteNow(true);
        return this;
    }

    /// <summary>Stops the tween for good; with complete, it first goes to its end and raises its completion.</summary>
    public void Kill(bool complete = false) => Live?.Kill(complete);

    // ---- settings (chainable) ---------------------------------------------------------------------------------------

    public Tween SetDelay(float delay)
    {
        Live?.SetDelay(delay);
        return this;
    }

    public Tween SetEase(Ease ease)
    {
        var c = Live;
        if (c != null) c.EaseKind = ease;
        return this;
    }

    /// <summary>-1 loops for ever; 0 counts as 1.</summary>
    public Tween SetLoops(int loops, LoopType loopType = LoopType.Restart)
    {
        Live?.SetLoops(loops, loopType);
        return this;
    }

    /// <summary>True: advance in unscaled time, so the tween runs on while the time scale is 0.</summary>
    public Tween SetUpdate(bool isIndependentUpdate)
    {
        var c = Live;
        if (c != null) c.Unscaled = isIndependentUpdate;
        return this;
    }

    /// <summary>Whether the tween is killed when it completes (true by default).</summary>
    public Tween SetAutoKill(bool autoKillOnCompletion = true)
    {
        var c = Live;
        if (c != null) c.AutoKill = autoKillOnCompletion;
        return this;
    }

    public Tween SetId(object? id)
    {
        var c = Live;
        if (c != null) c.Id = id;
        return this;
    }

    /// <summary>The object the tween belongs to, for the by-target calls. A destroyed engine object kills its tweens.</summary>
    public Tween SetTarget(object? target)
    {
        var c = Live;
        if (c != null) c.Target = target;
        return this;
    }

    /// <summary>The end value is taken as a change from the start value (set before the tween starts).</summary>
    public Tween SetRelative(bool isRelative = true)
    {
        var c = Live;
        if (c != null && !c.StartupDone) c.Relative = isRelative;
        return this;
    }

    /// <summary>
    /// Runs from the given end value to the current one instead, and shows the given value at once
    /// (relative: from the current value plus the given one). Jumps and paths do not take it.
    /// </summary>
    public Tween From(bool isRelative = false)
    {
        Live?.MakeFrom(isRelative);
        return this;
    }

    // ---- callbacks (each replaces the previous one) -----------------------------------------------------------------

    public Tween OnStart(Action? action)
    {
        var c = Live;
        if (c != null) c.OnStartCb = action;
        return this;
    }

    /// <summary>Each time the tween goes from paused to playing, once any delay has passed.</summary>
    public Tween OnPlay(Action? action)
    {
        var c = Live;
        if (c != null) c.OnPlayCb = action;
        return this;
    }

    /// <summary>Every frame in which the tween advanced.</summary>
    public Tween OnUpdate(Action? action)
    {
        var c = Live;
        if (c != null) c.OnUpdateCb = action;
        return this;
    }

    /// <summary>At the end of every loop, the last one included.</summary>
    public Tween OnStepComplete(Action? action)
    {
        var c = Live;
        if (c != null) c.OnStepCb = action;
        return this;
    }

    public Tween OnComplete(Action? action)
    {
        var c = Live;
        if (c != null) c.OnCompleteCb = action;
        return this;
    }

    public Tween OnKill(Action? action)
    {
        var c = Live;
        if (c != null) c.OnKillCb = action;
        return this;
    }
}
