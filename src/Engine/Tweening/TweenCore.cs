/*
 * Turns elapsed time into values written to a tween's target. Init sets up a core, the settings
 * and SetPath then adjust it, and Advance carries each step: it uses up the delay, reads the start
 * value once, moves Time, lets Apply work out the loop and eased fraction for Write, then raises
 * callbacks. Control calls such as Goto and Rewind set the same Time and flags and go through
 * Apply too, so a value depends on the state and not on earlier frames. Callbacks may call back in
 * or kill the tween, so Version and _stamp are compared after each one.
 */
namespace Engine;

/// <summary>
/// The pooled state of one tween. Handles (<see cref="Tween"/>) reach it through a version number that a kill
/// bumps, so a handle to a killed tween never touches the tween that later reuses this object.
/// Time runs from 0 to duration × loops (the delay is counted apart, before it); every value is computed from
/// that time, so nothing drifts however long a tween loops.
/// </summary>
internal sealed class TweenCore
{
    private const double Tol = TimeState.Tolerance;

    /// <summary>
    /// Read but not written in this class, like Dead; both are part of the test in Changed.
    /// </summary>
    internal int Version;
    internal bool Dead;
    internal TweenSystem Owner = null!;

    /// <summary>Bumped by every control call that changes the state, so an update notices what callbacks did.</summary>
    private int _stamp;

    internal TweenKind Kind;
    private object? _target;

    internal object? Target
    {
        get => _target;
        set
        {
            _target = value;
            TargetObject = value as Object;
            // A new target has not been checked yet, so the destroy count remembered for the old
            // one must not vouch for it.
            TargetAliveAt = -1;
            Owner?.TweensChanged();
        }
    }

    /// <summary>The destroy count at which the target was last seen alive: while it holds, the target still is.</summary>
    internal long TargetAliveAt = -1;

    /// <summary>The target when it is an engine object, whose destruction kills the tween (checked every frame).</summary>
    internal Object? TargetObject { get; private set; }
    internal object? Id;
    internal Transform? Tr;
    internal int Axis;
    internal Delegate? Getter;
    internal Delegate? Setter;
    /// <summary>
    /// Vector, colour and Euler angle kinds use this pair; single-number kinds use FromD and ToD.
    /// Kind decides which pair is read, so the other may hold leftovers of no effect.
    /// </summary>
    internal Vector4 From4;
    internal Vector4 To4;
    internal double FromD;
    internal double ToD;
    internal float JumpPower;
    internal int Jumps;
    internal bool Snapping;
    internal RotateMode RotMode;
    internal PathType PathKind;
    internal int Resolution;
    // Room for a short straight path (the start point and a few waypoints), the camera's moves.
    internal Vector3[] Path = new Vector3[4];
    /// <summary>
    /// The slots of Path in use, start point included. The array can be longer, so the last
    /// waypoint is at PathCount - 1, not at Path.Length - 1.
    /// </summary>
    internal int PathCount;
    /// <summary>
    /// Running length from the start to each sample point; the first _lengthCount entries count,
    /// and they never decrease, which the search in PathPoint relies on.
    /// </summary>
    private float[] _lengths = new float[4];
    private int _lengthCount;
    private float _totalLength;

    internal float Duration;
    internal float Delay;
    internal int Loops = 1;
    internal LoopType LoopKind;
    internal Ease EaseKind = Tweens.DefaultEase;
    internal bool Unscaled;
    internal bool AutoKill = true;
    internal bool Relative;
    internal bool IsFrom;

    /// <summary>
    /// Seconds into the whole run, all loops counted, so loop index and position within the loop
    /// are both derived from this one number.
    /// </summary>
    internal double Time;
    internal float DelayElapsed;
    internal bool DelayDone;
    internal bool StartupDone;
    /// <summary>
    /// Set when OnStart is due and not cleared by a rewind, which is what keeps OnStart from firing
    /// again. SetDelay also stops touching the delay progress from then on.
    /// </summary>
    internal bool PlayedOnce;
    private bool _playing;

    /// <summary>Whether time moves the tween; a change tells the owner, whose frame walk keeps the playing ones.</summary>
    internal bool Playing
    {
        get => _playing;
        set
        {
            if (_playing == value) return;
            _playing = value;
            Owner?.TweensChanged();
        }
    }
    internal bool Backwards;
    internal bool Completed;
    /// <summary>
    /// OnPlay is owed. It is raised in Advance and not in Play, so it comes after any remaining
    /// delay and after OnStart.
    /// </summary>
    private bool _pendingPlay;

