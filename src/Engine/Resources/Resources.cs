namespace Engine;

/// <summary>The packed resources of the current engine.</summary>
public static class Resources
{
    private static ResourceCatalog C => EngineContext.Current.Resources;

    public static Object? Load(string path) => C.Load(path, typeof(Object));

    public static T? Load<T>(string path)
        where T : Object
        => C.Load(path, typeof(T)) as T;

    public static Object? Load(string path, Type systemTypeInstance) => C.Load(path, systemTypeInstance);

    public static T[] LoadAll<T>(string path)
        where T : Object
        => C.LoadAll<T>(path);

    public static Object[] LoadAll(string path) => C.LoadAll<Object>(path);

    public static ResourceRequest LoadAsync(string path) => C.LoadAsync(path, typeof(Object));

    public static ResourceRequest LoadAsync<T>(string path)
        where T : Object
        => C.LoadAsync(path, typeof(T));

    public static ResourceRequest LoadAsync(string path, Type type) => C.LoadAsync(path, type);

    public static void UnloadAsset(Object assetToUnload) => C.Unload(assetToUnload);

    public static AsyncOperation UnloadUnusedAssets()
    {
        C.UnloadUnused();
        var op = new AsyncOperation();
        op.Complete();
        return op;
    }
}
