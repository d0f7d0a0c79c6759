/*
 * Holds the scene system in one place: SceneManager is the static front, SceneRegistry does the
 * work, SceneData is a scene's state and Scene the small value given to game code. A load is
 * queued by RequestLoad and carried out by ProcessPendingLoads, which calls LoadNow for each name.
 * LoadNow makes a new SceneData active, clears out the old one, runs the registered builder,
 * activates the roots and raises the events. Objects moved to the persistent scene are not touched
 * by that swap.
 */
namespace Engine.SceneManagement;

public enum LoadSceneMode
{
    Single = 0,
    Additive = 1,
}

/// <summary>A loaded scene as game code sees it.</summary>
public readonly struct Scene : IEquatable<Scene>
{
    /// <summary>
    /// Null in a default Scene; the members below test for it and return neutral values.
    /// </summary>
    internal readonly SceneData? Data;

    internal Scene(SceneData data) => Data = data;

    public string name => Data?.Name ?? "";
    public int buildIndex => Data?.BuildIndex ?? -1;
    /// <summary>
    /// Turns false on existing copies too when LoadNow retires the scene, since they share the
    /// data.
    /// </summary>
    public bool isLoaded => Data != null && Data.Loaded;
    public int handle => Data?.Handle2 ?? 0;
    public int rootCount => Data?.Roots.Count ?? 0;
    public bool IsValid() => Data != null;
    /// <summary>
    /// Returns a new array, so callers may destroy or move roots while looping.
    /// </summary>
    public GameObject[] GetRootGameObjects() => Data?.Roots.ToArray() ?? Array.Empty<GameObject>();

    /// <summary>
    /// Identity decides, not name: loading the same scene twice gives two unequal values.
    /// </summary>
    public bool Equals(Scene other) => ReferenceEquals(Data, other.Data);
    public override bool Equals(object? obj) => obj is Scene s && Equals(s);
    public override int GetHashCode() => Data?.Handle2 ?? 0;
    public static bool operator ==(Scene a, Scene b) => a.Equals(b);
    public static bool operator !=(Scene a, Scene b) => !a.Equals(b);
}

internal sealed class SceneData
{
    /// <summary>
    /// Shared by all registries in the process, hence the interlocked step; the first number handed
    /// out is 1.
    /// </summary>
    private static int s_handles;

    public SceneData(string name, int buildIndex)
    {
        Name = name;
        BuildIndex = buildIndex;
        Handle2 = Interlocked.Increment(ref s_handles);
    }

    public string Name { get; }
    public int BuildIndex { get; }
    public int Handle2 { get; }
    /// <summary>
    /// Starts true, so a scene already counts as loaded while its builder runs.
    /// </summary>
    public bool Loaded { get; set; } = true;
    public List<GameObject> Roots { get; } = new();
    public Scene Handle => new(this);
}

/// <summary>Scene builders by name and build index, the loaded scenes, and the pending loads.</summary>
public sealed class SceneRegistry
{
    private readonly EngineContext _engine;
    /// <summary>
    /// Ordinal comparison makes scene names case-sensitive.
    /// </summary>
    private readonly Dictionary<string, (int index, Action build)> _byName = new(StringComparer.Ordinal);
    // Looked up only, never listed in order: a plain table spares a first run the code of a sorted tree.
    private readonly Dictionary<int, string> _byIndex = new();
    private readonly List<(string name, AsyncOperation op)> _pending = new();
    /// <summary>
    /// Never becomes _active, so LoadNow does not destroy its roots.
    /// </summary>
    private readonly SceneData _persistent = new("DontDestroyOnLoad", -1);
    private SceneData _active;
    /// <summary>
    /// Reused between calls to gather roots; only a copy leaves LoadedRoots.
    /// </summary>
    private readonly List<GameObject> _rootScratch = new();

    internal SceneRegistry(EngineContext engine)
    {
        _engine = engine;
        // Gives objects created before the first load a scene to belong to; it is not registered,
        // so it cannot be loaded by name.
        _active = new SceneData("Untitled", -1);
    }

    public event Action<Scene, LoadSceneMode>? sceneLoaded;
    public event Action<Scene>? sceneUnloaded;
    public event Action<Scene, Scene>? activeSceneChanged;

