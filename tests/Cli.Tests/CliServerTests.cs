/*
 * Runs the command line host in-process with and without a game server, and checks the text and
 * exit code it gives back. Plain runs go through RunAsync, which demands exit code 0; the thread
 * test and the blocked play run call CliProgram.ExecuteAsync themselves to see more. A server
 * comes either from the --with-server option or from ServerProcess, which a test starts on a
 * temporary folder and gives its version list before passing its address to --server. That order
 * matters, because the game asks for the version during the run.
 */
using Cli;
using GameServer;
using TestKit;

namespace Cli.Tests;

public class CliServerTests
{
    /// <summary>
    /// Checks the exit code before handing back the text, so a failing run stops the test here. The
    /// error writer is dropped, so a test that needs the error text must call ExecuteAsync itself.
    /// </summary>
    private static async Task<string> RunAsync(params string[] args)
    {
        var output = new StringWriter();
        Assert.Equal(0, await CliProgram.ExecuteAsync(args, output, new StringWriter()));
        return output.ToString();
    }

    [Fact]
    public async Task With_its_own_server_the_game_checks_its_version_and_applies_the_remote_settings()
    {
        var text = await RunAsync("run", "--seconds", "3", "--with-server");

        // The path goes into a regular expression, so its dots and other special characters are
        // escaped to match literally.
        var data = System.Text.RegularExpressions.Regex.Escape(Path.Combine(AppContext.BaseDirectory, "GameServerData"));
        Assert.Matches($@"\[0\.00s\] game server: http://127\.0\.0\.1:\d+ \(started for this run; data: {data}, match reports: {data}/match-reports\.db\)", text);
        Assert.Contains("log: Remote settings applied: interstitial interval 2 min, head-to-head tab True", text);
        Assert.Contains("log: Server Ver : 1.0.0, This App Ver : 1.0.0", text);
        Assert.Contains("server connector: version check Equal", text);
        Assert.Contains("server connector: campaign SuccessGetPromotionData", text);
        Assert.Matches(@"server: POST /api/v2/app/versioncheck 200 \d+\.\d ms", text);
        Assert.Contains("platform services: started", text);
    }

    [Fact]
    public async Task The_game_runs_on_the_thread_that_started_the_run_after_its_own_server_started()
    {
        var output = new ThreadOfEachLine();
        // Read before the await, because the test itself may resume on another thread afterwards.
        var caller = Environment.CurrentManagedThreadId;
        Assert.Equal(0, await CliProgram.ExecuteAsync(["run", "--seconds", "1", "--with-server", "--quiet-log"], output, new StringWriter()));

        // The lines its loop prints: the scenes it loaded and the frames it ran.
        var game = output.Lines.Where(l => l.Text.Contains("scene: ", StringComparison.Ordinal) || l.Text.StartsWith("ran ", StringComparison.Ordinal)).ToList();
        // Assert.All passes on an empty list, so this count is what proves that the game's lines
        // were caught.
        Assert.Equal(3, game.Count);
        Assert.All(game, l => Assert.Equal(caller, l.Thread));
    }

    [Fact]
    public async Task A_running_server_that_lists_a_newer_version_asks_for_an_update()
    {
        var folder = Directory.CreateTempSubdirectory("cli-server-").FullName;
        try
        {
            using var server = new ServerProcess(folder);
            // The app reports itself as 1.0.0. That version is listed here too, yet the newer
            // 1.0.1 beside it is enough to get RequireUpdate.
            server.Host.Data.SetVersions("com.studio.robobounce", "s", "1.0.0", "1.0.1");

            // The address is given with a trailing slash, and the host must print it without one:
            // the check below expects a line break right after the base URL.
            var text = await RunAsync("run", "--seconds", "2", "--quiet-log", "--server", server.Host.BaseUrl + "/");

            Assert.Contains("game server: " + server.Host.BaseUrl + "\n", text.Replace("\r", ""));
            Assert.Contains("server connector: version check RequireUpdate, server version 1.0.1", text);
            // The server's own request record shows that the client sent the same "s" under which
            // the versions were set above.
            Assert.Equal("s", server.Host.Requests.To(Routes.RemoteConfig)[0].Header("cp-env"));
        }
        finally
        {
            // The using declaration ends with the try block, so the server has stopped before its
            // folder is deleted.
            Directory.Delete(folder, true);
        }
    }

