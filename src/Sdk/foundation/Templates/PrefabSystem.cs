/*
 * Resolves a category and name to a resource path, loads the template there and makes scene copies
 * of it. The path comes either from GetPath, which joins root, category and name, or from a
 * catalogue that Load must have filled first. The Spawn methods use only the first way, then hand
 * the template to InstantiatePrefab, where a creation hook can take the place of the engine's own
 * copy. SpawnAsync also resets the copy's transform and checks for cancellation before switching
 * it on or off.
 */
using System.Globalization;
using Engine;
using TorvaneGames.Logging;

namespace TorvaneGames.Utility;

/// <summary>
/// Finds object templates by category and name, from the packed resources or from a catalogue registered per
/// category, and turns them into scene objects through optional creation and destruction hooks.
/// </summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2201", Justification = "Callers catch the NullReferenceException a missing or unsupported prefab source has always thrown.")]
public partial class PrefabSystem : Behaviour
{
    private const string Category = "PrefabSystem";

    public delegate GameObject InstantiateDelegate(GameObject prefab, Vector3 position, Quaternion rotation, Transform? parent);

    public delegate void DestroyDelegate(GameObject instance);

    public enum From
    {
        Resources = 0,
        List = 1,
        Addressable = 2,
    }

    /// <summary>Creation hook; with several handlers the last one's object is used.</summary>
    public InstantiateDelegate? InstantiateDelegates;

    /// <summary>
    /// When set, this replaces the engine's Destroy instead of running beside it, so a handler has
    /// to dispose of the object or keep it for reuse itself.
    /// </summary>
    public DestroyDelegate? DestroyDelegates;

    private readonly Dictionary<string, List<PrefabDesc>> _prefabDict = new();
    private string _rootPath = "";

    /// <summary>
    /// Empties the catalogue only; the root path and the hooks stay as they are. From.List lookups
    /// throw until Load has run again.
    /// </summary>
    public void Initialize() => _prefabDict.Clear();

    public void SetRootPath(string path) => _rootPath = path ?? "";

    public string GetPath(string? category, string name)
    {
        // With root "Game", category "UI" and name "Box" the result is "Game/UI/Box"; a blank
        // category gives "Game/Box", and without a root it is "UI/Box". The slashes are added
        // here, so the parts should not bring their own at the joints.
        var path = string.IsNullOrWhiteSpace(category) ? name : category + "/" + name;
        return string.IsNullOrEmpty(_rootPath) ? path : _rootPath + "/" + path;
    }

    /// <summary>
    /// Adds to what the category already holds. A name registered twice doesn't replace the earlier
    /// entry, since GetPrefabDesc returns the first match.
    /// </summary>
    public void Load(string category, List<PrefabDesc> list) => _prefabDict.GetOrAdd(category).AddRange(list);

    /// <summary>
    /// Never returns null: an unknown category and an unknown name both throw KeyNotFoundException,
    /// told apart only by the message. Names are compared by exact case.
    /// </summary>
    public PrefabDesc GetPrefabDesc(string category, string name)
    {
        if (!_prefabDict.TryGetValue(category, out var list)) throw new KeyNotFoundException(category + " 는 존재하지 않는 카테고리이다.");
        foreach (var desc in list)
            if (string.Equals(desc.PrefabName, name, StringComparison.Ordinal)) return desc;
        throw new KeyNotFoundException(name + " 는 존재하지 않는 프리팹이다.");
    }

    // The engine's null test: a destroyed template equals null only through ==.
    private static GameObject Found(GameObject? template, string path)
    {
        if (template == null) throw NotFound(path);
        return template;
    }

