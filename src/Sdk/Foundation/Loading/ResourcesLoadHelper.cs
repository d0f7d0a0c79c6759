using Engine;

namespace TorvaneGames.Utility;

/// <summary>Loads from the packed resources by path (relative to the resources root, without extension).</summary>
public static partial class ResourcesLoadHelper
{
    public static T? LoadResources<T>(string path)
        where T : Object
        => Resources.Load<T>(path);

    public static T[] LoadResourcesAll<T>(string path)
        where T : Object
        => Resources.LoadAll<T>(path);

    /// <summary>Null when nothing is at the path; an asset of another type fails with a cast error.</summary>
    public static async Task<T?> LoadResourcesAsync<T>(string path)
        where T : Object
    {
        var request = Resources.LoadAsync(path);
        var done = new TaskCompletionSource();
        request.completed += _ => done.TrySetResult();
        await done.Task;
        var asset = request.asset;
        return asset == null ? null : (T)asset;
    }

    public static void UnloadAsset<T>(T? asset)
        where T : Object
    {
        if (asset != null) Resources.UnloadAsset(asset);
    }

    /// <summary>Destroys a created object: the counterpart of a spawn.</summary>
    public static void ReleaseInstance(GameObject? instance) => Object.Destroy(instance);
}
