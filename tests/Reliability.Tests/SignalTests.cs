/*
 * Starts the built programs as real processes, sends each a signal and checks its exit code, its
 * output and what is left on disk. A test first waits for an output line that shows the program
 * has got far enough, as a signal sent earlier would test the startup instead. After a signal the
 * command-line run ends with code 1, while the web host and the game server end with code 0. Tests
 * that look for leftover folders pass `_temp` as the process's temporary root and find the folders
 * by process id.
 */
using System.Net.WebSockets;
using System.Text.RegularExpressions;
using TestKit;

namespace Reliability.Tests;

/// <summary>
/// A run or a host stopped by a signal cleans up after itself (SIGHUP, the terminal gone, as SIGTERM); folders of
/// killed runs are swept by the next.
/// </summary>
public sealed class SignalTests : IDisposable
{
    /// <summary>
    /// The upper limit of one wait, not a delay: a wait whose condition is met returns at once.
    /// </summary>
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // A temporary root of these tests' own: runs of other tests sweep the system's, and would race these checks.
    private readonly string _temp = Directory.CreateTempSubdirectory("signal-tests-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    /// <summary>
    /// The dashes on both sides of the id keep process 123 from matching a folder of process 1234.
    /// </summary>
    private string[] FoldersOf(int pid) => Directory.GetDirectories(_temp, $"robobounce-*-{pid}-*");

    [Theory]
    [InlineData(HostProcess.SIGTERM, "SIGTERM")]
    [InlineData(HostProcess.SIGINT, "SIGINT")]
    [InlineData(HostProcess.SIGHUP, "SIGHUP")]
    public void A_signal_during_play_stops_the_run_with_a_clear_line_and_removes_its_temporary_folders(int signal, string name)
    {
        // Six hundred minutes of endless play cannot run out during the test, so only the signal
        // can end the run.
        using var cli = HostProcess.Start(new HostProcess.Options { TempRoot = _temp }, "play", "--endless", "--minutes", "600", "--autopilot", "--quiet-log", "--progress", "0");
        Assert.True(cli.ReadUntil("status: Play", Patience), "the run did not reach play");
        // The folders must be there before the signal, or the check for none after the exit would
        // pass with nothing removed.
        Assert.NotEmpty(FoldersOf(cli.Id));

        cli.Signal(signal);
        Assert.Equal(1, cli.WaitForExit(Patience));
        Assert.True(cli.Lines.Any(l => l.EndsWith("stopped by " + name, StringComparison.Ordinal)), string.Join("\n", cli.Lines.Concat(cli.Errors)));
        Assert.Empty(FoldersOf(cli.Id));
        Assert.Empty(cli.Errors);
    }

    [Fact]
    public void A_hang_up_stops_a_run_with_a_save_folder_as_SIGTERM_does_saved_and_the_folder_let_go()
    {
        var save = Directory.CreateDirectory(Path.Combine(_temp, "save")).FullName;
        // The save folder lies under `_temp`, so Dispose removes it, but the process's own
        // temporary root is left at its default here.
        using var cli = HostProcess.Start("play", "--endless", "--minutes", "600", "--autopilot", "--quiet-log", "--progress", "0", "--save", save);
        Assert.True(cli.ReadUntil("status: Play", Patience), "the run did not reach play");

        cli.Signal(HostProcess.SIGHUP);
        Assert.Equal(1, cli.WaitForExit(Patience));
        Assert.Contains(cli.Lines, l => l.EndsWith("stopped by SIGHUP", StringComparison.Ordinal));
        // The lock file marks the folder as in use, so it has to be gone once the process has
        // ended.
        Assert.False(File.Exists(Path.Combine(save, Engine.FolderLock.FileName)), "the lock stayed");
        Assert.Contains(cli.Lines, l => l.Contains("outcome: endless run: Stopped", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(save, "prefs.json")), "the run saved nothing");
        Assert.Empty(cli.Errors);
    }

    [Theory]
    [InlineData(HostProcess.SIGTERM)]
    [InlineData(HostProcess.SIGINT)]
    [InlineData(HostProcess.SIGHUP)]
    public async Task A_signal_stops_the_web_host_with_every_open_game_saved_its_home_let_go_and_code_0(int signal)
    {
        const string player = "player-signal-01";
        var home = Path.Combine(_temp, "home");
        // Port 0 lets the system pick a free port, so cases cannot collide; the port really taken
        // is read from the first line.
        using var web = HostProcess.Start(new HostProcess.Options { Program = "robobounce-web" }, "--urls", "http://127.0.0.1:0", "--home", home, "--no-server");
        var first = web.NextLine(Patience);
        // A null line, when the host printed nothing, is matched as empty text and so fails the
        // assertion below rather than throwing here.
        var served = Regex.Match(first ?? "", @"^RoboBounce is served at (http://127\.0\.0\.1:\d+)$");
        Assert.True(served.Success, first);
        using var page = new ClientWebSocket();
        await page.ConnectAsync(new Uri(served.Groups[1].Value.Replace("http:", "ws:", StringComparison.Ordinal) + "/ws?player=" + player), CancellationToken.None);
        // Not awaited yet: the page has to keep reading while this test blocks in WaitForExit, so
        // that it sees the host close the socket.
        var reading = Drain(page);
        Assert.True(web.ReadUntil("Game started for player " + player, Patience), "the game did not start");

        web.Signal(signal);
        Assert.Equal(0, web.WaitForExit(Patience));
        Assert.Contains(web.Lines, l => l.Contains($"Game of player {player} saved and ended", StringComparison.Ordinal));
        Assert.True(File.Exists(Path.Combine(home, "players", player, "prefs.json")), "the game saved nothing");
        Assert.False(File.Exists(Path.Combine(home, Engine.FolderLock.FileName)), "the lock stayed");
        Assert.Empty(web.Errors);
        // With the host gone the reading must end too; if it does not, WaitAsync throws a
        // TimeoutException.
        await reading.WaitAsync(Patience);
    }

    [Theory]
    [InlineData(HostProcess.SIGTERM)]
    [InlineData(HostProcess.SIGINT)]
    [InlineData(HostProcess.SIGHUP)]
    public void A_signal_stops_the_game_server_with_code_0(int signal)
    {
        using var server = HostProcess.Start(new HostProcess.Options { Program = "gameserver" }, "--urls", "http://127.0.0.1:0");
        Assert.True(server.ReadUntil("game server listening at http://127.0.0.1:", Patience), "the server did not start");
        server.Signal(signal);
        Assert.Equal(0, server.WaitForExit(Patience));
        Assert.Empty(server.Errors);
    }

    /// <summary>Reads a page's messages (answering the close, as a browser does) until the socket ends.</summary>
    private static async Task Drain(ClientWebSocket page)
    {
        // The content is thrown away, so a message longer than these 65536 bytes just takes
        // several receives.
        var buffer = new byte[1 << 16];
        // A connection that breaks off without a close message counts as an end as well; any other
        // exception surfaces where the test awaits the task.
        try
        {
            while ((await page.ReceiveAsync(buffer, CancellationToken.None)).MessageType != WebSocketMessageType.Close)
            {
            }
        }
        catch (WebSocketException)
        {
        }
    }

    [Fact]
    public void Folders_a_killed_run_left_behind_are_swept_by_the_next_run()
    {
        // Declared outside the block because the id is still needed after the first process has
        // been disposed.
        int killed;
        using (var cli = HostProcess.Start(new HostProcess.Options { TempRoot = _temp }, "run", "--seconds", "100000", "--quiet-log"))
        {
            Assert.True(cli.ReadUntil("scene: Title", Patience));
            killed = cli.Id;
            // A kill gives the process no chance to clean up. Waiting for its exit makes sure that
            // the next run meets folders whose owner is dead.
            cli.Kill();
            cli.WaitForExit(Patience);
        }
        Assert.NotEmpty(FoldersOf(killed));

        // The same temporary root as the killed run's, or this run would have nothing of it to
        // sweep.
        using var next = HostProcess.Start(new HostProcess.Options { TempRoot = _temp }, "run", "--seconds", "0.1", "--quiet-log");
        Assert.Equal(0, next.WaitForExit(Patience));
        Assert.Empty(FoldersOf(killed));
    }
}
