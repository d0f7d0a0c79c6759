namespace Engine;

/// <summary>The spawn pools of one engine by name, and the timed despawns (on scaled time).</summary>
public sealed class SpawnPoolRegistry : IFrameSystem
{
    private readonly EngineContext _engine;
    private readonly Dictionary<string, SpawnPool> _pools = new(StringComparer.Ordinal);
    // Room for the effects a busy moment sends back on a timer, so that the first such moment of an engine's
    // play does not grow the lists.
    private const int TimedRoom = 32;
    private readonly List<Timed> _timed = new(TimedRoom);
    private readonly List<Timed> _due = new(TimedRoom);

    private struct Timed
    {
        public SpawnPool Pool;
        public Transform Instance;
        public Transform? Parent;
        public double Due;
    }

    internal SpawnPoolRegistry(EngineContext engine) => _engine = engine;

    public static SpawnPoolRegistry Of(EngineContext engine) => engine.Loop.GetOrAdd(static e => new SpawnPoolRegistry(e));

    public FrameOrder Order => FrameOrder.Pools;

    public FramePhases Phases => FramePhases.AfterUpdate;

    public int Count => _pools.Count;

    public IReadOnlyCollection<SpawnPool> Pools => _pools.Values;

    public bool ContainsKey(string poolName) => poolName != null && _pools.ContainsKey(poolName);

    public bool TryGetValue(string poolName, out SpawnPool? pool)
    {
        if (poolName != null && _pools.TryGetValue(poolName, out var p))
        {
            pool = p;
            return true;
        }
        pool = null;
        return false;
    }

    /// <summary>
    /// A new pool on a new root object of that name in the active scene (it goes with the scene unless it is kept
    /// alive or moved under a kept object); the pool already of that name when there is one.
    /// </summary>
    public SpawnPool Create(string poolName)
    {
        ArgumentException.ThrowIfNullOrEmpty(poolName);
        if (_pools.TryGetValue(poolName, out var held)) return held;
        var go = new GameObject(poolName);
        var pool = go.AddComponent<SpawnPool>();
        pool.poolName = poolName;
        pool.Register();
        return pool;
    }

    /// <summary>Destroys the pool's object (and every copy under it); false when there is no pool of that name.</summary>
    public bool Destroy(string poolName)
    {
        if (!TryGetValue(poolName, out var pool)) return false;
        Remove(pool!);
        Object.Destroy(pool!.gameObject);
        return true;
    }

    internal bool Add(SpawnPool pool)
    {
        if (_pools.TryGetValue(pool.poolName, out var held) && !ReferenceEquals(held, pool) && Object.IsAlive(held))
        {
            _engine.Log.Write(LogType.Error, $"A spawn pool named \"{pool.poolName}\" exists already; the second one is not registered.");
            return false;
        }
        _pools[pool.poolName] = pool;
        return true;
    }

    internal void Remove(SpawnPool pool)
    {
        if (_pools.TryGetValue(pool.poolName, out var held) && ReferenceEquals(held, pool)) _pools.Remove(pool.poolName);
        for (var i = _timed.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_timed[i].Pool, pool)) _timed.RemoveAt(i);
    }

    // ---- timed despawns ------------------------------------------------------------------------------------

    internal void ScheduleDespawn(SpawnPool pool, Transform instance, float seconds, Transform? parent)
    {
        CancelTimedDespawn(instance);
        _timed.Add(new Timed { Pool = pool, Instance = instance, Parent = parent, Due = _engine.Time.timeAsDouble + seconds });
    }

    internal void CancelTimedDespawn(Transform instance)
    {
        for (var i = _timed.Count - 1; i >= 0; i--)
            if (ReferenceEquals(_timed[i].Instance, instance)) _timed.RemoveAt(i);
        // Also one that fell due this frame but has not run yet.
        for (var i = 0; i < _due.Count; i++)
            if (ReferenceEquals(_due[i].Instance, instance)) _due[i] = default;
    }

    /// <summary>Whether a timed despawn of the copy is pending.</summary>
    public bool IsDespawnPending(Transform instance)
    {
        foreach (var t in _timed)
            if (ReferenceEquals(t.Instance, instance)) return true;
        return false;
    }

    public void AfterUpdate()
    {
        if (_timed.Count == 0) return;
        var now = _engine.Time.timeAsDouble;
        for (var i = _timed.Count - 1; i >= 0; i--)
        {
            var t = _timed[i];
            var gone = !Object.IsAlive(t.Pool) || !Object.IsAlive(t.Instance);
            if (!gone && t.Due > now + TimeState.Tolerance) continue;
            _timed.RemoveAt(i);
            if (!gone) _due.Add(t);
        }
        // Oldest first; a despawn step may schedule or cancel others.
        for (var i = _due.Count - 1; i >= 0; i--)
        {
            var t = _due[i];
            if (t.Instance is null) continue;
            _due[i] = default;
            try
            {
                t.Pool.DespawnNow(t.Instance, t.Parent);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        _due.Clear();
    }
}

/// <summary>The spawn pools of the current engine, by name.</summary>
public static class SpawnPools
{
    private static SpawnPoolRegistry R => SpawnPoolRegistry.Of(EngineContext.Current);

    public static SpawnPoolRegistry Registry => R;

    public static bool ContainsKey(string poolName) => R.ContainsKey(poolName);

    public static bool TryGetValue(string poolName, out SpawnPool? pool) => R.TryGetValue(poolName, out pool);

    /// <summary>The pool of that name, or null.</summary>
    public static SpawnPool? Get(string poolName) => R.TryGetValue(poolName, out var p) ? p : null;

    public static SpawnPool Create(string poolName) => R.Create(poolName);

    public static bool Destroy(string poolName) => R.Destroy(poolName);

    public static int Count => R.Count;
}
