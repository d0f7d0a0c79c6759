using Engine;
using Engine.Hosting;
using Engine.SceneManagement;
using TorvaneGames;

namespace Content.Tests.Runs;

public sealed class StartupWaitTests
{
    [Theory]
    [InlineData(0.0f)]
    [InlineData(0.2f)]
    public void Offline_with_the_time_scale_at_zero_the_start_up_resumes_when_the_network_comes_back(float pauseAt)
    {
        var device = DeviceFacts.Desktop();
        device.InternetReachability = NetworkReachability.NotReachable;
        using var host = HeadlessHost.Start(new HeadlessOptions { Setup = GameContent.Install, Device = device });
        var title = false;
        host.Engine.Scenes.sceneLoaded += (scene, _) => title |= scene.name == "Title";
        host.Run(() => SceneManager.LoadScene(0));
        host.RunFor(pauseAt);
        host.Run(() => Time.timeScale = 0f);
        host.RunFor(1f);
        Assert.Equal(0f, host.Engine.Time.timeScale);

        device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        // The start-up then asks the (absent) server: wait for its refusal in real time, however loaded the machine.
        Assert.True(host.RunUntil(() => TorvaneService.Existing(host.Engine) is { } hub && hub.IsInit(), 2f, TimeSpan.FromSeconds(30)), "the platform services did not start");
        Assert.True(title, "the title did not come up");
    }
}