    internal Action? OnStartCb;
    internal Action? OnPlayCb;
    internal Action? OnUpdateCb;
    internal Action? OnStepCb;
    internal Action? OnCompleteCb;
    internal Action? OnKillCb;

    /// <summary>
    /// Resets settings and progress but leaves Id, the delegates and the callbacks alone; Clear
    /// drops those, so a reused core needs both. It also zeroes PathCount, so SetPath has to come
    /// after it.
    /// </summary>
    internal void Init(TweenKind kind, object? target, float duration)
    {
        Kind = kind;
        Target = target;
        Tr = target as Transform;
        // Negative, NaN and infinite durations become 0, which Advance treats as a tween that
        // reaches its end in one step.
        Duration = float.IsFinite(duration) && duration > 0f ? duration : 0f;
        Delay = 0f;
        Loops = 1;
        LoopKind = LoopType.Restart;
        EaseKind = Tweens.DefaultEase;
        Unscaled = false;
        AutoKill = true;
        Relative = false;
        IsFrom = false;
        Snapping = false;
        Axis = 0;
        From4 = To4 = default;
        FromD = ToD = 0;
        JumpPower = 0f;
        Jumps = 1;
        RotMode = RotateMode.Fast;
        Time = 0;
        DelayElapsed = 0f;
        DelayDone = true;
        StartupDone = false;
        PlayedOnce = false;
        Playing = true;
        Backwards = false;
        Completed = false;
        _pendingPlay = true;
        PathCount = 0;
    }

    /// <summary>Drops every reference so a pooled core keeps nothing alive.</summary>
    internal void Clear()
    {
        Target = null;
        Tr = null;
        Id = null;
        Getter = null;
        Setter = null;
        OnStartCb = OnPlayCb = OnUpdateCb = OnStepCb = OnCompleteCb = OnKillCb = null;
        Kind = TweenKind.None;
    }

    /// <summary>
    /// Multiplied in double, so the end of a long looping run is not rounded to float precision
    /// before Time is compared with it.
    /// </summary>
    private double TotalTime => Loops < 0 ? double.PositiveInfinity : (double)Duration * Loops;

    internal float FullDuration => Loops < 0 ? float.PositiveInfinity : Duration * Loops;

    // ---- settings ------------------------------------------------------------------------------------------------

    internal void SetDelay(float delay)
    {
        Delay = float.IsFinite(delay) && delay > 0f ? delay : 0f;
        // Once the tween has played, the new delay is just stored; it takes effect when a rewind
        // or restart that includes the delay resets the progress.
        if (PlayedOnce) return;
        DelayElapsed = 0f;
        DelayDone = Delay <= 0f;
    }

    internal void SetLoops(int loops, LoopType type)
    {
        // Any negative count is stored as -1 and 0 becomes 1, so the rest of the class can test
        // Loops < 0 for endless.
        Loops = loops < 0 ? -1 : Math.Max(1, loops);
        LoopKind = type;
    }

    /// <summary>Starts from the given value (plus the current one when relative) and ends at the current one.</summary>
    internal void MakeFrom(bool relative)
    {
        if (StartupDone || Kind is TweenKind.Jump or TweenKind.LocalJump or TweenKind.LocalPath) return;
        // The current value has to be read now, since it becomes the end. With a current value of
        // 10 and a given value of 3, the tween runs from 3 to 10, or from 13 to 10 when relative.
        ReadStart();
        var cur4 = From4;
        var curD = FromD;
        From4 = relative ? cur4 + To4 : To4;
        FromD = relative ? curD + ToD : ToD;
        To4 = cur4;
        ToD = curD;
        IsFrom = true;
        // Marks startup as done so that Advance does not read the start again; by then the target
        // shows the From value, not the one it had.
        StartupDone = true;
        FinishStartup();
        Apply();
    }

    // ---- control ---------------------------------------------------------------------------------------------------

    internal void Play()
    {
        if (Dead) return;
        // Nothing is left to play in the current direction: at time 0 going back, or completed
        // going forward. It returns before the stamp changes, so a running update is not cut
        // short.
        if (Backwards ? Time <= 0 : Completed) return;
        if (Playing) return;
        Playing = true;
        _pendingPlay = true;
        _stamp++;
    }

