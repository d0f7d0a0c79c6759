namespace Engine;

/// <summary>
/// A named pool of object-template copies. Its own transform is the group: waiting copies live under it,
/// inactive, and spawned copies are placed under it unless a parent is given. A copy is woken (its creation
/// step) on its first spawn; each spawn activates it and each despawn deactivates it, so its enable and
/// disable steps mark its use. Copies that are destroyed while out (with a scene they were moved into, or by
/// anyone) leave the books and are never handed out again.
/// </summary>
public sealed class SpawnPool : Behaviour
{
    public string poolName = "";

    private readonly List<TemplatePool> _templatePools = new();
    private readonly Dictionary<string, TemplatePool> _byName = new(StringComparer.Ordinal);
    private readonly Dictionary<Transform, Entry> _entries = new(ReferenceEqualityComparer.Instance);
    private readonly List<Transform> _spawned = new();
    private bool _registered;

    private sealed class Entry
    {
        public TemplatePool Owner = null!;
        public bool Spawned;
    }

    /// <summary>The transform copies live under.</summary>
    public Transform group => transform;

    public IReadOnlyList<TemplatePool> templatePools => _templatePools;

    /// <summary>Spawned copies of every template, in spawn order (oldest first).</summary>
    public IReadOnlyList<Transform> spawned
    {
        get
        {
            PruneAll();
            return _spawned;
        }
    }

    /// <summary>How many copies are out.</summary>
    public int Count => spawned.Count;

    protected override void Awake() => Register();

    internal void Register()
    {
        if (_registered) return;
        if (string.IsNullOrEmpty(poolName)) poolName = gameObject.name;
        _registered = SpawnPoolRegistry.Of(EngineContext.Current).Add(this);
    }

    internal override void OnEngineDestroy()
    {
        if (_registered) SpawnPoolRegistry.Of(EngineContext.Current).Remove(this);
        _registered = false;
        _entries.Clear();
        _spawned.Clear();
    }

    // ---- template sub-pools --------------------------------------------------------------------------------

    /// <summary>
    /// Adds the sub-pool (known by its template's name) and makes its preload copies at once. A second sub-pool
    /// for a template name already held is refused and the held one returned.
    /// </summary>
    public TemplatePool AddTemplatePool(TemplatePool templatePool)
    {
        ArgumentNullException.ThrowIfNull(templatePool);
        if (!templatePool.template) throw new ArgumentException("The template pool has no template.", nameof(templatePool));
        var name = templatePool.template!.name;
        if (_byName.TryGetValue(name, out var held))
        {
            if (!ReferenceEquals(held, templatePool))
                Debug.LogWarning($"Spawn pool \"{poolName}\" already holds the template \"{name}\"; the second one is not added.");
            return held;
        }
        if (templatePool.Pool is not null && !ReferenceEquals(templatePool.Pool, this))
            throw new ArgumentException("The template pool belongs to another spawn pool.", nameof(templatePool));
        templatePool.Attach(this);
        _byName[name] = templatePool;
        _templatePools.Add(templatePool);
        templatePool.Preload();
        _spawned.EnsureCapacity(_spawned.Count + templatePool.Despawned.Count);
        return templatePool;
    }

    public TemplatePool? GetTemplatePool(string templateName)
        => templateName != null && _byName.TryGetValue(templateName, out var p) ? p : null;

    public TemplatePool? GetTemplatePool(Transform template)
    {
        foreach (var p in _templatePools)
            if (ReferenceEquals(p.template, template)) return p;
        return null;
    }

    // ---- spawning ------------------------------------------------------------------------------------------

    /// <summary>A copy of the named template at the origin with no rotation; null (logged) when it cannot be had.</summary>
    public Transform? Spawn(string templateName) => Spawn(templateName, Vector3.zero, Quaternion.identity, null);

    public Transform? Spawn(string templateName, Vector3 position, Quaternion rotation) => Spawn(templateName, position, rotation, null);

    public Transform? Spawn(string templateName, Vector3 position, Quaternion rotation, Transform? parent)
    {
        var p = FindByName(templateName);
        return p == null ? null : SpawnFrom(p, position, rotation, parent);
    }

    /// <summary>A copy of the named template where the template object stands (its world position and rotation).</summary>
    public Transform? SpawnAtTemplatePose(string templateName)
    {
        var p = FindByName(templateName);
        return p == null ? null : SpawnFrom(p, p.template!.position, p.template.rotation, null);
    }

    public Transform? SpawnAtTemplatePose(Transform template)
        => Spawn(template, template.position, template.rotation, null);

    public Transform? Spawn(Transform template) => Spawn(template, Vector3.zero, Quaternion.identity, null);

    public Transform? Spawn(Transform template, Vector3 position, Quaternion rotation) => Spawn(template, position, rotation, null);

    /// <summary>A copy of the template; a template the pool does not hold yet gets a sub-pool of default settings.</summary>
    public Transform? Spawn(Transform template, Vector3 position, Quaternion rotation, Transform? parent)
    {
        if (!template)
        {
            Debug.LogError($"Spawn pool \"{poolName}\": the template to spawn is missing.");
            return null;
        }
        var p = GetTemplatePool(template) ?? AddTemplatePool(new TemplatePool(template) { preloadAmount = 0 });
        return SpawnFrom(p, position, rotation, parent);
    }

