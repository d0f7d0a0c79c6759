using System.Text.RegularExpressions;

namespace Reliability.Tests;

/// <summary>
/// The built hosts writing to a log file that others write to as well, as a shell script leaves it: the shell's own
/// lines before, between and after two runs, the hosts' error output on the same file, and a log appended to.
/// Every writer's lines must be in the file whole and in the order written.
/// </summary>
public sealed partial class SharedLogTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("shared-log-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    [Theory]
    [InlineData("robobounce", ">")]
    [InlineData("robobounce", ">>")]
    [InlineData("robobounce-web", ">")]
    [InlineData("robobounce-web", ">>")]
    [InlineData("gameserver", ">")]
    [InlineData("gameserver", ">>")]
    public void Each_writer_of_a_shared_log_keeps_its_lines_whole_and_in_order(string program, string redirection)
    {
        var log = Path.Combine(_dir, "log");
        string[] earlier = redirection == ">>" ? ["an earlier run's line"] : [];
        File.WriteAllLines(log, earlier);
        var run = Run(program);
        var alone = Alone(program, run);
        var line = string.Join(' ', run.Select(a => $"'{a}'"));

        // A server runs until the test says, once its first line is in the log; the shell then stops it.
        var once = program == "robobounce" ? $"\"$@\" {line}" : $"\"$@\" {line} & read -r _; kill -TERM $!; wait $!";
        var script = $$"""
            once() { {{once}}; }
            { echo "== run 1"; once "$@"; echo "== exit $?"; "$@" --bogus; echo "== exit $?"; echo "== run 2"; once "$@"; echo "== exit $?"; echo "== end"; } {{redirection}} '{{log}}' 2>&1
            """;
        using var shell = HostProcess.Start(new HostProcess.Options { Program = program, Under = ["bash", "-c", script, "bash"] });
        if (program != "robobounce")
        {
            foreach (var n in new[] { 1, 2 })
            {
                Assert.True(SpinWait.SpinUntil(() => Started(log, n, alone[0]), HostProcess.Patience), $"run {n} put no first line in the log:\n{File.ReadAllText(log)}");
                shell.Tell("stop");
            }
        }
        Assert.Equal(0, shell.WaitForExit(HostProcess.Patience));

        string[] expected =
        [
            .. earlier,
            "== run 1", .. alone, "== exit 0",
            $"{program}: unknown option '--bogus'", $"Try '{program} --help'.", "== exit 2",
            "== run 2", .. alone, "== exit 0",
            "== end",
        ];
        Assert.Equal(expected, File.ReadAllLines(log).Select(WithoutPort));
    }

    [Fact]
    public void The_copies_of_the_standard_output_a_host_holds_are_closed_in_a_program_it_starts()
    {
        var log = Path.Combine(_dir, "log");
        using var host = HostProcess.Start(new HostProcess.Options { Program = "gameserver", Redirection = $"> '{log}'" }, Run("gameserver"));
        Assert.True(SpinWait.SpinUntil(() => File.Exists(log) && File.ReadAllText(log).Contains('\n', StringComparison.Ordinal), HostProcess.Patience), "the game server put no line in its log");

        // The shell made it the process's standard output; the runtime's copy and the host's are to stay in the process.
        var copies = Directory.GetFiles($"/proc/{host.Id}/fd")
            .Where(fd => Path.GetFileName(fd) != "1" && new FileInfo(fd).LinkTarget == log)
            .Select(fd => Path.GetFileName(fd)).ToList();
        Assert.NotEmpty(copies);
        Assert.All(copies, fd => Assert.NotEqual(0, Flags(host.Id, fd) & CloseOnExec));

        host.Signal(HostProcess.SIGTERM);
        Assert.Equal(0, host.WaitForExit(HostProcess.Patience));
    }

    // O_CLOEXEC in a descriptor's flags as /proc shows them.
    private const int CloseOnExec = 0x80000;

    private static int Flags(int process, string fd) => Convert.ToInt32(
        File.ReadLines($"/proc/{process}/fdinfo/{fd}").Single(l => l.StartsWith("flags:", StringComparison.Ordinal))["flags:".Length..].Trim(), 8);

    // What each run is given: short runs, and a server on a free port with nothing else to start.
    private string[] Run(string program) => program switch
    {
        "robobounce" => ["run", "--seconds", "1", "--quiet-log"],
        "robobounce-web" => ["--urls", "http://127.0.0.1:0", "--home", Path.Combine(_dir, "home"), "--no-server"],
        _ => ["--urls", "http://127.0.0.1:0"],
    };

    /// <summary>The lines of one run whose output is a pipe of its own, its port left out.</summary>
    private static List<string> Alone(string program, string[] run)
    {
        using var host = HostProcess.Start(new HostProcess.Options { Program = program }, run);
        if (program != "robobounce")
        {
            host.NextLine(HostProcess.Patience);
            host.Signal(HostProcess.SIGTERM);
        }
        Assert.Equal(0, host.WaitForExit(HostProcess.Patience));
        Assert.Empty(host.Errors);
        return [.. host.Lines.Select(WithoutPort)];
    }

    /// <summary>Whether the log holds run <paramref name="n"/>'s first line, whole, after the shell's line that starts it.</summary>
    private static bool Started(string log, int n, string first)
    {
        var text = File.ReadAllText(log);
        var start = text.IndexOf($"== run {n}\n", StringComparison.Ordinal);
        return start >= 0 && text[start..].Split('\n').Skip(1).SkipLast(1).Select(WithoutPort).Contains(first);
    }

    private static string WithoutPort(string line) => Port().Replace(line, "127.0.0.1:PORT");

    [GeneratedRegex(@"127\.0\.0\.1:\d+")]
    private static partial Regex Port();
}
