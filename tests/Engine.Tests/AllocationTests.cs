using System.Collections;
using Engine;

namespace Engine.Tests;

public class AllocationTests
{
    internal sealed class Busy : Behaviour
    {
        public float acc;

        protected override void Update() => acc += Time.deltaTime;

        protected override void FixedUpdate() => acc -= Time.fixedDeltaTime * 0.5f;

        public IEnumerator Loop()
        {
            var wait = new WaitForSeconds(0.05f);
            while (true)
            {
                yield return null;
                yield return wait;
            }
        }
    }

    internal static async Task AsyncLoop(Busy owner)
    {
        while (owner)
        {
            await GameTask.NextFrame();
            owner.acc += 1;
        }
    }

    /// <summary>The scene the frame benchmark also measures.</summary>
    internal static void BuildBusyScene(int count)
    {
        Busy? first = null;
        for (var i = 0; i < count; i++)
        {
            var b = new GameObject("busy" + i).AddComponent<Busy>();
            first ??= b;
            if (i % 10 == 0) b.StartCoroutine(b.Loop());
        }
        AsyncLoop(first!).Forget();
    }

    [Fact]
    public void A_steady_scene_of_behaviours_routines_and_an_async_loop_allocates_nothing_per_frame()
    {
        using var h = new TestHost();
        h.Host.Run(() => BuildBusyScene(1000));
        h.Step(1000); // warm-up: first calls, first growth of every list
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(10_000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
