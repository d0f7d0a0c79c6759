using Engine;
using Engine.Presentation;

namespace Engine.Tests;

public class PresentationAllocationTests
{
    [Fact]
    public void Taking_the_snapshot_of_a_busy_screen_every_frame_allocates_nothing()
    {
        using var h = new TestHost();
        var presentation = PresentationSystem.Of(h.Engine);
        h.Host.Run(BusyScenes.BuildBusyPresentation);
        h.Engine.Input().SetMousePosition(new Vector2(300, 300));
        h.Step(500);
        Assert.Equal(300, presentation.Latest.RendererCount);
        Assert.Equal(200, presentation.Latest.UiCount);
        var before = GC.GetAllocatedBytesForCurrentThread();
        h.Step(10_000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
