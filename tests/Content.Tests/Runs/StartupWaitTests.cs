/*
 * Checks that an offline platform start-up is paced by game time: with the time scale at zero the
 * returning network goes unnoticed, and once the scale is one again the start-up carries on to an
 * initialised hub.
 */
using Engine;
using Engine.SceneManagement;
using TorvaneGames;

namespace Content.Tests.Runs;

public sealed class StartupWaitTests
{
    [Fact]
    public void Offline_the_start_up_polls_on_game_time_so_it_waits_out_a_time_scale_of_zero_and_goes_on_after_it()
    {
        var device = DeviceFacts.Desktop();
        device.InternetReachability = NetworkReachability.NotReachable;
        using var host = new TestHost(GameContent.Install, device: device);
        var title = false;
        host.Engine.Scenes.sceneLoaded += (scene, _) => title |= scene.name == "Title";
        bool Started() => TorvaneService.Existing(host.Engine) is { } hub && hub.IsInit();
        host.Run(() => SceneManager.LoadScene(0));
        host.RunFor(0.2f);
        host.Run(() => Time.timeScale = 0f);
        // The network comes back while game time stands still, so a hub that starts within the
        // next 2 s would show that the poll ignores the time scale.
        device.InternetReachability = NetworkReachability.ReachableViaLocalAreaNetwork;
        host.RunFor(2f);
        Assert.False(Started());
        Assert.True(title, "the title did not come up");

        host.Run(() => Time.timeScale = 1f);
        // The start-up then asks the (absent) server: wait for its refusal in real time, however loaded the machine.
        Assert.True(host.RunUntil(Started, 2f, TimeSpan.FromSeconds(30)), "the platform services did not start");
    }
}
