using Engine;

namespace Engine.Tests;

public class AllocationTests
{
    [Fact]
    public void A_steady_scene_of_behaviours_routines_and_an_async_loop_allocates_nothing_per_frame()
    {
        using var h = new TestHost();
        h.Host.Run(() => BusyScenes.BuildBusyScene(1000));
        h.Step(1000); // warm-up: first calls, first growth of every list
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(10_000);
        var allocated = GC.GetAllocatedBytesForCurrentThread() - before;
        Assert.Equal(0, allocated);
    }
}