    [Fact]
    public async Task Without_a_server_every_client_takes_its_failure_road_and_the_title_comes()
    {
        // RunAsync still demands exit code 0 here: requests that fail must not fail the run.
        var text = await RunAsync("run", "--seconds", "3");

        Assert.Contains("log: No remote settings: interstitial interval 2 min", text);
        Assert.Contains("game server: not configured (no --server or --with-server), so every request fails at once", text);
        Assert.Contains("log: No server address configured", text);
        Assert.DoesNotContain("Insecure", text);
        Assert.Contains("server connector: version check Error (no server configured)", text);
        Assert.Contains("scene: Title", text);
        Assert.Contains("platform services: started", text);
    }

    [Fact]
    public async Task A_title_covered_by_the_update_request_ends_the_play_run_with_one_line_and_code_3()
    {
        var folder = Directory.CreateTempSubdirectory("cli-server-").FullName;
        try
        {
            using var server = new ServerProcess(folder);
            server.Host.Data.SetVersions("com.studio.robobounce", "s", "1.0.1");
            var output = new StringWriter();
            var errors = new StringWriter();

            // Before the day's 18:00, so all thirty notifications are scheduled.
            var code = await CliProgram.ExecuteAsync(["play", "--stage", "1", "--autopilot", "--server", server.Host.BaseUrl, "--clock", "2026-03-10T12:00"], output, errors);

            var text = output.ToString();
            Assert.Equal(3, code);
            var why = Assert.Single(text.Split('\n'), l => l.Contains("the run cannot start", StringComparison.Ordinal));
            Assert.Matches(@"the tap on start did not reach it: ""\w+"" covers it \(the game server lists a newer version, 1\.0\.1, so the game asks for an update\)", why);
            Assert.StartsWith("error: the run cannot start: ", errors.ToString());
            Assert.DoesNotContain("exception", text + errors, StringComparison.OrdinalIgnoreCase);
            // The app still leaves as a phone's does, and the quit schedules the notifications.
            var scheduled = text.IndexOf("log: [notifications] scheduled 30, ", StringComparison.Ordinal);
            // IndexOf gives -1 for missing text, so the lower bound proves the line exists and the
            // upper bound that it comes before the quit. Without a quit line the upper bound would
            // be -1 and nothing could fit.
            Assert.InRange(scheduled, 0, text.IndexOf("app: quit", StringComparison.Ordinal));
        }
        finally
        {
            Directory.Delete(folder, true);
        }
    }

    /// <summary>Output that keeps each line with the thread that wrote it.</summary>
    private sealed class ThreadOfEachLine : StringWriter
    {
        public System.Collections.Concurrent.ConcurrentQueue<(string Text, int Thread)> Lines { get; } = new();

        /// <summary>
        /// Notes the thread at the moment of the call, then passes the line on so that ToString
        /// still works. Text sent through Write reaches the base writer but not Lines.
        /// </summary>
        public override void WriteLine(string? value)
        {
            Lines.Enqueue((value ?? "", Environment.CurrentManagedThreadId));
            base.WriteLine(value);
        }
    }

    private sealed class ServerProcess : IDisposable
    {
        public ServerProcess(string folder) => Host = TestControls.StartServer(folder);

        public GameServerHost Host { get; }

        /// <summary>
        /// Blocks until the asynchronous shutdown is done, so a plain using is enough and a
        /// shutdown error reaches the test unwrapped. The folder stays with the caller.
        /// </summary>
        public void Dispose() => Host.DisposeAsync().AsTask().GetAwaiter().GetResult();
    }
}
