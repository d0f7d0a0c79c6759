using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Reliability.Tests;

/// <summary>The built Cli (or another built host) run as a child process, its output read line by line as it comes.</summary>
internal sealed class CliProcess : IDisposable
{
    private readonly Process _process;
    private readonly System.Collections.Concurrent.BlockingCollection<string?> _lines = new();

    private CliProcess(Process process) => _process = process;

    public int Id => _process.Id;

    public static CliProcess Start(params string[] args) => StartIn(null, args);

    /// <summary>Starts the Cli with these variables added to its environment.</summary>
    public static CliProcess StartWith(IReadOnlyDictionary<string, string> environment, params string[] args) => StartIn(null, args, environment);

    /// <summary>Starts the Cli with its temporary folders under <paramref name="tempRoot"/> (the system's when null).</summary>
    public static CliProcess StartIn(string? tempRoot, params string[] args) => StartIn(tempRoot, args, null);

    /// <summary>
    /// Starts the Cli as root without the rights that let root read and write every file (the tests must run as
    /// root): file modes then hold for it as for any user, wherever the built program lies.
    /// </summary>
    public static CliProcess StartBoundByFileModes(params string[] args) => StartIn(null, args, null, boundByFileModes: true);

    /// <summary>Starts another host built beside the tests: "robobounce-web" or "gameserver".</summary>
    public static CliProcess Host(string program, params string[] args) => StartIn(null, args, null, program);

    /// <summary>Starts another host built beside the tests with these variables added to its environment.</summary>
    public static CliProcess HostWith(string program, IReadOnlyDictionary<string, string> environment, params string[] args)
        => StartIn(null, args, environment, program);

    private static CliProcess StartIn(string? tempRoot, string[] args, IReadOnlyDictionary<string, string>? environment, string program = "robobounce",
        bool boundByFileModes = false)
    {
        // A run started in the background of a non-interactive shell inherits Ctrl-C ignored, one under nohup the
        // hang-up, and the runtime keeps them so: the child gets the defaults of the three stop signals back, so a
        // signal test means the same however the tests were started.
        var env = File.Exists("/usr/bin/env");
        var info = new ProcessStartInfo(env ? "/usr/bin/env" : "dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
        };
        if (boundByFileModes)
        {
            // setpriv (util-linux) runs the rest without the capabilities that override file modes.
            info.FileName = "setpriv";
            info.ArgumentList.Add("--bounding-set=-dac_override,-dac_read_search");
            info.ArgumentList.Add(env ? "/usr/bin/env" : "dotnet");
        }
        if (env)
        {
            info.ArgumentList.Add("--default-signal=INT,TERM,HUP");
            info.ArgumentList.Add("dotnet");
        }
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, program + ".dll"));
        foreach (var a in args) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        if (tempRoot != null) info.Environment["TMPDIR"] = tempRoot;
        foreach (var (name, value) in environment ?? new Dictionary<string, string>()) info.Environment[name] = value;
        var process = Process.Start(info)!;
        var child = new CliProcess(process);
        process.OutputDataReceived += (_, e) => child._lines.Add(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) child.Errors.Add(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return child;
    }

    public List<string> Lines { get; } = new();

    public System.Collections.Concurrent.ConcurrentBag<string> Errors { get; } = new();

    /// <summary>The next line of output; null once the output has ended or nothing came for a long while.</summary>
    public string? NextLine(TimeSpan patience)
    {
        if (!_lines.TryTake(out var line, patience) || line == null) return null;
        Lines.Add(line);
        return line;
    }

    /// <summary>Reads until a line contains the text; false when the output ended first.</summary>
    public bool ReadUntil(string text, TimeSpan patience)
    {
        while (NextLine(patience) is { } line)
        {
            if (line.Contains(text, StringComparison.Ordinal)) return true;
        }
        return false;
    }

    public void Kill() => _process.Kill(entireProcessTree: true);

    public void Signal(int signal) => Assert.Equal(0, SendSignal(_process.Id, signal));

    /// <summary>Waits for the exit (bounded, as any wait on another process must be) and gives the exit code.</summary>
    public int WaitForExit(TimeSpan patience)
    {
        if (!_process.WaitForExit(patience))
        {
            _process.Kill(entireProcessTree: true);
            Assert.Fail($"the host did not exit within {patience.TotalSeconds} s");
        }
        _process.WaitForExit();
        while (NextLine(TimeSpan.FromMilliseconds(1)) != null)
        {
        }
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);

    public const int SIGHUP = 1;
    public const int SIGINT = 2;
    public const int SIGTERM = 15;
}
