namespace Reliability.Tests;

/// <summary>A run stopped by a signal cleans up after itself; folders of killed runs are swept by the next.</summary>
public sealed class SignalTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // A temporary root of these tests' own: runs of other tests sweep the system's, and would race these checks.
    private readonly string _temp = Directory.CreateTempSubdirectory("signal-tests-").FullName;

    public void Dispose() => Directory.Delete(_temp, recursive: true);

    private string[] FoldersOf(int pid) => Directory.GetDirectories(_temp, $"robobounce-*-{pid}-*");

    [Theory]
    [InlineData(CliProcess.SIGTERM, "SIGTERM")]
    [InlineData(CliProcess.SIGINT, "SIGINT")]
    public void A_signal_during_play_stops_the_run_with_a_clear_line_and_removes_its_temporary_folders(int signal, string name)
    {
        using var cli = CliProcess.StartIn(_temp, "play", "--endless", "--minutes", "600", "--autopilot", "--quiet-log", "--progress", "0");
        Assert.True(cli.ReadUntil("status: Play", Patience), "the run did not reach play");
        Assert.NotEmpty(FoldersOf(cli.Id));

        cli.Signal(signal);
        Assert.Equal(1, cli.WaitForExit(Patience));
        Assert.True(cli.Lines.Any(l => l.EndsWith("stopped by " + name, StringComparison.Ordinal)), string.Join("\n", cli.Lines.Concat(cli.Errors)));
        Assert.Empty(FoldersOf(cli.Id));
        Assert.Empty(cli.Errors);
    }

    [Fact]
    public void Folders_a_killed_run_left_behind_are_swept_by_the_next_run()
    {
        int killed;
        using (var cli = CliProcess.StartIn(_temp, "run", "--seconds", "100000", "--quiet-log"))
        {
            Assert.True(cli.ReadUntil("scene: Title", Patience));
            killed = cli.Id;
            cli.Kill();
            cli.WaitForExit(Patience);
        }
        Assert.NotEmpty(FoldersOf(killed));

        using var next = CliProcess.StartIn(_temp, "run", "--seconds", "0.1", "--quiet-log");
        Assert.Equal(0, next.WaitForExit(Patience));
        Assert.Empty(FoldersOf(killed));
    }
}
