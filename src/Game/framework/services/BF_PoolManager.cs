using Engine;

namespace Game.Framework.Services;

/// <summary>The object pools, built once at start-up from the pool table.</summary>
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

    public void InitSpawnPool()
    {
    }

    public void DeSpawn(ePoolMgrCategory category, Transform? inst, float seconds)
    {
    }
}
