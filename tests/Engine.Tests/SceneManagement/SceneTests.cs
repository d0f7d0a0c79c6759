/*
 * Checks how scenes are registered, loaded and replaced, and how templates and separate engines
 * behave around them. Scenes and templates are registered as builder callbacks through the
 * TestHost constructor, which also loads the scene named by firstScene. Later loads are only
 * requested inside Host.Run and take effect on the next Step, so tests step before looking at the
 * result. Small private behaviours record when they wake.
 */
using Engine;
using Engine.SceneManagement;

namespace Engine.Tests.SceneManagement;

public class SceneTests
{
    private sealed class Marker : Behaviour
    {
        public static int Destroyed;

        protected override void OnDestroy() => Destroyed++;
    }

    [Fact]
    public void Loading_a_scene_replaces_the_old_one_and_keeps_persistent_objects()
    {
        using var h = new TestHost(engine =>
        {
            engine.Scenes.Register("A", 0, () =>
            {
                new GameObject("a-root").AddComponent<Marker>();
                var keep = new GameObject("keeper");
                Object.DontDestroyOnLoad(keep);
            });
            engine.Scenes.Register("B", 1, () => _ = new GameObject("b-root"));
        }, firstScene: "A");
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        var aRoot = GameObject.Find("a-root");
        Assert.NotNull(aRoot);

        AsyncOperation? op = null;
        h.Host.Run(() => op = SceneManager.LoadSceneAsync("B"));
        // The request alone changes nothing; the swap happens during the next step.
        Assert.False(op!.isDone);
        h.Step();
        Assert.True(op.isDone);
        Assert.Equal("B", SceneManager.GetActiveScene().name);
        // The variable still holds a reference, so this relies on the engine's equality operator,
        // which treats a destroyed object as null. A plain reference check would not see the
        // destruction.
        Assert.True(aRoot == null);
        Assert.NotNull(GameObject.Find("b-root"));
        Assert.NotNull(GameObject.Find("keeper"));

        // Scene 0 is "A", so its builder runs again and creates a second "keeper" next to the
        // surviving one.
        h.Host.Run(() => SceneManager.LoadScene(0));
        h.Step();
        // The scene's own persistent object is made again, the first one stays.
        Assert.Equal(2, Object.FindObjectsOfType<Transform>().Count(t => t.name == "keeper"));
        Assert.Null(GameObject.Find("b-root"));
    }

    [Fact]
    public void Objects_of_a_scene_wake_only_once_the_whole_scene_exists()
    {
        var seen = new List<string?>();
        using var h = new TestHost(engine => engine.Scenes.Register("S", 0, () =>
        {
            // Looker is added before "b" exists and before seen is assigned. An Awake run straight
            // from AddComponent would record nothing, so the single "b" entry proves that waking
            // waits for the builder to return.
            var a = new GameObject("a").AddComponent<Looker>();
            a.seen = seen;
            _ = new GameObject("b");
        }), firstScene: "S");
        Assert.Equal(new[] { "b" }, seen);
    }

    private sealed class Looker : Behaviour
    {
        public List<string?>? seen;

        protected override void Awake()
        {
            var b = GameObject.Find("b");
            seen?.Add(b != null ? b.name : null);
        }
    }

    [Fact]
    public void An_unknown_scene_is_logged_and_does_nothing()
    {
        using var h = new TestHost(engine => engine.Scenes.Register("A", 0, () => _ = new GameObject("x")), firstScene: "A");
        AsyncOperation? op = null;
        h.Host.Run(() => op = SceneManager.LoadSceneAsync("Nope"));
        h.Step();
        // The operation still completes, so code waiting on it does not hang; the failure shows
        // only in the error log.
        Assert.True(op!.isDone);
        Assert.Equal("A", SceneManager.GetActiveScene().name);
        Assert.Contains(h.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("Nope"));
    }

    [Fact]
    public void Templates_from_resources_stay_asleep_and_clones_wake()
    {
        CounterAsset? counter = null;
        using var h = new TestHost(engine => engine.Resources.RegisterTemplate("Prefabs/Thing", () =>
        {
            var go = new GameObject("Thing");
            go.AddComponent<Counted>().counter = counter;
            return go;
        }));
        // The builder captures this variable and not its value, so it must be set before the first
        // Load runs the builder. A builder run at registration would store null and nothing would
        // be counted.
        counter = ScriptableObject.CreateInstance<CounterAsset>();
        var t = Resources.Load<GameObject>("Prefabs/Thing")!;
        Assert.True(t.IsAsset);
        Assert.Equal(0, counter.count);
        Assert.Same(t, Resources.Load<GameObject>("Prefabs/Thing"));
        var clone = Object.Instantiate(t);
        // The clone woke once and counted on the same asset, so cloning keeps the reference to the
        // counter and does not copy it.
        Assert.Equal(1, counter.count);
        Assert.False(clone.IsAsset);
        Assert.Null(GameObject.Find("Thing"));
        Assert.NotNull(GameObject.Find("Thing(Clone)"));
    }

    private sealed class CounterAsset : ScriptableObject
    {
        public int count;
    }

    private sealed class Counted : Behaviour
    {
        public CounterAsset? counter;

        protected override void Awake()
        {
            if (counter != null) counter.count++;
        }
    }

    [Fact]
    public void Parent_links_bodies_and_destructions_in_one_engine_leave_another_engines_counts_alone()
    {
        using var one = new TestHost();
        using var two = new TestHost();
        var life = one.Engine.Lifecycle;
        // The counts are taken after both hosts exist, so setting up the second engine cannot
        // disturb the comparison.
        var (hierarchy, destroyed) = (life.HierarchyVersion, life.DestroyVersion);

        two.Host.Run(() =>
        {
            var parent = new GameObject("Parent");
            var child = new GameObject("Child");
            child.transform.SetParent(parent.transform);
            child.AddComponent<Rigidbody>();
            Object.DestroyImmediate(parent);
        });

        Assert.Equal((hierarchy, destroyed), (life.HierarchyVersion, life.DestroyVersion));
        // This guards against an empty pass: the work must really have moved the second engine's
        // counts.
        Assert.True(two.Engine.Lifecycle.HierarchyVersion > 0 && two.Engine.Lifecycle.DestroyVersion > 0);
    }
}