    internal void Pause()
    {
        if (Dead || !Playing) return;
        Playing = false;
        _stamp++;
    }

    internal void PlayForward()
    {
        if (Dead) return;
        if (Backwards)
        {
            // Cleared before Play, whose test for an exhausted tween depends on the direction.
            Backwards = false;
            _stamp++;
        }
        Play();
    }

    internal void PlayBackwards()
    {
        if (Dead) return;
        _stamp++;
        Backwards = true;
        // Must be cleared, because LoopsDone and Apply answer with the end state for as long as it
        // is set, whatever Time says.
        Completed = false;
        DelayDone = true;
        if (Time > 0 && !Playing)
        {
            Playing = true;
            _pendingPlay = true;
        }
    }

    internal void Rewind(bool includeDelay)
    {
        if (Dead) return;
        _stamp++;
        Playing = false;
        Backwards = false;
        Completed = false;
        if (includeDelay)
        {
            DelayElapsed = 0f;
            DelayDone = Delay <= 0f;
        }
        else
        {
            DelayDone = true;
        }
        // A tween rewound before its first step has no start value yet, and Apply would write the
        // zeros left by Init. Later rewinds keep the start value read the first time.
        if (!StartupDone) Startup();
        Time = 0;
        Apply();
    }

    internal void Restart(bool includeDelay, float changeDelayTo)
    {
        if (Dead) return;
        // Assigned before Rewind, which works out from Delay whether there is a delay to wait for.
        // The default of -1 keeps the present delay.
        if (changeDelayTo >= 0f) Delay = changeDelayTo;
        Rewind(includeDelay);
        Playing = true;
        _pendingPlay = true;
    }

    /// <summary>Jumps to a time (delay excluded, loops included) without raising callbacks.</summary>
    internal void Goto(float to, bool andPlay)
    {
        if (Dead) return;
        _stamp++;
        if (!StartupDone) Startup();
        DelayDone = true;
        Backwards = false;
        // Negative, NaN and infinite times go to the start. With a duration of 2 and 3 loops,
        // Goto(10) is past the total of 6, so the tween ends completed at time 6 and does not play
        // on.
        var t = float.IsFinite(to) && to > 0f ? to : 0.0;
        Completed = Loops >= 0 && t >= TotalTime - Tol;
        Time = Completed ? TotalTime : t;
        var wasPlaying = Playing;
        Playing = andPlay && !Completed;
        // OnPlay is owed just when this call takes the tween from paused to playing, not when it
        // was already running.
        if (Playing && !wasPlaying) _pendingPlay = true;
        Apply();
    }

    /// <summary>Sends the tween to its end and raises its completion (tweens that loop for ever are left alone).</summary>
    internal void CompleteNow(bool allowAutoKill)
    {
        if (Dead || Loops < 0) return;
        _stamp++;
        var version = Version;
        // Taken after this call's own bump, so a later difference means that a callback changed
        // the tween.
        var stamp = _stamp;
        if (!StartupDone) Startup();
        var was = Completed;
        DelayDone = true;
        Backwards = false;
        Time = TotalTime;
        Completed = true;
        Playing = false;
        Apply();
        // A tween that had already completed gets its end value written again but raises nothing a
        // second time.
        if (was) return;
        Fire(OnStepCb);
        if (Changed(version, stamp)) return;
        Fire(OnCompleteCb);
        if (Changed(version, stamp)) return;
        if (allowAutoKill && AutoKill) Owner.Kill(this);
    }

    internal void Kill(bool complete)
    {
        if (Dead) return;
        // Passes false so that auto-kill does not end the tween inside CompleteNow; the kill
        // follows here whatever AutoKill says.
        if (complete) CompleteNow(false);
        Owner.Kill(this);
    }

    // ---- the update ------------------------------------------------------------------------------------------------

