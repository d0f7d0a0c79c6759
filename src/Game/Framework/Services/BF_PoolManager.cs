using Engine;

namespace Game.Framework.Services;

/// <summary>
/// The object pools, built once at start-up from the pool table: one spawn pool per category name, one template
/// sub-pool per row. Spawn and despawn go by category and template name or pool-table index.
/// </summary>
public sealed class BF_PoolManager : BF_Singleton<BF_PoolManager>
{
    /// <summary>The pool names.</summary>
    public enum ePoolMgrCategory
    {
        Player = 0,
        Fish = 1,
        Ui = 2,
        Object = 3,
        Parts = 4,
        Accessories = 5,
        Block = 6,
        Sky = 7,
        FX = 8,
        MAX = 9,
    }

    /// <summary>The pools have been built.</summary>
    public bool bLoaded;

    public DateTime mStartTime;
    public TimeSpan mDelay;

    public void Init()
    {
        if (bLoaded) return;
        InitSpawnPool();
        bLoaded = true;
    }

    /// <summary>Builds the pools from the pool table's rows, in table order; a row whose template is missing is skipped.</summary>
    public void InitSpawnPool()
    {
        LodingTimeCheckBegin();
        foreach (var row in BF_Table.Instance.m_tblPool.Values)
        {
            var poolName = row.category ?? "";
            if (poolName.Length == 0) continue;
            if (!SpawnPools.TryGetValue(poolName, out var pool) || pool == null)
            {
                pool = SpawnPools.Create(poolName);
                var parentName = row.parentName ?? "";
                var parent = parentName.Length > 0 ? GameObject.Find(parentName) : null;
                if (parent == null)
                {
                    parent = new GameObject(parentName.Length > 0 ? parentName : poolName + "Pools");
                    Object.DontDestroyOnLoad(parent);
                }
                pool.group.SetParent(parent.transform, true);
                pool.group.localPosition = Vector3.zero;
                pool.group.localRotation = Quaternion.identity;
            }
            var template = Resources.Load<GameObject>((row.path ?? "") + row.prefabName);
            if (template == null) continue;
            pool.AddTemplatePool(new TemplatePool(template.transform)
            {
                preloadAmount = row.preloadAmount,
                limitInstances = row.bLimiInstances,
                limitAmount = row.limitAmount,
                limitFIFO = row.bLimitFIFO,
            });
        }
        LodingTimeCheckEnd();
    }

    /// <summary>The template named in pool-table row <paramref name="index"/>, from the pool of the category.</summary>
    public Transform? Spawn(ePoolMgrCategory category, int index, bool isResetTransform)
        => Spawn(category, BF_Table.Instance.GetTblPool(index).prefabName ?? "", isResetTransform);

    /// <summary>At the origin with no rotation, or where the template object stands.</summary>
    public Transform? Spawn(ePoolMgrCategory category, string name, bool isResetTransform)
    {
        var pool = PoolOf(category);
        if (pool == null) return null;
        return isResetTransform ? pool.Spawn(name) : pool.SpawnAtTemplatePose(name);
    }

    /// <summary>Back to the category's pool now, or after the seconds; an absent or foreign copy is ignored.</summary>
    public void DeSpawn(ePoolMgrCategory category, Transform? inst, float seconds)
    {
        if (inst == null) return;
        var pool = PoolOf(category);
        if (pool == null || !pool.IsSpawned(inst)) return;
        pool.Despawn(inst, seconds, pool.group);
    }

    /// <summary>
    /// An effect where its template stands. A non-looping effect goes back to the "FX" pool by itself after
    /// <paramref name="duration"/> seconds, or its own duration when that is not above 0; a looping one (or one
    /// without a particle system) is the caller's to return.
    /// </summary>
    public Transform? SpawnFX(int index, float duration)
    {
        var inst = Spawn(ePoolMgrCategory.FX, index, false);
        if (inst == null) return null;
        var particles = inst.GetComponentInChildren<ParticleSystem>();
        if (particles == null || particles.main.loop) return inst;
        DeSpawn(ePoolMgrCategory.FX, inst, duration > 0f ? duration : particles.main.duration);
        return inst;
    }

    public Transform? SpawnPlayer(int index) => Spawn(ePoolMgrCategory.Player, index, true);