    /// <summary>Registers a scene: its builder makes the scene's objects, which are woken once all exist.</summary>
    public void Register(string name, int buildIndex, Action build)
    {
        ArgumentException.ThrowIfNullOrEmpty(name);
        ArgumentNullException.ThrowIfNull(build);
        // The old index must go first, or it would keep leading to this name after a move from,
        // say, 3 to 5.
        if (_byName.TryGetValue(name, out var old)) _byIndex.Remove(old.index);
        _byName[name] = (buildIndex, build);
        _byIndex[buildIndex] = name;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

    /// <summary>
    /// Counts registered names, not loaded scenes.
    /// </summary>
    public int Count => _byName.Count;

    public string? NameOf(int buildIndex) => _byIndex.TryGetValue(buildIndex, out var n) ? n : null;

    internal Scene Active => _active.Handle;

    internal SceneData ActiveData => _active;

    internal Scene Persistent => _persistent.Handle;

    /// <summary>Root objects of the active scene, then of the persistent scene.</summary>
    internal IEnumerable<GameObject> LoadedRoots()
    {
        _rootScratch.Clear();
        _rootScratch.AddRange(_active.Roots);
        _rootScratch.AddRange(_persistent.Roots);
        // A copy: finds may run code that changes the roots.
        return _rootScratch.ToArray();
    }

    /// <summary>
    /// Gives a new parentless object its scene and activity. The scene reference and the Roots
    /// entry are set together because RemoveRoot finds the list through _scene.
    /// </summary>
    internal void AddNewRoot(GameObject go)
    {
        if (_engine.BuildingAssets)
        {
            go._scene = null;
            go._activeInHierarchy = false;
            return;
        }
        go._scene = _active;
        _active.Roots.Add(go);
        go._activeInHierarchy = go._activeSelf;
        // Reported after the flag is set, so that whoever reacts reads the new state.
        _engine.Lifecycle.ActivityChanged();
    }

    /// <summary>
    /// Sets the scene on the whole subtree, but lists only the top object. A null scene leaves it
    /// unlisted.
    /// </summary>
    internal void AddRoot(GameObject go, SceneData? scene)
    {
        go.SetSceneRecursive(scene);
        scene?.Roots.Add(go);
    }

    /// <summary>
    /// Leaves go._scene set, which lets SetParent put a detached object back into the same scene.
    /// </summary>
    internal void RemoveRoot(GameObject go) => go._scene?.Roots.Remove(go);

    internal void MakePersistent(GameObject root)
    {
        if (ReferenceEquals(root._scene, _persistent) || root._scene == null) return;
        // Taken out of the old list before SetSceneRecursive overwrites _scene, which is what
        // leads to that list.
        root._scene.Roots.Remove(root);
        root.SetSceneRecursive(_persistent);
        _persistent.Roots.Add(root);
    }

    /// <summary>
    /// Gives -1 for an object without a scene or one that is not a root.
    /// </summary>
    internal int IndexOfRoot(GameObject go) => go._scene?.Roots.IndexOf(go) ?? -1;

    internal void MoveRoot(GameObject go, int index)
    {
        var roots = go._scene?.Roots;
        if (roots == null) return;
        roots.Remove(go);
        // Out-of-range indices are clamped: with three roots, index 9 becomes 2 once go is
        // removed, which is last.
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    /// <summary>
    /// Only queues; the active scene stays as it is until ProcessPendingLoads runs. Two requests in
    /// one frame both load, in order, so the last one remains active.
    /// </summary>
    public AsyncOperation RequestLoad(string name)
    {
        var op = new AsyncOperation();
        if (!_byName.ContainsKey(name))
        {
            _engine.Log.Write(LogType.Error, $"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
            op.Complete();
            return op;
        }
        _pending.Add((name, op));
        return op;
    }

    /// <summary>
    /// Turns the index into a name and queues that; the builder is looked up again by name when the
    /// load runs.
    /// </summary>
    public AsyncOperation RequestLoad(int buildIndex)
    {
        var name = NameOf(buildIndex);
        if (name == null)
        {
            _engine.Log.Write(LogType.Error, $"Scene with build index {buildIndex} couldn't be loaded because it has not been added to the build settings.");
            var op = new AsyncOperation();
            op.Complete();
            return op;
        }
        return RequestLoad(name);
    }

    internal bool HasPendingLoads => _pending.Count > 0;

    /// <summary>Runs the loads asked for this frame (at the end of the frame), in order.</summary>
    internal void ProcessPendingLoads()
    {
        // Each round takes what the previous one queued. The limit of eight leaves a scene that
        // reloads itself waiting for the next call instead of looping forever.
        for (var guard = 0; guard < 8 && _pending.Count > 0; guard++)
        {
            var work = _pending.ToArray();
            _pending.Clear();
            foreach (var (name, op) in work)
            {
                LoadNow(name);
                // Completed after LoadNow returns, so the new scene is active and its events have
                // been raised by then.
                op.Complete();
            }
        }
    }

    /// <summary>Replaces the active scene at once: the old scene's objects go, persistent ones stay.</summary>
    internal void LoadNow(string name)
    {
        var (index, build) = _byName[name];
        var old = _active;
        var scene = new SceneData(name, index);
        // AddNewRoot reads _active, so this has to precede the builder, or its objects would join
        // the scene being removed.
        _active = scene;
        foreach (var root in old.Roots.ToArray())
            if (!root._destroyed) _engine.Lifecycle.DestroyNow(root);
        old.Roots.Clear();
        // Set before sceneUnloaded is raised, so handlers see isLoaded false and no roots, while
        // the name and index still read.
        old.Loaded = false;
        Raise(() => sceneUnloaded?.Invoke(old.Handle));

        // Suspended while objects are being made, so that the builder can link them up before any
        // is activated below.
        _engine.Lifecycle.Suspend();
        try
        {
            build();
        }
        catch (Exception e)
        {
            _engine.Log.Write(LogType.Exception, $"Building scene '{name}' failed: {e.GetType().Name}: {e.Message}", e.StackTrace);
        }
        finally
        {
            _engine.Lifecycle.Resume();
        }
        // Roots the builder made and destroyed again are skipped; roots added by woken code are
        // not in this copy.
        foreach (var root in scene.Roots.ToArray())
            if (!root._destroyed) _engine.Lifecycle.ActivateTree(root);
        _engine.Time.OnSceneLoaded();
        // Raised after activation, with activeSceneChanged ahead of sceneLoaded, so handlers of
        // both find the new objects in place.
        Raise(() => activeSceneChanged?.Invoke(old.Handle, scene.Handle));
        Raise(() => sceneLoaded?.Invoke(scene.Handle, LoadSceneMode.Single));
    }

    /// <summary>
    /// Each event gets its own call, so a throwing handler of one does not stop the next event or
    /// the load.
    /// </summary>
    private static void Raise(Action a)
    {
        try
        {
            a();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}

/// <summary>Scene loading as game code calls it.</summary>
public static class SceneManager
{
    /// <summary>
    /// Read afresh on each use, so a change of the current context is followed at once.
    /// </summary>
    private static SceneRegistry Registry => EngineContext.Current.Scenes;

    /// <summary>
    /// Only the active scene is counted; the persistent one is not exposed through GetSceneAt
    /// either.
    /// </summary>
    public static int sceneCount => 1;

    public static int sceneCountInBuildSettings => Registry.Count;

    public static Scene GetActiveScene() => Registry.Active;

    public static Scene GetSceneAt(int index) => index == 0 ? Registry.Active : default;

    public static Scene GetSceneByName(string name)
    {
        var active = Registry.Active;
        // Compares case-sensitively, and returns a Scene with IsValid false when the active scene
        // has another name.
        return active.name == name ? active : default;
    }

    /// <summary>Asks for the scene; it replaces the current one at the end of this frame.</summary>
    public static AsyncOperation LoadSceneAsync(string sceneName) => Registry.RequestLoad(sceneName);

    public static AsyncOperation LoadSceneAsync(int sceneBuildIndex) => Registry.RequestLoad(sceneBuildIndex);

    /// <summary>
    /// Drops the operation; the load is queued all the same and the current scene lives on until it
    /// is processed.
    /// </summary>
    public static void LoadScene(string sceneName) => Registry.RequestLoad(sceneName);

    public static void LoadScene(int sceneBuildIndex) => Registry.RequestLoad(sceneBuildIndex);

    /// <summary>
    /// Stored in the registry rather than here, so subscriptions belong to one engine context.
    /// </summary>
    public static event Action<Scene, LoadSceneMode> sceneLoaded
    {
        add => Registry.sceneLoaded += value;
        remove => Registry.sceneLoaded -= value;
    }

    public static event Action<Scene> sceneUnloaded
    {
        add => Registry.sceneUnloaded += value;
        remove => Registry.sceneUnloaded -= value;
    }

    public static event Action<Scene, Scene> activeSceneChanged
    {
        add => Registry.activeSceneChanged += value;
        remove => Registry.activeSceneChanged -= value;
    }
}