    internal void Advance(float dt)
    {
        // Written as a negated comparison so that a NaN step is turned away along with zero and
        // negative ones.
        if (!Playing || !(dt > 0f)) return;
        var version = Version;
        var stamp = _stamp;
        if (!DelayDone)
        {
            DelayElapsed += dt;
            if (DelayElapsed < Delay - Tol) return;
            // The part of the step beyond the delay moves the tween in this same frame. With a
            // delay of 1, 0.9 already waited and a step of 0.25, 0.15 seconds are left to play.
            dt = Math.Max(0f, DelayElapsed - Delay);
            DelayElapsed = Delay;
            DelayDone = true;
        }
        if (!StartupDone) Startup();
        if (!PlayedOnce)
        {
            // Set before the callback runs, as _pendingPlay is below, so that what the callback
            // does to the tween is not overwritten afterwards.
            PlayedOnce = true;
            Fire(OnStartCb);
            if (Changed(version, stamp)) return;
        }
        if (_pendingPlay)
        {
            _pendingPlay = false;
            Fire(OnPlayCb);
            if (Changed(version, stamp)) return;
        }

        // Loop ends crossed in this step, each of which raises OnStepComplete once.
        long steps;
        if (Duration <= 0f)
        {
            if (Backwards)
            {
                steps = Time > 0 ? 1 : 0;
                Time = 0;
                Playing = false;
            }
            else if (Loops < 0)
            {
                steps = 1;
                Time = 1; // marks "shown at the end"; a loop of no length passes each frame
            }
            else
            {
                // With no length, all loops pass at once: 3 loops raise three step callbacks and
                // one completion in this frame.
                steps = Loops;
                Completed = true;
                Playing = false;
            }
        }
        else
        {
            var before = LoopsDone();
            if (Backwards)
            {
                Time -= dt;
                if (Time <= Tol)
                {
                    Time = 0;
                    Playing = false;
                }
            }
            else
            {
                Time += dt;
                if (Loops >= 0 && Time >= TotalTime - Tol)
                {
                    Time = TotalTime;
                    Completed = true;
                    Playing = false;
                }
            }
            // One long step can cross several loops. With a duration of 1, going from 0.9 to 3.1
            // takes the count from 0 to 3, so three step callbacks follow a single value write.
            // Playing back lowers the count, hence the absolute value.
            steps = Math.Abs(LoopsDone() - before);
        }

        // The value is written before any callback, so OnUpdate and the later ones see the target
        // in its new state.
        Apply();
        Fire(OnUpdateCb);
        if (Changed(version, stamp)) return;
        for (long i = 0; i < steps; i++)
        {
            Fire(OnStepCb);
            if (Changed(version, stamp)) return;
        }
        // A tween that has played back to 0 stops here: Completed stays false, so it raises no
        // completion and is not auto-killed.
        if (!Completed) return;
        Fire(OnCompleteCb);
        if (Changed(version, stamp)) return;
        if (AutoKill) Owner.Kill(this);
    }

    /// <summary>
    /// True when a callback has killed the tween, or paused, rewound or otherwise steered it. The
    /// caller must then return at once, as its local values describe a state that is gone.
    /// </summary>
    private bool Changed(int version, int stamp) => Version != version || _stamp != stamp || Dead;

    private long LoopsDone()
    {
        if (Completed) return Loops;
        if (Duration <= 0f) return 0;
        // The tolerance counts a loop as done when summed steps land a hair below its end; without
        // it the step callback would come a frame late.
        var n = (long)Math.Floor((Time + Tol) / Duration);
        if (Loops >= 0 && n > Loops) n = Loops;
        return n;
    }

    internal float ElapsedInLoop()
    {
        if (Duration <= 0f) return 0f;
        if (Completed) return Duration;
        var n = Math.Floor((Time + Tol) / Duration);
        // At the very end this gives a full loop, not 0 seconds of a loop that does not exist.
        // Before that, time 5 with a duration of 2 gives 1.
        if (Loops >= 0 && n >= Loops) return Duration;
        return (float)Math.Max(0, Time - n * Duration);
    }

    internal int CompletedLoops => (int)Math.Min(int.MaxValue, LoopsDone());