    public void DeSpawnPlayer(Transform? inst, float seconds) => DeSpawn(ePoolMgrCategory.Player, inst, seconds);

    public Transform? SpawnFish(int index) => Spawn(ePoolMgrCategory.Fish, index, true);

    public void DeSpawnFish(Transform? inst, float seconds) => DeSpawn(ePoolMgrCategory.Fish, inst, seconds);

    public Transform? SpawnUi(int index) => Spawn(ePoolMgrCategory.Ui, index, true);

    public Transform? SpawnUi(string name) => Spawn(ePoolMgrCategory.Ui, name, true);

    /// <summary>True when the "Ui" pool holds a template of that name.</summary>
    public bool HasUi(string name)
    {
        var pool = PoolOf(ePoolMgrCategory.Ui);
        return pool != null && pool.GetTemplatePool(name) != null;
    }

    public void DeSpawnUi(Transform? inst, float seconds) => DeSpawn(ePoolMgrCategory.Ui, inst, seconds);

    /// <summary>A copy of the "Ui" template by its name, as its component T; a template without one goes straight back.</summary>
    public T? SpawnUi<T>(string name)
        where T : Component
    {
        var inst = SpawnUi(name);
        if (inst == null) return null;
        var component = inst.GetComponent<T>();
        if (component != null) return component;
        Debug.LogError("The template \"" + name + "\" has no " + typeof(T).Name + " component.");
        DeSpawnUi(inst, 0f);
        return null;
    }

    public Transform? SpawnObject(int index) => Spawn(ePoolMgrCategory.Object, index, true);

    public void DeSpawnObject(Transform? inst, float seconds) => DeSpawn(ePoolMgrCategory.Object, inst, seconds);

    public Transform? SpawnParts(int index) => Spawn(ePoolMgrCategory.Parts, index, true);

    public void DeSpawnParts(Transform? inst, float seconds) => DeSpawn(ePoolMgrCategory.Parts, inst, seconds);

    public Transform? SpawnAccessories(int index) => Spawn(ePoolMgrCategory.Accessories, index, false);

    public void DeSpawnAccessories(Transform? inst, float seconds) => DeSpawn(ePoolMgrCategory.Accessories, inst, seconds);

    public Transform? SpawnBlock(int index) => Spawn(ePoolMgrCategory.Block, index, true);

    public void DeSpawnBlock(Transform? inst, float seconds) => DeSpawn(ePoolMgrCategory.Block, inst, seconds);

    /// <summary>Makes copies of the block of pool-table row <paramref name="index"/> ahead of need, up to that many in all.</summary>
    public int ReserveBlock(int index, int copies)
    {
        var pool = PoolOf(ePoolMgrCategory.Block);
        return pool == null ? 0 : pool.Reserve(BF_Table.Instance.GetTblPool(index).prefabName ?? "", copies);
    }

    public Transform? SpawnSky(int index) => Spawn(ePoolMgrCategory.Sky, index, false);

    public void DeSpawnSky(Transform? inst, float seconds) => DeSpawn(ePoolMgrCategory.Sky, inst, seconds);

    public void DeSpawnFX(Transform? inst, float seconds) => DeSpawn(ePoolMgrCategory.FX, inst, seconds);

    public void LodingTimeCheckBegin() => mStartTime = BF_Time.GetNowDateTime();

    public void LodingTimeCheckEnd(string functionName = "") => mDelay = BF_Time.GetNowDateTime() - mStartTime;

    // The pools go by the categories' names; made once, not on every spawn.
    private static readonly string[] s_poolNames = Enum.GetNames<ePoolMgrCategory>();
    private static readonly ePoolMgrCategory[] s_poolValues = Enum.GetValues<ePoolMgrCategory>();

    private static string PoolName(ePoolMgrCategory category)
    {
        var i = (int)category;
        if ((uint)i < (uint)s_poolValues.Length && s_poolValues[i] == category) return s_poolNames[i];
        return category.ToString();
    }

    private static SpawnPool? PoolOf(ePoolMgrCategory category)
    {
        var pool = SpawnPools.Get(PoolName(category));
        if (pool == null) Debug.LogError($"There is no \"{category}\" pool.");
        return pool;
    }
}