    /// <summary>
    /// A missing template throws NullReferenceException from either source, and From.List can throw
    /// KeyNotFoundException before any load. Null comes back only for a value outside the enum.
    /// </summary>
    public GameObject? GetPrefab(string category, string name, From source)
    {
        switch (source)
        {
            case From.Resources:
            {
                var path = GetPath(category, name);
                return Found(ResourcesLoadHelper.LoadResources<GameObject>(path), path);
            }
            case From.List:
            {
                // The catalogue entry supplies the whole path, so the root path is not put in
                // front of it here.
                var full = ListPath(category, name);
                return Found(ResourcesLoadHelper.LoadResources<GameObject>(full), full);
            }
            case From.Addressable:
                throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "GetPrefab메소드는 {0} 지원하지 않는다.", source));
            default:
                return null;
        }
    }

    /// <summary>
    /// Same rules as GetPrefab, but since the method is async its exceptions, the Addressable one
    /// included, reach the caller when the task is awaited.
    /// </summary>
    public async Task<GameObject?> GetPrefabAsync(string category, string name, From source)
    {
        switch (source)
        {
            case From.Resources:
            {
                var path = GetPath(category, name);
                return Found(await ResourcesLoadHelper.LoadResourcesAsync<GameObject>(path), path);
            }
            case From.List:
            {
                var full = ListPath(category, name);
                return Found(await ResourcesLoadHelper.LoadResourcesAsync<GameObject>(full), full);
            }
            case From.Addressable:
                throw new NullReferenceException(string.Format(CultureInfo.InvariantCulture, "{0}로 에셋틀 찾으려면 TK_ADDRESSABLE_SUPPORT를 Define Symbols에 선언해줘야 한다.", source));
            default:
                return null;
        }
    }

    public GameObject Spawn(string category, string name, Transform? parent) => Spawn(category, name, parent, Vector3.zero, Quaternion.identity);

    /// <summary>
    /// The null-forgiving mark holds because the Resources branch either returns a template or
    /// throws.
    /// </summary>
    public GameObject Spawn(string category, string name, Transform? parent, Vector3 position, Quaternion rotation)
        => InstantiatePrefab(GetPrefab(category, name, From.Resources)!, position, rotation, parent);

    /// <summary>
    /// The copy is made before the component is looked up, so it stays in the scene even if the
    /// template has no T.
    /// </summary>
    public T? Spawn<T>(string category, string name, Transform? parent)
        where T : Component
        => Spawn(category, name, parent).GetComponent<T>();

    public T? Spawn<T>(string category, string name, Transform? parent, Vector3 position)
        where T : Component
        => Spawn(category, name, parent, position, Quaternion.identity).GetComponent<T>();

    public T? Spawn<T>(string category, string name, Transform? parent, Vector3 position, Quaternion rotation)
        where T : Component
        => Spawn(category, name, parent, position, rotation).GetComponent<T>();

    /// <summary>
    /// A copy at its parent's origin (a UI copy takes the template's size, scale and anchored position), switched to
    /// <paramref name="startActive"/>. When the token is cancelled by the time the copy exists, the copy is destroyed
    /// and the result is null.
    /// </summary>
    public async Task<GameObject?> SpawnAsync(string category, string name, Transform? parent, Vector3 position, Quaternion rotation, bool startActive, CancellationToken token)
    {
        var prefab = (await GetPrefabAsync(category, name, From.Resources))!;
        var copy = InstantiatePrefab(prefab, position, rotation, parent);
        // Runs after the creation hook and so overrides the placement it was given: a plain
        // transform ends at local zero with no rotation and scale one.
        ResetTransform(copy.transform, prefab.transform);
        // The token is not passed to the load, so a cancellation during loading takes effect only
        // here, once there is a copy to release.
        if (token.IsCancellationRequested)
        {
            ResourcesLoadHelper.ReleaseInstance(copy);
            return null;
        }
        copy.SetActiveSafe(startActive);
        return copy;
    }

    public Task<GameObject?> SpawnAsync(string category, string name, Transform? parent, bool startActive, CancellationToken token)
        => SpawnAsync(category, name, parent, Vector3.zero, Quaternion.identity, startActive, token);

    /// <summary>As the untyped form; a cancelled spawn yields null.</summary>
    public async Task<T?> SpawnAsync<T>(string category, string name, Transform? parent, bool startActive, CancellationToken token)
        where T : Component
    {
        var go = await SpawnAsync(category, name, parent, startActive, token);
        // Tests for the null of a cancelled spawn before touching the object.
        return go == null ? null : go.GetComponent<T>();
    }

    public void Despawn(GameObject instance) => DestroyInstance(instance);

    public void DestroyInstance(GameObject instance)
    {
        var hook = DestroyDelegates;
        if (hook != null) hook(instance);
        else Destroy(instance);
    }

    public GameObject InstantiatePrefab(GameObject prefab, Vector3 position, Quaternion rotation, Transform? parent)
    {
        Log.Verbose(Category, prefab.name);
        var hook = InstantiateDelegates;
        // The hook gets the template itself and must return the new object, which callers use at
        // once. The template may not be null, as its name is read for the log line above even when
        // the log is silent.
        return hook != null ? hook(prefab, position, rotation, parent) : Instantiate(prefab, position, rotation, parent);
    }

    public void ResetTransform(Transform instance, Transform prefab)
    {
        // Both sides must be UI transforms to copy the template's layout; a mixed pair falls
        // through to the plain reset. Rotation is left alone in the UI case.
        if (instance is RectTransform rect && prefab is RectTransform source)
        {
            rect.sizeDelta = source.sizeDelta;
            rect.localScale = source.localScale;
            rect.anchoredPosition3D = source.anchoredPosition3D;
            return;
        }
        instance.localPosition = Vector3.zero;
        instance.localRotation = Quaternion.identity;
        instance.localScale = Vector3.one;
    }

    private string ListPath(string category, string name)
    {
        var desc = GetPrefabDesc(category, name);
        var full = desc.GetFullPath();
        Log.Verbose(Category, full);
        return full;
    }

    private static NullReferenceException NotFound(string path) => new(path + " 를 찾을수 없다.");
}
