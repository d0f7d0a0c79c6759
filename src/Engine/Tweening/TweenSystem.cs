namespace Engine;

/// <summary>
/// The tweens of one engine, advanced after Update, routines and delayed calls. A tween made during a frame
/// (before this phase) already advances in that frame; one made by a tween callback starts in the next.
/// Killed tweens leave the list at the end of the phase and their storage is reused, so steady play allocates
/// nothing. A tween whose engine-object target was destroyed is killed; a tween whose setter throws is logged
/// and killed.
/// </summary>
internal sealed class TweenSystem : IFrameSystem
{
    private readonly EngineContext _engine;
    private readonly List<TweenCore> _active = new(64);
    private readonly Stack<TweenCore> _pool = new();
    private int _live;
    private int _dead;

    // Most live tweens wait to be played; the frame walk visits only those the last full walk left playing
    // (their indexes, in order) while no tween came, went, started or stopped, changed target or had a target
    // destroyed since it began: the others would be passed over anyway.
    private int[] _playingAt = new int[16];
    private int _playingCount;
    private bool _playingKnown;
    private long _playingClock = -1;

    internal void TweensChanged() => _playingKnown = false;

    // Made with the system: play reaches more tweens at once (a goal's jump and camera moves over a screen's
    // own) than the screens before it, and the storage for them is not made in a frame of play.
    private const int Reserve = 32;

    private TweenSystem(EngineContext engine)
    {
        _engine = engine;
        for (var i = 0; i < Reserve; i++) _pool.Push(new TweenCore());
    }

    internal static TweenSystem Of(EngineContext engine) => engine.Loop.GetOrAdd(static e => new TweenSystem(e));

    public FrameOrder Order => FrameOrder.Tweens;

    public FramePhases Phases => FramePhases.AfterUpdate;

    internal int LiveCount => _live;

    internal int PlayingCount
    {
        get
        {
            var n = 0;
            foreach (var c in _active)
                if (!c.Dead && c.Playing) n++;
            return n;
        }
    }

    internal List<TweenCore> Active => _active;

    internal Tween Spawn(TweenKind kind, object? target, float duration, out TweenCore core)
    {
        core = _pool.Count > 0 ? _pool.Pop() : new TweenCore();
        core.Owner = this;
        core.Dead = false;
        core.Init(kind, target, duration);
        _active.Add(core);
        _playingKnown = false;
        _live++;
        return new Tween(core);
    }

    internal void Kill(TweenCore c)
    {
        if (c.Dead) return;
        c.Dead = true;
        c.Version++;
        _live--;
        _dead++;
        c.Fire(c.OnKillCb);
    }

    public void AfterUpdate()
    {
        var time = _engine.Time;
        var scaled = time.deltaTime;
        var unscaled = time.unscaledDeltaTime;
        var n = _active.Count;
        var clock = _engine.Lifecycle.DestroyVersion;
        var from = 0;
        if (_playingKnown && _playingClock == clock)
        {
            from = n;
            for (var k = 0; k < _playingCount; k++)
            {
                var i = _playingAt[k];
                Visit(_active[i], scaled, unscaled);
                // Something changed: the rest of the walk visits every tween, as a full walk would from here.
                if (!_playingKnown || _engine.Lifecycle.DestroyVersion != clock)
                {
                    from = i + 1;
                    break;
                }
            }
            if (from == n)
            {
                Compact();
                return;
            }
            _playingKnown = false;
        }
        // A full walk from the start notes the tweens left playing; one taken up part way leaves that to the next.
        var note = from == 0;
        if (note)
        {
            _playingKnown = true;
            _playingClock = clock;
            _playingCount = 0;
        }
        for (var i = from; i < n; i++)
        {
            var c = _active[i];
            Visit(c, scaled, unscaled);
            if (note && !c.Dead && c.Playing)
            {
                if (_playingCount == _playingAt.Length) Array.Resize(ref _playingAt, _playingAt.Length * 2);
                _playingAt[_playingCount++] = i;
            }
        }
        Compact();
    }

    private void Visit(TweenCore c, float scaled, float unscaled)
    {
        if (c.Dead) return;
        // Reading the target's flag is a cache miss per tween; no destruction since it was last seen alive
        // means it still is. The count is read per tween: a callback earlier in the walk may destroy one.
        var target = c.TargetObject;
        if (target is not null)
        {
            var clock = _engine.Lifecycle.DestroyVersion;
            if (c.TargetAliveAt != clock)
            {
                if (target._destroyed)
                {
                    Kill(c);
                    return;
                }
                c.TargetAliveAt = clock;
            }
        }
        // A paused tween has nothing to advance (most live tweens of a screen wait to be played).
        if (!c.Playing) return;
        try
        {
            c.Advance(c.Unscaled ? unscaled : scaled);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            Kill(c);
        }
    }

    private void Compact()
    {
        if (_dead == 0) return;
        var w = 0;
        for (var r = 0; r < _active.Count; r++)
        {
            var c = _active[r];
            if (c.Dead)
            {
                c.Clear();
                _pool.Push(c);
            }
            else
            {
                _active[w++] = c;
            }
        }
        _active.RemoveRange(w, _active.Count - w);
        _dead = 0;
        _playingKnown = false;
    }
}
