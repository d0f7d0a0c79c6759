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

    // Made with the system: play reaches more tweens at once (a goal's jump and camera moves over a screen's
    // own) than the screens before it, and the storage for them is not made in a frame of play.
    private const int Reserve = 32;

    private TweenSystem(EngineContext engine)
    {
        _engine = engine;
        for (var i = 0; i < Reserve; i++) _pool.Push(new TweenCore());
    }

    internal static TweenSystem Of(EngineContext engine) => engine.Loop.GetSystem<TweenSystem>() ?? Create(engine);

    private static TweenSystem Create(EngineContext engine)
    {
        var made = new TweenSystem(engine);
        engine.Loop.AddSystem(made);
        return made;
    }

    public int Order => 0;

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

    public void BeginFrame()
    {
    }

    public void PhysicsStep(float dt)
    {
    }

    public void AfterUpdate()
    {
        var time = _engine.Time;
        var scaled = time.deltaTime;
        var unscaled = time.unscaledDeltaTime;
        var n = _active.Count;
        for (var i = 0; i < n; i++)
        {
            var c = _active[i];
            if (c.Dead) continue;
            // Reading the target's flag is a cache miss per tween; no destruction since it was last seen alive
            // means it still is. The count is read per tween: a callback earlier in the walk may destroy one.
            var target = c.TargetObject;
            if (target is not null)
            {
                var clock = Object.DestroyClock;
                if (c.TargetAliveAt != clock)
                {
                    if (target._destroyed)
                    {
                        Kill(c);
                        continue;
                    }
                    c.TargetAliveAt = clock;
                }
            }
            // A paused tween has nothing to advance (most live tweens of a screen wait to be played).
            if (!c.Playing) continue;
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
        Compact();
    }

    public void AfterLateUpdate()
    {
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
    }
}
