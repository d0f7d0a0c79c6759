/*
 * Checks loading by resource path and the placing of objects under a parent. The host is set up
 * with two GameObject templates and one ScriptableObject under "Things", which give the load tests
 * a hit, a miss and a wrong type. Awaited loads need _host.Step to complete, while the placement
 * tests do their work inside a single _host.Run.
 */
using Engine;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Loading;

public sealed class LoadingTests : IDisposable
{
    private readonly TestHost _host = TestHost.Sdk(setup: e =>
    {
        e.Resources.RegisterTemplate("Things/Crate", () => new GameObject("Crate"));
        e.Resources.RegisterTemplate("Things/Barrel", () => new GameObject("Barrel"));
        // A different type in the same folder: it must be left out of
        // LoadResourcesAll<GameObject>, which therefore finds two, and it makes the awaited
        // GameObject load fail.
        e.Resources.RegisterAsset("Things/Settings", () => ScriptableObject.CreateInstance<ScriptableObject>());
    });

    public void Dispose() => _host.Dispose();

    [Fact]
    public void Loads_by_path_one_all_or_awaited_and_a_wrong_type_fails_the_awaited_load()
    {
        Assert.Equal("Crate", _host.Run(() => ResourcesLoadHelper.LoadResources<GameObject>("Things/Crate"))!.name);
        Assert.Null(_host.Run(() => ResourcesLoadHelper.LoadResources<GameObject>("Things/None")));
        Assert.Equal(2, _host.Run(() => ResourcesLoadHelper.LoadResourcesAll<GameObject>("Things")).Length);

        var found = _host.Run(() => ResourcesLoadHelper.LoadResourcesAsync<GameObject>("Things/Barrel"));
        var none = _host.Run(() => ResourcesLoadHelper.LoadResourcesAsync<GameObject>("Things/None"));
        var wrong = _host.Run(() => ResourcesLoadHelper.LoadResourcesAsync<GameObject>("Things/Settings"));
        // The three loads are started before any step, so they finish during the same two frames.
        // A missing path ends in null, a wrong type in a faulted task whose AggregateException
        // wraps the cast error.
        Assert.False(found.IsCompleted);
        _host.Step(2);
        Assert.Equal("Barrel", found.Done()!.name);
        Assert.Null(none.Done());
        Assert.IsType<InvalidCastException>(wrong.Exception!.InnerException);

        _host.Run(() =>
        {
            // Unloading an object that is already destroyed must pass without an exception; there
            // is no other result to assert.
            var destroyed = new GameObject("gone");
            Object.DestroyImmediate(destroyed);
            ResourcesLoadHelper.UnloadAsset(destroyed);
        });
    }

    /// <summary>
    /// The moved and scaled parent tells local from world placement. Keeping local (1, 2, 3) puts
    /// the child at world (12, 4, 6); keeping the world position would have changed its local one
    /// to (-4.5, 1, 1.5).
    /// </summary>
    [Fact]
    public void A_child_keeps_its_local_placement_under_a_moved_parent()
    {
        _host.Run(() =>
        {
            var parent = new GameObject("Parent");
            parent.transform.position = new Vector3(10, 0, 0);
            parent.transform.localScale = new Vector3(2, 2, 2);
            var child = new GameObject("Child");
            child.transform.localPosition = new Vector3(1, 2, 3);
            SceneBehaviourHelper.AddChild(parent, child);
            Assert.Same(parent.transform, child.transform.parent);
            Assert.Equal(new Vector3(1, 2, 3), child.transform.localPosition);
            Assert.Equal(Vector3.one, child.transform.localScale);

            var crate = SceneBehaviourHelper.CreateChildFromResources(parent, "Things/Crate");
            Assert.Same(parent.transform, crate.transform.parent);
            Assert.Throws<ArgumentNullException>(() => SceneBehaviourHelper.CreateChildFromResources(parent, "Things/None"));
            // The failed creation must leave nothing behind: the two children are child and the
            // crate.
            Assert.Equal(2, parent.transform.childCount);

            // A null parent detaches the child and again keeps the local values, so it moves from
            // world (12, 4, 6) to (1, 2, 3).
            SceneBehaviourHelper.AddChild(null, child);
            Assert.Null(child.transform.parent);
            Assert.Equal(new Vector3(1, 2, 3), child.transform.localPosition);
        });
    }

    /// <summary>
    /// The source has its own position and scale so that copied values would be noticed: the copy
    /// must sit at the parent's (5, 5, 5), not at (1, 1, 1), with scale one instead of three. A
    /// null name falls back to the source's.
    /// </summary>
    [Fact]
    public void Shortcuts_name_copies_like_their_source_and_place_them_at_the_parent_s_origin()
    {
        _host.Run(() =>
        {
            var parent = new GameObject("Parent").transform;
            parent.position = new Vector3(5, 5, 5);
            var source = new GameObject("Source");
            source.transform.position = new Vector3(1, 1, 1);
            source.transform.localScale = new Vector3(3, 3, 3);

            var copy = Shortcuts.Instantiate(source, parent, null);
            Assert.Equal("Source", copy.name);
            Assert.Equal(new Vector3(5, 5, 5), copy.transform.position);
            Assert.Equal(Vector3.one, copy.transform.localScale);
            Assert.Equal("Named", Shortcuts.Instantiate(source, parent, "Named").name);

            var fresh = Shortcuts.NewSceneObject(parent, "Fresh");
            Assert.Same(parent, fresh.transform.parent);
            Assert.Equal(Vector3.zero, fresh.transform.localPosition);
        });
    }
}
