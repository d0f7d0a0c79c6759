/*
 * Wraps a SceneData reference, so copies share one state and see later changes such as Loaded
 * turning false. A default value has no data and answers with an empty name, index -1, handle 0
 * and no roots.
 */
namespace Engine.SceneManagement;

/// <summary>A loaded scene as game code sees it.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    internal readonly SceneData? Data;

    internal Scene(SceneData data) => Data = data;

    public string name => Data?.Name ?? "";
    public int buildIndex => Data?.BuildIndex ?? -1;
    public bool isLoaded => Data != null && Data.Loaded;
    public int handle => Data?.Handle2 ?? 0;
    public int rootCount => Data?.Roots.Count ?? 0;
    public bool IsValid() => Data != null;
    public GameObject[] GetRootGameObjects() => Data?.Roots.ToArray() ?? Array.Empty<GameObject>();

    public bool Equals(Scene other) => ReferenceEquals(Data, other.Data);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    /// <summary>
    /// Equal scenes share one SceneData, hence one number.
    /// </summary>
    public override int GetHashCode() => Data?.Handle2 ?? 0;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
}