    /// <summary>
    /// Makes copies of the named template ahead of need, so that spawns up to <paramref name="copies"/> copies
    /// out at once make none (a loading screen's work instead of a frame's). The copies made; 0 for a template
    /// the pool does not hold.
    /// </summary>
    public int Reserve(string templateName, int copies)
    {
        var p = GetTemplatePool(templateName);
        if (p == null || !p.template) return 0;
        var made = p.Reserve(copies);
        var total = 0;
        foreach (var t in _templatePools) total += t.Spawned.Count + t.Despawned.Count + t.Reserved.Count;
        _spawned.EnsureCapacity(total);
        return made;
    }

    private TemplatePool? FindByName(string templateName)
    {
        var p = GetTemplatePool(templateName);
        if (p != null && p.template) return p;
        Debug.LogError($"Spawn pool \"{poolName}\" has no template \"{templateName}\".");
        return null;
    }

    private Transform? SpawnFrom(TemplatePool p, Vector3 position, Quaternion rotation, Transform? parent)
    {
        p.Prune();
        Transform inst;
        if (p.Despawned.Count > 0)
        {
            inst = p.Despawned[0];
        }
        else if (p.TakeReserved() is { } reserved)
        {
            inst = reserved;
        }
        else if (p.limitInstances && p.Spawned.Count >= p.limitAmount)
        {
            if (!p.limitFIFO || p.Spawned.Count == 0)
            {
                Debug.LogWarning($"Spawn pool \"{poolName}\": \"{p.templateName}\" is at its limit of {p.limitAmount}; nothing spawned.");
                return null;
            }
            // Recycle the oldest copy out: it goes through its despawn before it comes back.
            var oldest = p.Spawned[0];
            DespawnNow(oldest, null);
            p.Prune();
            if (p.Despawned.Count == 0) return null;
            inst = p.Despawned[0];
        }
        else
        {
            inst = p.MakeCopy();
            p.Despawned.Add(inst);
            p.Noted(inst);
        }

        SpawnPoolRegistry.Of(EngineContext.Current).CancelTimedDespawn(inst);
        p.Despawned.RemoveReference(inst);
        p.Spawned.Add(inst);
        p.Noted(inst);
        _spawned.Add(inst);
        _entries[inst].Spawned = true;
        inst.SetParent(parent is not null ? parent : group, false);
        inst.SetPositionAndRotation(position, rotation);
        inst._gameObject.SetActive(true);
        // Its enable step may have sent it back already; the caller still gets the copy it asked for.
        return inst;
    }

    // ---- despawning ----------------------------------------------------------------------------------------

    /// <summary>True only for copies this pool spawned and has not taken back.</summary>
    public bool IsSpawned(Transform? instance)
        => instance is not null && _entries.TryGetValue(instance, out var e) && e.Spawned && Object.IsAlive(instance) && Object.IsAlive(instance._gameObject);

    /// <summary>Takes the copy back now: deactivated and put under the group. False for anything this pool has not out.</summary>
    public bool Despawn(Transform? instance) => Despawn(instance, 0f, null);

    /// <summary>Takes the copy back after that many seconds of scaled time (at once when not above 0).</summary>
    public bool Despawn(Transform? instance, float seconds) => Despawn(instance, seconds, null);

    /// <summary>Takes the copy back now and puts it under the given parent instead of the group.</summary>
    public bool Despawn(Transform? instance, Transform? parent) => Despawn(instance, 0f, parent);

    /// <summary>
    /// Takes the copy back after the delay and puts it under the parent (the group when none). A newer despawn of
    /// the same copy replaces a pending one; a pending one is cancelled when the copy comes back or is spawned
    /// again before it is due.
    /// </summary>
    public bool Despawn(Transform? instance, float seconds, Transform? parent)
    {
        if (!IsSpawned(instance)) return false;
        if (seconds > 0f)
        {
            SpawnPoolRegistry.Of(EngineContext.Current).ScheduleDespawn(this, instance!, seconds, parent);
            return true;
        }
        DespawnNow(instance!, parent);
        return true;
    }

    internal void DespawnNow(Transform inst, Transform? parent)
    {
        if (!IsSpawned(inst)) return;
        SpawnPoolRegistry.Of(EngineContext.Current).CancelTimedDespawn(inst);
        var e = _entries[inst];
        e.Spawned = false;
        e.Owner.Spawned.RemoveReference(inst);
        e.Owner.Despawned.Add(inst);
        e.Owner.Noted(inst);
        _spawned.RemoveReference(inst);
        inst._gameObject.SetActive(false);
        // Its disable step may have destroyed it; the books drop it at the next look.
        if (Object.IsAlive(inst)) inst.SetParent(parent is not null && parent ? parent : group, false);
    }

    /// <summary>Takes back every copy that is out.</summary>
    public void DespawnAll()
    {
        PruneAll();
        while (_spawned.Count > 0)
        {
            var before = _spawned.Count;
            DespawnNow(_spawned[0], null);
            if (_spawned.Count == before) _spawned.RemoveAt(0);
        }
    }

    // ---- books ---------------------------------------------------------------------------------------------

    internal void Track(Transform inst, TemplatePool owner) => _entries[inst] = new Entry { Owner = owner };

    internal void Forget(Transform inst)
    {
        _entries.Remove(inst);
        _spawned.RemoveReference(inst);
    }

    private void PruneAll()
    {
        foreach (var p in _templatePools) p.Prune();
    }
}
