namespace Engine;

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
