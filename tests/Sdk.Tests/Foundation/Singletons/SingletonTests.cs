/*
 * The tests pin two kinds of singleton, a plain object and a scene component, and that each host
 * keeps its own instance of either. The plain ones are made on first use of Instance. The
 * component ones also have to deal with scene loads, with copies placed by a scene, and with an
 * instance that has been destroyed. Scene cases register their content up front through
 * HostWithScenes and trigger it with Load.
 */
using Engine;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Singletons;

public sealed class SingletonTests
{
    public sealed class Counter
    {
        /// <summary>
        /// Static, so it is shared by both hosts in the process; the test therefore compares
        /// against a value read beforehand, not against zero.
        /// </summary>
        private static int s_made;

        public static int Made => Volatile.Read(ref s_made);

        public Counter() => Interlocked.Increment(ref s_made);
    }

    public sealed class Hub : Singleton<Hub>
    {
        public int Value;
    }

    [Fact]
    public void The_plain_instance_is_made_once_per_engine_and_each_host_starts_clean()
    {
        using var a = TestHost.Sdk();
        using var b = TestHost.Sdk();
        var before = Counter.Made;

        var first = a.Run(() => Singleton<Counter>.Instance);
        Assert.Same(first, a.Run(() => Singleton<Counter>.Instance));
        a.Run(() => Hub.Instance.Value = 7);

        var other = b.Run(() => Singleton<Counter>.Instance);
        Assert.NotSame(first, other);
        Assert.Equal(0, b.Run(() => Hub.Instance.Value));
        Assert.Equal(7, a.Run(() => Hub.Instance.Value));
        // Three reads of Instance made two objects, one for each host.
        Assert.Equal(before + 2, Counter.Made);
    }
}

public sealed class SceneBehaviourSingletonTests
{
    public sealed class Service : SceneBehaviourSingleton<Service>
    {
        public int Awakes;

        protected override void Awake()
        {
            // Counted before the base call, so the creation step is recorded whatever the base
            // then decides about this copy.
            Awakes++;
            base.Awake();
        }
    }

    public sealed class Local : SceneBehaviourSingleton<Local>
    {
        /// <summary>
        /// The constructor runs before Awake, so the flag is already false when the base class
        /// registers the instance.
        /// </summary>
        public Local() => _isPersistant = false;
    }

    private static TestHost HostWithScenes(Action? sceneB = null)
        => TestHost.Sdk(setup: e =>
        {
            e.Scenes.Register("A", 0, () => { });
            e.Scenes.Register("B", 1, sceneB ?? (() => { }));
        });

    private static void Load(TestHost host, string scene)
    {
        host.Run(() => Engine.SceneManagement.SceneManager.LoadScene(scene));
        // The load is requested inside Run and given a frame to take effect; callers inspect the
        // scene only afterwards.
        host.Step();
    }

    [Fact]
    public void Instance_makes_an_object_named_after_the_class_that_survives_scene_loads_per_host()
    {
        using var a = HostWithScenes();
        using var b = HostWithScenes();
        var made = a.Run(() => Service.Instance);
        Assert.Equal("Service", made.gameObject.name);
        Assert.Equal(1, made.Awakes);
        Assert.Same(made, a.Run(() => Service.Instance));

        Load(a, "B");
        // The engine object's conversion to bool tells whether it is still alive; a destroyed one
        // reads false although the reference is not null.
        Assert.True(made);
        Assert.Same(made, a.Run(() => Service.Instance));

        Assert.False(b.Run(() => Service.HasInstance));
        Assert.NotSame(made, b.Run(() => Service.Instance));
    }

    [Fact]
    public void A_later_persistent_copy_destroys_its_own_object_and_the_first_stays()
    {
        GameObject? copy = null;
        using var host = HostWithScenes(() =>
        {
            copy = new GameObject("Copy");
            copy.AddComponent<Service>();
        });
        var first = host.Run(() => Service.Instance);
        Load(host, "B");
        host.Step();

        Assert.False(copy);
        Assert.True(first);
        Assert.Same(first, host.Run(() => Service.Instance));
    }

    [Fact]
    public void A_component_that_Instance_found_before_its_creation_step_keeps_itself()
    {
        Service? found = null;
        using var host = HostWithScenes(() =>
        {
            new GameObject("Placed").AddComponent<Service>();
            // Instance is read straight after the component is added, so it is registered before
            // its own Awake. That Awake must then recognise itself and not destroy its object as a
            // duplicate.
            found = Service.Instance;
        });
        Load(host, "B");
        host.Step();

        Assert.NotNull(found);
        Assert.True(found);
        Assert.Equal(1, found!.Awakes);
        Assert.Same(found, host.Run(() => Service.Instance));
    }

    [Fact]
    public void A_non_persistent_one_replaces_the_registered_one_and_a_destroyed_one_counts_as_missing()
    {
        using var host = HostWithScenes();
        var first = host.Run(() => Local.Instance);
        var second = host.Run(() => new GameObject("Second").AddComponent<Local>());
        Assert.Same(second, host.Run(() => Local.Instance));
        // Replacing the registered instance does not destroy the earlier one, unlike the
        // persistent case, where the newcomer goes.
        Assert.True(first);

        Load(host, "B");
        // Neither object persists, so the load removes them; the stale registration must count as
        // missing and let Instance make a third.
        Assert.True(host.Run(() => Local.IsDestroyed));
        Assert.False(host.Run(() => Local.HasInstance));
        var third = host.Run(() => Local.Instance);
        Assert.NotSame(second, third);
        Assert.True(third);
    }
}