    internal void Fire(Action? callback)
    {
        // An exception from the callback is logged and goes no further, so the caller carries on
        // with its own Changed test.
        if (callback == null) return;
        try
        {
            callback();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    // ---- values ----------------------------------------------------------------------------------------------------

    private void Startup()
    {
        StartupDone = true;
        if (!IsFrom)
        {
            ReadStart();
            // End values given as changes become absolute here. Waypoints shift by the start point
            // in slot 0, so the loop begins at 1: a start x of 5 and a waypoint x of 1 give 6.
            if (Relative)
            {
                To4 = From4 + To4;
                ToD = FromD + ToD;
                if (Kind == TweenKind.LocalPath)
                    for (var i = 1; i < PathCount; i++) Path[i] += Path[0];
            }
        }
        FinishStartup();
    }

    private void ReadStart()
    {
        // Getter must be the exact delegate type for Kind or the cast throws. The transform kinds
        // need Tr, so their target has to be a Transform.
        switch (Kind)
        {
            case TweenKind.Float: FromD = ((Func<float>)Getter!)(); break;
            case TweenKind.Int: FromD = ((Func<int>)Getter!)(); break;
            case TweenKind.Long: FromD = ((Func<long>)Getter!)(); break;
            case TweenKind.Double: FromD = ((Func<double>)Getter!)(); break;
            case TweenKind.Vector2:
                var v2 = ((Func<Vector2>)Getter!)();
                From4 = new Vector4(v2.x, v2.y, 0f, 0f);
                break;
            case TweenKind.Vector3: From4 = ((Func<Vector3>)Getter!)(); break;
            case TweenKind.Color: From4 = ((Func<Color>)Getter!)(); break;
            case TweenKind.Position:
            case TweenKind.Jump: From4 = Tr!.position; break;
            case TweenKind.LocalPosition:
            case TweenKind.LocalJump: From4 = Tr!.localPosition; break;
            case TweenKind.PositionAxis: FromD = Tr!.position[Axis]; break;
            case TweenKind.LocalPositionAxis: FromD = Tr!.localPosition[Axis]; break;
            case TweenKind.LocalScale: From4 = Tr!.localScale; break;
            case TweenKind.LocalScaleAxis: FromD = Tr!.localScale[Axis]; break;
            case TweenKind.Rotation: From4 = Tr!.eulerAngles; break;
            case TweenKind.LocalRotation: From4 = Tr!.localEulerAngles; break;
            case TweenKind.LocalPath: Path[0] = Tr!.localPosition; break;
            case TweenKind.Alpha: FromD = ((IAlphaTarget)Target!).alpha; break;
            case TweenKind.GraphicColor: From4 = ((IColorTarget)Target!).color; break;
            case TweenKind.GraphicAlpha: FromD = ((IColorTarget)Target!).color.a; break;
        }
    }

    private void FinishStartup()
    {
        // From 350 to 10 degrees the difference of -340 wraps to 20, so the end becomes 370 and
        // the turn is 20 degrees forward. FastBeyond360 skips this and keeps the angles as given.
        if ((Kind == TweenKind.Rotation || Kind == TweenKind.LocalRotation) && RotMode == RotateMode.Fast)
        {
            // The shortest way round on each axis.
            for (var i = 0; i < 3; i++) To4[i] = From4[i] + Gyroscope.Wrap180(To4[i] - From4[i]);
        }
        // Comes last because the lengths depend on the start point and on waypoints already made
        // absolute.
        if (Kind == TweenKind.LocalPath) MeasurePath();
    }

    private void Apply()
    {
        long idx;
        float t;
        if (Completed)
        {
            // The end belongs to the last loop, not to one after it. For a yoyo of 2 loops that is
            // index 1, which is flipped below, so the tween finishes on its start value.
            idx = Math.Max(0, Loops - 1);
            t = 1f;
        }
        else if (Duration <= 0f)
        {
            idx = 0;
            t = Time > 0 ? 1f : 0f;
        }
        else
        {
            idx = (long)Math.Floor((Time + Tol) / Duration);
            if (Loops >= 0 && idx >= Loops)
            {
                idx = Loops - 1;
                t = 1f;
            }
            else
            {
                // The tolerance can move idx on while Time is still just short of the boundary,
                // giving a slightly negative share; the clamp makes that 0.
                t = (float)Math.Clamp((Time - idx * (double)Duration) / Duration, 0, 1);
            }
        }
        // Flipped before easing, so the way back retraces the same curve in reverse.
        if (LoopKind == LoopType.Yoyo && (idx & 1) == 1) t = 1f - t;
        var e = Easing.Evaluate(EaseKind, t);
        // Whole loops of change to add on top. From 0 to 10 with index 2 and an eased share of
        // 0.5, the value is 5 + 20 = 25.
        var k = LoopKind == LoopType.Incremental ? (float)idx : 0f;
        Write(e, k);
    }

    private double ValueD(float e, float k)
    {
        var d = ToD - FromD;
        // At the end ToD itself is used, so rounding in the sum cannot leave the value slightly
        // off.
        return (e >= 1f ? ToD : FromD + d * e) + d * k;
    }

    private Vector4 Value4(float e, float k)
    {
        var d = To4 - From4;
        var v = e >= 1f ? To4 : From4 + d * e;
        return k == 0f ? v : v + d * k;
    }

    /// <summary>
    /// Rounds all three components, halves going to the even number (2.5 becomes 2). An axis tween
    /// passes the whole position through here, so its other axes are rounded too.
    /// </summary>
    private Vector3 Snap(Vector3 v) => Snapping ? new Vector3(MathF.Round(v.x), MathF.Round(v.y), MathF.Round(v.z)) : v;

    private void Write(float e, float k)
    {
        switch (Kind)
        {
            case TweenKind.Float: ((Action<float>)Setter!)((float)ValueD(e, k)); break;
            case TweenKind.Int: ((Action<int>)Setter!)((int)Math.Round(ValueD(e, k))); break;
            case TweenKind.Long: ((Action<long>)Setter!)((long)Math.Round(ValueD(e, k))); break;
            case TweenKind.Double: ((Action<double>)Setter!)(ValueD(e, k)); break;
            case TweenKind.Vector2:
                var v2 = Value4(e, k);
                ((Action<Vector2>)Setter!)(new Vector2(v2.x, v2.y));
                break;
            case TweenKind.Vector3: ((Action<Vector3>)Setter!)((Vector3)Value4(e, k)); break;
            case TweenKind.Color: ((Action<Color>)Setter!)(Value4(e, k)); break;
            case TweenKind.Position: Tr!.position = Snap(Value4(e, k)); break;
            case TweenKind.LocalPosition: Tr!.localPosition = Snap(Value4(e, k)); break;
            case TweenKind.PositionAxis:
                // Reads the present position and replaces one component, so tweens on different
                // axes of the same transform can run side by side.
                var p = Tr!.position;
                p[Axis] = (float)ValueD(e, k);
                Tr.position = Snap(p);
                break;
            case TweenKind.LocalPositionAxis:
                var lp = Tr!.localPosition;
                lp[Axis] = (float)ValueD(e, k);
                Tr.localPosition = Snap(lp);
                break;
            case TweenKind.LocalScale: Tr!.localScale = Value4(e, k); break;
            case TweenKind.LocalScaleAxis:
                var s = Tr!.localScale;
                s[Axis] = (float)ValueD(e, k);
                Tr.localScale = s;
                break;
            case TweenKind.Rotation: Tr!.rotation = Quaternion.Euler(Value4(e, k)); break;
            case TweenKind.LocalRotation: Tr!.localRotation = Quaternion.Euler(Value4(e, k)); break;
            case TweenKind.Jump: Tr!.position = Snap(JumpPoint(e, k)); break;
            case TweenKind.LocalJump: Tr!.localPosition = Snap(JumpPoint(e, k)); break;
            case TweenKind.LocalPath:
                var pt = PathPoint(e);
                // Each finished incremental loop moves the path on by the distance from its first
                // to its last point.
                if (k != 0f) pt += (Path[PathCount - 1] - Path[0]) * k;
                Tr!.localPosition = pt;
                break;
            case TweenKind.Alpha: ((IAlphaTarget)Target!).alpha = (float)ValueD(e, k); break;
            case TweenKind.GraphicColor: ((IColorTarget)Target!).color = Value4(e, k); break;
            case TweenKind.GraphicAlpha:
                var g = (IColorTarget)Target!;
                // The colour is read afresh on each write, so changes made elsewhere to red, green
                // and blue survive the fade.
                var c = g.color;
                c.a = (float)ValueD(e, k);
                g.color = c;
                break;
        }
    }

    /// <summary>Straight from start to end, with <see cref="Jumps"/> arcs of height <see cref="JumpPower"/> on top.</summary>
    private Vector3 JumpPoint(float e, float k)
    {
        Vector3 v = Value4(e, k);
        if (e > 0f && e < 1f)
        {
            var q = e * Jumps;
            var f = q - MathF.Floor(q);
            // The factor 4f(1 - f) is 0 at both ends of an arc and 1 in its middle. With 2 jumps,
            // a share of 0.25 is the top of the first arc and 0.5 touches the straight line again.
            v.y += JumpPower * 4f * f * (1f - f);
        }
        return v;
    }

    // ---- paths -----------------------------------------------------------------------------------------------------

    /// <summary>Reserves the path: slot 0 is the start point, filled when the tween starts.</summary>
    internal void SetPath(Vector3[] waypoints, PathType type, int resolution)
    {
        var n = waypoints.Length + 1;
        // Grows to at least double, and the array stays with the core when it is pooled, so later
        // paths that fit allocate nothing.
        if (Path.Length < n) Path = new Vector3[Math.Max(n, Path.Length * 2)];
        Array.Copy(waypoints, 0, Path, 1, waypoints.Length);
        PathCount = n;
        PathKind = type;
        // At least 1, because the curve code divides by it.
        Resolution = Math.Max(1, resolution);
    }

    private void MeasurePath()
    {
        var n = PathCount;
        // A straight path needs one entry per point, a curve one per sample plus the start: 3
        // points at resolution 10 give 21.
        var count = PathKind == PathType.Linear ? n : (n - 1) * Resolution + 1;
        if (_lengths.Length < count) _lengths = new float[Math.Max(count, _lengths.Length * 2)];
        _lengthCount = count;
        _lengths[0] = 0f;
        if (PathKind == PathType.Linear)
        {
            for (var i = 1; i < n; i++) _lengths[i] = _lengths[i - 1] + Vector3.Distance(Path[i - 1], Path[i]);
        }
        else
        {
            var prev = Path[0];
            var idx = 1;
            for (var s = 0; s < n - 1; s++)
            {
                for (var j = 1; j <= Resolution; j++)
                {
                    // The last sample of each segment is the waypoint itself, free of rounding
                    // from the curve formula.
                    var pt = j == Resolution ? Path[s + 1] : CatmullRom(s, (float)j / Resolution);
                    _lengths[idx] = _lengths[idx - 1] + Vector3.Distance(prev, pt);
                    prev = pt;
                    idx++;
                }
            }
        }
        _totalLength = _lengths[count - 1];
    }

    /// <summary>The point at that share of the path's length (constant speed along it).</summary>
    private Vector3 PathPoint(float e)
    {
        var n = PathCount;
        // Shares outside 0 to 1 stay on the end points. A path of no length is caught here as
        // well, since no position can be found by distance on it.
        if (e >= 1f || _totalLength <= 0f) return e <= 0f ? Path[0] : Path[n - 1];
        if (e <= 0f) return Path[0];
        // For points (0,0), (3,0) and (3,4) the lengths are 0, 3 and 7. A share of 0.5 looks for
        // 3.5, stops at entry 2 and gives u = 0.125, the point (3, 0.5).
        var target = e * _totalLength;
        var i = 1;
        while (i < _lengthCount - 1 && _lengths[i] < target) i++;
        var seg = _lengths[i] - _lengths[i - 1];
        // Two samples at the same place have no length between them, so this takes the later one
        // and avoids dividing by zero.
        var u = seg > 0f ? (target - _lengths[i - 1]) / seg : 1f;
        if (PathKind == PathType.Linear) return Vector3.LerpUnclamped(Path[i - 1], Path[i], u);
        var j = i - 1;
        // Turns the sample index back into a segment and a step in it. At resolution 10, j = 13 is
        // step 3 of segment 1, and u = 0.5 gives 0.35 of that segment.
        var s = j / Resolution;
        var sub = j % Resolution;
        return CatmullRom(s, (sub + u) / Resolution);
    }

    private Vector3 CatmullRom(int s, float t)
    {
        var n = PathCount;
        var p1 = Path[s];
        var p2 = Path[s + 1];
        // The first and last segments lack a neighbour on one side, so one is made by mirroring
        // the segment's far point: points at 0 and 3 get a neighbour at -3.
        var p0 = s > 0 ? Path[s - 1] : p1 + (p1 - p2);
        var p3 = s + 2 < n ? Path[s + 2] : p2 + (p2 - p1);
        var t2 = t * t;
        var t3 = t2 * t;
        // Gives exactly p1 at t = 0 and p2 at t = 1 apart from rounding, which is why the curve
        // meets the waypoints; p0 and p3 shape just the bend between them.
        return 0.5f * (2f * p1 + (p2 - p0) * t + (2f * p0 - 5f * p1 + 4f * p2 - p3) * t2 + (3f * p1 - p0 - 3f * p2 + p3) * t3);
    }
}
