namespace Engine;

/// <summary>
/// The copies of one object template inside a spawn pool: how many are made up front, an optional cap on how
/// many exist, and whether reaching the cap recycles the oldest spawned copy. The cull settings are kept as
/// data for content; copies are never culled.
/// </summary>
[Serializable]
public sealed class TemplatePool
{
    public Transform? template;
    public int preloadAmount = 1;
    public bool limitInstances;
    public int limitAmount = 100;
    public bool limitFIFO;
    public bool cullDespawned;
    public int cullAbove = 50;
    public float cullDelay = 60f;

    [NonSerialized] internal SpawnPool? Pool;
    [NonSerialized] internal readonly List<Transform> Spawned = new();
    [NonSerialized] internal readonly List<Transform> Despawned = new();
    // Copies made ahead of need: handed out only when no waiting copy is left, where a new one would be made.
    [NonSerialized] internal readonly List<Transform> Reserved = new();
    [NonSerialized] private string? _templateName;

    public TemplatePool()
    {
    }

    public TemplatePool(Transform template) => this.template = template;

    /// <summary>The name it is spawned by: the template's name when it was added to its pool.</summary>
    public string templateName => _templateName ?? (template is not null ? template.name : "");

    public SpawnPool? spawnPool => Pool;

    /// <summary>Copies out in the game, oldest first.</summary>
    public IReadOnlyList<Transform> spawned
    {
        get
        {
            Prune();
            return Spawned;
        }
    }

    /// <summary>Copies waiting, inactive, under the pool's group.</summary>
    public IReadOnlyList<Transform> despawned
    {
        get
        {
            Prune();
            return Despawned;
        }
    }

    public int totalCount
    {
        get
        {
            Prune();
            return Spawned.Count + Despawned.Count + Reserved.Count;
        }
    }

    /// <summary>Copies made ahead of need that no spawn has taken yet.</summary>
    public int reservedCount
    {
        get
        {
            Prune();
            return Reserved.Count;
        }
    }

    internal void Attach(SpawnPool pool)
    {
        Pool = pool;
        _templateName = template!.name;
    }

    /// <summary>Drops copies that were destroyed (with a scene they were moved into, or by anyone).</summary>
    // The destroy count at which every copy in the books was last found alive (-1: look again).
    private long _aliveAt = -1;

    /// <summary>Drops copies destroyed from outside; nothing to look at while nothing was destroyed since the last look.</summary>
    internal void Prune()
    {
        var clock = EngineContext.Current.Lifecycle.DestroyVersion;
        if (_aliveAt == clock) return;
        PruneList(Spawned);
        PruneList(Despawned);
        PruneList(Reserved);
        _aliveAt = clock;
    }

    /// <summary>A copy joins the books: one that is already gone makes the next look a full one.</summary>
    internal void Noted(Transform inst)
    {
        if (!Object.IsAlive(inst) || !Object.IsAlive(inst._gameObject)) _aliveAt = -1;
    }

    private void PruneList(List<Transform> list)
    {
        for (var i = list.Count - 1; i >= 0; i--)
        {
            var t = list[i];
            if (Object.IsAlive(t) && Object.IsAlive(t._gameObject)) continue;
            list.RemoveAt(i);
            Pool?.Forget(t);
        }
    }

    internal void Preload()
    {
        var amount = preloadAmount;
        if (limitInstances) amount = Math.Min(amount, limitAmount);
        // Room in the books for every preloaded copy out at once, as a reserve has: the first spawn grows no list.
        Spawned.EnsureCapacity(amount);
        for (var i = Spawned.Count + Despawned.Count + Reserved.Count; i < amount; i++) Despawned.Add(MakeCopy());
    }

    /// <summary>
    /// Makes copies ahead of need until the sub-pool holds <paramref name="copies"/> in all (no more than its
    /// limit); spawns take them only once no waiting copy is left, so what a spawn hands out stays the same.
    /// </summary>
    internal int Reserve(int copies)
    {
        Prune();
        var amount = limitInstances ? Math.Min(copies, limitAmount) : copies;
        // The books get their room now too, so spawns up to the reserve grow no list.
        Spawned.EnsureCapacity(amount);
        Despawned.EnsureCapacity(amount);
        var made = 0;
        for (var i = Spawned.Count + Despawned.Count + Reserved.Count; i < amount; i++)
        {
            Reserved.Add(MakeCopy());
            made++;
        }
        return made;
    }

    /// <summary>A reserved copy moved to the waiting ones, or null when none is left.</summary>
    internal Transform? TakeReserved()
    {
        if (Reserved.Count == 0) return null;
        var inst = Reserved[^1];
        Reserved.RemoveAt(Reserved.Count - 1);
        Despawned.Add(inst);
        return inst;
    }

    internal Transform MakeCopy()
    {
        var pool = Pool!;
        var src = template!.gameObject;
        GameObject copy;
        if (src.IsAsset && src.activeSelf)
        {
            // Copies wait inactive and wake on their first spawn; a template outside every scene has no callbacks to fire.
            src.SetActive(false);
            try
            {
                copy = Object.Instantiate(src, pool.group, false);
            }
            finally
            {
                src.SetActive(true);
            }
        }
        else
        {
            copy = Object.Instantiate(src, pool.group, false);
            copy.SetActive(false);
        }
        pool.Track(copy._transform, this);
        return copy._transform;
    }
}
