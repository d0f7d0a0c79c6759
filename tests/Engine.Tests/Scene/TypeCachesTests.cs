/*
 * Fills the type caches on a worker thread before the host exists, then checks that attributes,
 * callbacks and field cloning work on the prepared types.
 */
namespace Engine.Tests.Scene;

public sealed class TypeCachesTests
{
    [RequireComponent(typeof(BoxCollider))]
    [DisallowMultipleComponent]
    private sealed class Prepared : Behaviour
    {
        public int setting;
        public int updates;

        protected override void Update() => updates++;
    }

    private sealed class PreparedChild : Behaviour
    {
        public int fixedUpdates;

        protected override void FixedUpdate() => fixedUpdates++;
    }

    [Fact]
    public void Types_prepared_on_another_thread_behave_as_on_first_use()
    {
        var worker = new Thread(() => TypeCaches.Prepare([typeof(TypeCachesTests).Assembly]));
        worker.Start();
        // Join makes sure preparation has finished before the first component is added.
        worker.Join();

        using var h = new TestHost();
        var go = new GameObject("go");
        var first = go.AddComponent<Prepared>();
        // A second add of a type that disallows multiples returns the existing component, so later
        // counts come from one instance.
        Assert.Same(first, go.AddComponent<Prepared>());
        Assert.NotNull(go.GetComponent<BoxCollider>());
        var child = go.AddComponent<PreparedChild>();
        first.setting = 7;
        h.Step(2);
        Assert.Equal(2, first.updates);
        Assert.True(child.fixedUpdates > 0);
        Assert.Equal(7, Object.Instantiate(go).GetComponent<Prepared>()!.setting);
    }
}
