using Engine.Hosting;

namespace Content.Tests;

public sealed class IdleAllocationTests
{
    [Fact]
    public void Frames_after_the_start_up_allocate_nothing()
    {
        using var host = new TestHost(GameContent.Install);
        host.Run(() => global::Engine.SceneManagement.SceneManager.LoadScene(0));
        // Past the start-up, the first title's version-check give-up (3 s) included.
        host.RunFor(4f);
        Assert.Null(StepAllocations.Of(1000, _ => host.Step()).Fault);
    }
}
