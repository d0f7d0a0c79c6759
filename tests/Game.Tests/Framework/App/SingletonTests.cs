/*
 * Checks the lifetime rules of the two singleton bases: scene behaviours that persist or go with
 * their scene, and plain classes kept per engine. Small subclasses stand for each kind, and each
 * test makes its own host, since instances belong to the running engine. Instance creates what is
 * missing, while Existing, HasInstance and IsDestroyed only look.
 */
using Game.Tests.Support;

namespace Game.Tests.Framework.App;

public sealed class SingletonTests
{
    public sealed class Manager : BF_Singleton_SceneBehaviour<Manager>
    {
        public int Value;
    }

    public sealed class Loose : BF_Singleton_SceneBehaviour<Loose>
    {
        protected override void Awake()
        {
            // Must be set before base.Awake, which registers the instance and acts on this flag.
            isPersistant = false;
            base.Awake();
        }
    }

    public sealed class Plain : BF_Singleton<Plain>
    {
        public int Value;
    }

    private static void Scene(EngineContext e, string name, Action build) => e.Scenes.Register(name, e.Scenes.Count, build);

    [Fact]
    public void Of_two_placed_copies_the_first_to_wake_survives_scene_loads_and_the_other_goes()
    {
        using var host = TestHost.Game(e =>
        {
            Scene(e, "A", () =>
            {
                // AddComponent wakes the component at once, so the first object registers before
                // the second exists; Value is set after Awake and marks which copy survived.
                new GameObject("first").AddComponent<Manager>().Value = 1;
                new GameObject("second").AddComponent<Manager>().Value = 2;
            });
            // An empty scene, so a Manager found after loading it can only have been carried over
            // from A.
            Scene(e, "B", () => { });
        }, firstScene: "A");
        host.Step();
        Assert.Equal(1, Manager.Instance.Value);
        Assert.Null(GameObject.Find("second"));

        host.Run(() => Engine.SceneManagement.SceneManager.LoadScene("B"));
        host.Step();
        Assert.Equal(1, Manager.Instance.Value);
        Assert.Equal("first", Manager.Instance.name);
    }

    [Fact]
    public void A_missing_or_destroyed_instance_is_made_anew_on_an_object_named_after_the_class()
    {
        using var host = TestHost.Game();
        Assert.True(Manager.IsDestroyed);
        Assert.Null(Manager.Existing);
        // Asked again after Existing, to show that looking for the instance did not create one.
        Assert.True(Manager.IsDestroyed);
        var made = Manager.Instance;
        Assert.Equal("Manager", made.gameObject.name);
        Assert.True(Manager.HasInstance);
        Assert.Same(made, Manager.Instance);
        Assert.Same(made, Manager.Existing);

        host.Run(() => Object.Destroy(made.gameObject));
        // Destroy takes effect only as the frame runs, so the step must come before the checks.
        host.Step();
        Assert.True(Manager.IsDestroyed);
        Assert.Null(Manager.Existing);
        Assert.NotSame(made, Manager.Instance);
    }

    [Fact]
    public void A_non_persistent_one_registers_the_newest_and_goes_with_its_scene()
    {
        using var host = TestHost.Game(e => Scene(e, "B", () => { }));
        var a = new GameObject("a").AddComponent<Loose>();
        var b = new GameObject("b").AddComponent<Loose>();
        // The newer component takes over the registration, but the older object stays in the
        // scene.
        Assert.Same(b, Loose.Instance);
        Assert.NotNull(GameObject.Find("a"));
        host.Run(() => Engine.SceneManagement.SceneManager.LoadScene("B"));
        host.Step();
        Assert.True(Loose.IsDestroyed);
        // Uses the engine object's conversion to bool: the reference is not null, yet it reads as
        // false once the object is destroyed.
        Assert.False(a);
    }

    [Fact]
    public void Each_engine_has_its_own_plain_singletons()
    {
        using (TestHost.Game())
        {
            Plain.Instance.Value = 5;
            Assert.Equal(5, Plain.Instance.Value);
        }
        // The first host is disposed before this one starts, so a 5 seen here would have leaked
        // from one engine into the next.
        using (TestHost.Game())
            Assert.Equal(0, Plain.Instance.Value);
    }
}
