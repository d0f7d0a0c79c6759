/*
 * Maps scene names and build indices to builder delegates and swaps the active scene when a load
 * is processed. RequestLoad only queues a name; ProcessPendingLoads later hands it to LoadNow,
 * which destroys the old roots, runs the builder and activates the new ones. New root objects join
 * _active, while those moved to _persistent outlive a swap. A GameObject's _scene and the Roots
 * list holding it must be changed together.
 */
namespace Engine.SceneManagement;

/// <summary>Scene builders by name and build index, the loaded scenes, and the pending loads.</summary>
public sealed class SceneRegistry
{
    private readonly EngineContext _engine;
    private readonly Dictionary<string, (int index, Action build)> _byName = new(StringComparer.Ordinal);
    // Looked up only, never listed in order: a plain table spares a first run the code of a sorted tree.
    private readonly Dictionary<int, string> _byIndex = new();
    /// <summary>
    /// Requests wait here in call order, each with the operation its caller holds.
    /// </summary>
    private readonly List<(string name, AsyncOperation op)> _pending = new();
    private readonly SceneData _persistent = new("DontDestroyOnLoad", -1);
    private SceneData _active;
    private readonly List<GameObject> _rootScratch = new();

    internal SceneRegistry(EngineContext engine)
    {
        _engine = engine;
        // A nameless start scene would break nothing, but _active must not be null: roots can be
        // made before any load.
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
        // A name registered again gives up its old index: after indices 1 and then 2 for one name,
        // NameOf(1) is null.
        if (_byName.TryGetValue(name, out var old)) _byIndex.Remove(old.index);
        _byName[name] = (buildIndex, build);
        _byIndex[buildIndex] = name;
    }

    public bool IsRegistered(string name) => _byName.ContainsKey(name);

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

    internal void AddNewRoot(GameObject go)
    {
        if (_engine.BuildingAssets)
        {
            // Objects made while assets are being built belong to no scene, stay inactive and
            // enter no root list.
            go._scene = null;
            go._activeInHierarchy = false;
            return;
        }
        go._scene = _active;
        _active.Roots.Add(go);
        // A root has no parent to switch it off, so its own flag decides.
        go._activeInHierarchy = go._activeSelf;
        _engine.Lifecycle.ActivityChanged();
    }

    internal void AddRoot(GameObject go, SceneData? scene)
    {
        go.SetSceneRecursive(scene);
        scene?.Roots.Add(go);
    }

    internal void RemoveRoot(GameObject go) => go._scene?.Roots.Remove(go);

    internal void MakePersistent(GameObject root)
    {
        // Objects without a scene are left alone, and a repeated call does nothing.
        if (ReferenceEquals(root._scene, _persistent) || root._scene == null) return;
        root._scene.Roots.Remove(root);
        root.SetSceneRecursive(_persistent);
        _persistent.Roots.Add(root);
    }

    internal int IndexOfRoot(GameObject go) => go._scene?.Roots.IndexOf(go) ?? -1;

    internal void MoveRoot(GameObject go, int index)
    {
        var roots = go._scene?.Roots;
        if (roots == null) return;
        // Removing first makes roots.Count the last valid insert position for the clamp.
        roots.Remove(go);
        roots.Insert(Math.Clamp(index, 0, roots.Count), go);
    }

    public AsyncOperation RequestLoad(string name)
    {
        var op = new AsyncOperation();
        if (!_byName.ContainsKey(name))
        {
            _engine.Log.Write(LogType.Error, $"Scene '{name}' couldn't be loaded because it has not been added to the build settings.");
            // No load will follow, so the operation completes at once instead of staying open.
            op.Complete();
            return op;
        }
        _pending.Add((name, op));
        return op;
    }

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
        // A builder or handler may ask for another load, which the next round runs. After eight
        // rounds the rest wait for the next call, so scenes that keep loading each other cannot
        // hang the frame.
        for (var guard = 0; guard < 8 && _pending.Count > 0; guard++)
        {
            // The queue is copied and cleared first, so requests made during these loads are kept
            // for the next round.
            var work = _pending.ToArray();
            _pending.Clear();
            foreach (var (name, op) in work)
            {
                LoadNow(name);
                op.Complete();
            }
        }
    }

    /// <summary>Replaces the active scene at once: the old scene's objects go, persistent ones stay.</summary>
    internal void LoadNow(string name)
    {
        // Throws for an unknown name; RequestLoad has checked it before queuing.
        var (index, build) = _byName[name];
        var old = _active;
        var scene = new SceneData(name, index);
        // Switched before anything else runs, so objects created by destroy callbacks or the
        // builder land in the new scene.
        _active = scene;
        // Destroying a root can change the list or take other roots with it, hence the copy and
        // the _destroyed test.
        foreach (var root in old.Roots.ToArray())
            if (!root._destroyed) _engine.Lifecycle.DestroyNow(root);
        old.Roots.Clear();
        old.Loaded = false;
        Raise(() => sceneUnloaded?.Invoke(old.Handle));

        _engine.Lifecycle.Suspend();
        try
        {
            build();
        }
        catch (Exception e)
        {
            // A failing builder is logged and the load goes on with the objects made so far.
            _engine.Log.Write(LogType.Exception, $"Building scene '{name}' failed: {e.GetType().Name}: {e.Message}", e.StackTrace);
        }
        finally
        {
            // In a finally block so that the lifecycle does not stay suspended after a failed
            // build.
            _engine.Lifecycle.Resume();
        }
        // Waking happens only after the builder is done, over a copy because woken code may add or
        // remove roots.
        foreach (var root in scene.Roots.ToArray())
            if (!root._destroyed) _engine.Lifecycle.ActivateTree(root);
        _engine.Time.OnSceneLoaded();
        Raise(() => activeSceneChanged?.Invoke(old.Handle, scene.Handle));
        Raise(() => sceneLoaded?.Invoke(scene.Handle, LoadSceneMode.Single));
    }

    /// <summary>
    /// Keeps an exception in a handler from breaking off the load. Handlers later in the same
    /// event's list are still skipped, as the invocation ends at the throw.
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
