namespace TorvaneGames.Utility;

/// <summary>Pooled lists per element type; a list comes back empty. Each thread has its own pool.</summary>
public static class ListPool<T>
{
    [ThreadStatic] private static ObjectPool<List<T>>? t_pool;

    internal static ObjectPool<List<T>> Pool => t_pool ??= new ObjectPool<List<T>>(null, static l => l.Clear());

    public static List<T> Get() => Pool.Get();

    public static SmartListPool<T> GetSmart() => new(Pool.Get());

    public static void Release(List<T> toRelease) => Pool.Release(toRelease);

    public static void Clear(List<T> list) => list.Clear();
}
