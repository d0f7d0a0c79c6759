using Engine.Hosting;

namespace Content.Tests;

public sealed class IdleAllocationTests
{
    [Fact]
    public void Frames_after_the_start_up_allocate_nothing()
    {
        using var host = HeadlessHost.Start(new HeadlessOptions { Setup = GameContent.Install });
        host.Run(() => global::Engine.SceneManagement.SceneManager.LoadScene(0));
        host.RunFor(2f);
        var before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(1000);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
    }
}
