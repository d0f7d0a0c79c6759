/*
 * Runs the host through the synchronous CliProgram.Execute with its own server, with one the test
 * started, and with none. Run demands exit code 0 in all three cases and returns the output, in
 * which the tests look for the lines of the server connector and the services. ServerProcess
 * starts a server with test controls on, so a test can set the listed versions before the run and
 * read the received requests after it.
 */
using Cli;
using GameServer;

namespace Content.Tests;

public class CliServerTests
{
    /// <summary>
    /// The exit code is checked here, so the tests deal with the text alone; what goes to the error
    /// writer is dropped.
    /// </summary>
    private static string Run(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, CliProgram.Execute(args, output, new StringWriter()));
        return output.ToString();
    }

    [Fact]
    public void With_its_own_server_the_game_checks_its_version_and_applies_the_remote_settings()
    {
        var text = Run("run", "--seconds", "3", "--with-server");

        Assert.Matches(@"\[0\.00s\] game server: http://127\.0\.0\.1:\d+ \(started for this run\)", text);
        Assert.Contains("log: Remote settings applied: interstitial interval 2 min, head-to-head tab True", text);
        Assert.Contains("log: Server Ver : 1.0.0, This App Ver : 1.0.0", text);
        Assert.Contains("server connector: version check Equal", text);
        Assert.Contains("server connector: campaign SuccessGetPromotionData", text);
        Assert.Matches(@"server: POST /api/v2/app/versioncheck 200 \d+\.\d ms", text);
        Assert.Contains("platform services: started", text);
    }

    [Fact]
    public void A_running_server_that_lists_a_newer_version_asks_for_an_update()
    {
        var folder = Directory.CreateTempSubdirectory("cli-server-").FullName;
        try
        {
            using var server = new ServerProcess(folder);
            // With 1.0.1 listed beside the app's own 1.0.0, the version check has to end in
            // RequireUpdate.
            server.Host.Data.SetVersions("com.studio.robobounce", "s", "1.0.0", "1.0.1");

            var text = Run("run", "--seconds", "2", "--quiet-log", "--server", server.Host.BaseUrl + "/");

            Assert.Contains("game server: " + server.Host.BaseUrl + "\n", text.Replace("\r", ""));
            Assert.Contains("server connector: version check RequireUpdate, server version 1.0.1", text);
            Assert.Equal("s", server.Host.Requests.To(Routes.RemoteConfig)[0].Header("cp-env"));
        }
        finally
        {
            // Runs after the using declaration has disposed the server, so its folder is no longer
            // in use.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public void Without_a_server_every_client_takes_its_failure_road_and_the_title_comes()
    {
        var text = Run("run", "--seconds", "3");

        Assert.Contains("log: No remote settings: interstitial interval 2 min", text);
        Assert.Contains("game server: none (no address, so every request fails at once)", text);
        Assert.Contains("server connector: version check Error", text.Replace("log: Error", ""));
        Assert.Contains("scene: Title", text);
        Assert.Contains("platform services: started", text);
    }

    private sealed class ServerProcess : IDisposable
    {
        /// <summary>
        /// Port 0 lets the system pick a free port, so tests do not collide; the address must
        /// therefore be read from Host.BaseUrl. The constructor blocks until the server has
        /// started.
        /// </summary>
        public ServerProcess(string folder) =>
            Host = GameServerHost.StartAsync(new GameServerOptions
            {
                Url = "http://127.0.0.1:0",
                ReportsPath = Path.Combine(folder, "r.json"),
                EnableTestControls = true,
            }).GetAwaiter().GetResult();

        public GameServerHost Host { get; }

        public void Dispose() => Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
