using System.Collections.Concurrent;
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace TestKit;

/// <summary>
/// A host built beside the tests ("robobounce", "robobounce-web", "gameserver") run as a child process, as a user
/// starts it; its output is read line by line as it comes.
/// </summary>
public sealed class HostProcess : IDisposable
{
    /// <summary>How long a test waits for a line or the exit before it gives up on the host.</summary>
    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    public const int SIGHUP = 1;
    public const int SIGINT = 2;
    public const int SIGTERM = 15;

    /// <summary>How the host is started; the defaults start the Cli in the tests' working folder.</summary>
    public sealed record Options
    {
        public string Program { get; init; } = "robobounce";

        /// <summary>Variables added to its environment.</summary>
        public IReadOnlyDictionary<string, string> Environment { get; init; } = new Dictionary<string, string>();

        /// <summary>Its temporary folders' root (TMPDIR); the system's when null.</summary>
        public string? TempRoot { get; init; }

        public string? WorkingFolder { get; init; }

        /// <summary>
        /// Run without the rights that let root read and write every file (the tests run as root): file modes then
        /// hold for it as for any user, wherever the built program lies.
        /// </summary>
        public bool BoundByFileModes { get; init; }

        /// <summary>A program line the host runs under, its own line appended (a namespace of its own, say).</summary>
        public IReadOnlyList<string> Under { get; init; } = [];

        /// <summary>
        /// The host run by a shell with its descriptors redirected, as a user's shell does it (">&amp;-" closes the
        /// standard output, "2>/dev/full" puts the error output on a full disk), and on the system's clock.
        /// </summary>
        public string? Redirection { get; init; }

        /// <summary>
        /// Run on the system's clock: a faked one (libfaketime) the tests may run under is left out of its
        /// environment, as for a host that sets its own.
        /// </summary>
        public bool SystemClock { get; init; }
    }

    /// <summary>
    /// A line for <see cref="Options.Under"/>: the host's standard output a pipe whose reader has already left, so
    /// each write to it fails (EPIPE), as with a pager quit early. Bash waits for the reader to end before the host starts.
    /// </summary>
    public static IReadOnlyList<string> ReaderGone { get; } = ["bash", "-c", "exec 3> >(true); wait $!; exec \"$@\" >&3 3>&-", "bash"];

    private readonly Process _process;
    private readonly BlockingCollection<string?> _lines = new();
    private readonly BlockingCollection<string?> _errorLines = new();

    private HostProcess(Process process) => _process = process;

    public int Id => _process.Id;

    /// <summary>Every line read so far, in order.</summary>
    public List<string> Lines { get; } = new();

    /// <summary>What it wrote to its error output so far, in order.</summary>
    public ConcurrentQueue<string> Errors { get; } = new();

    /// <summary>Starts the Cli with these arguments.</summary>
    public static HostProcess Start(params string[] args) => Start(new Options(), args);

    public static HostProcess Start(Options options, params string[] args)
    {
        var line = new List<string>();
        // setpriv (util-linux) runs the rest without the capabilities that override file modes.
        if (options.BoundByFileModes) line.AddRange(["setpriv", "--bounding-set=-dac_override,-dac_read_search"]);
        line.AddRange(options.Under);
        if (options.Redirection != null) line.AddRange(["sh", "-c", "exec \"$@\" " + options.Redirection, "sh"]);
        // A run started in the background of a non-interactive shell inherits Ctrl-C ignored, one under nohup the
        // hang-up, and the runtime keeps them so: the host gets the defaults of the three stop signals back, so a
        // signal test means the same however the tests were started.
        if (File.Exists("/usr/bin/env")) line.AddRange(["/usr/bin/env", "--default-signal=INT,TERM,HUP"]);
        line.AddRange(["dotnet", Path.Combine(AppContext.BaseDirectory, options.Program + ".dll"), .. args]);

        var info = new ProcessStartInfo(line[0])
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            RedirectStandardInput = true,
            UseShellExecute = false,
            WorkingDirectory = options.WorkingFolder ?? "",
        };
        foreach (var a in line.Skip(1)) info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        // The runtime's debugger and diagnostics channels are entries in the temporary folder (clr-debug-pipe-PID-*,
        // dotnet-diagnostic-PID-*) that only a process that exits removes: each host a test kills would leave its three.
        info.Environment["DOTNET_EnableDiagnostics"] = "0";
        if (options.TempRoot != null) info.Environment["TMPDIR"] = options.TempRoot;
        if (options.Redirection != null || options.SystemClock) LeaveFakedClockOut(info.Environment);
        foreach (var (name, value) in options.Environment) info.Environment[name] = value;

        var process = Process.Start(info)!;
        var host = new HostProcess(process);
        process.OutputDataReceived += (_, e) => host._lines.Add(e.Data);
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) host.Errors.Enqueue(e.Data);
            host._errorLines.Add(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return host;
    }

    /// <summary>
    /// Takes the faked clock (libfaketime) the tests may run under out of the host's environment. Its library keeps
    /// the run's clock in shared memory, which it opens at the lowest free descriptor: a host started with its
    /// standard output closed would find it there and write its lines over the clock of every later process.
    /// </summary>
    private static void LeaveFakedClockOut(IDictionary<string, string?> environment)
    {
        foreach (var name in environment.Keys.Where(n => n.StartsWith("FAKETIME", StringComparison.Ordinal)).ToList()) environment.Remove(name);
        if (!environment.TryGetValue("LD_PRELOAD", out var preload) || preload == null) return;
        var others = preload.Split([':', ' '], StringSplitOptions.RemoveEmptyEntries).Where(library => !Path.GetFileName(library).StartsWith("libfaketime", StringComparison.Ordinal));
        environment["LD_PRELOAD"] = string.Join(':', others);
    }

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

    /// <summary>Reads until a line contains the text and gives that line, or fails saying what came instead.</summary>
    public string LineWith(string text) => ReadUntil(text, Patience)
        ? Lines[^1]
        : throw new InvalidOperationException($"no line with '{text}' came; the host printed:\n{string.Join('\n', Lines)}\nand on stderr:\n{string.Join('\n', Errors)}");

    /// <summary>Waits for a line of the error output that contains the text and gives it, or fails saying what came instead.</summary>
    public string ErrorWith(string text)
    {
        while (_errorLines.TryTake(out var line, Patience) && line != null)
        {
            if (line.Contains(text, StringComparison.Ordinal)) return line;
        }
        throw new InvalidOperationException($"no error line with '{text}' came; the host wrote on stderr:\n{string.Join('\n', Errors)}");
    }

    /// <summary>Writes a line to its standard input, a pipe from the test.</summary>
    public void Tell(string line)
    {
        _process.StandardInput.WriteLine(line);
        _process.StandardInput.Flush();
    }

    public void Kill() => _process.Kill(entireProcessTree: true);

    public void Signal(int signal)
    {
        if (SendSignal(_process.Id, signal) != 0) throw new InvalidOperationException($"the host could not be sent signal {signal} (errno {Marshal.GetLastPInvokeError()})");
    }

    /// <summary>Waits for the exit (bounded, as any wait on another process must be) and gives the exit code, every line read.</summary>
    public int WaitForExit(TimeSpan patience)
    {
        if (!_process.WaitForExit(patience))
        {
            _process.Kill(entireProcessTree: true);
            throw new TimeoutException($"the host did not exit within {patience.TotalSeconds} s");
        }
        // The untimed wait returns once the output has been read to its end.
        _process.WaitForExit();
        while (NextLine(TimeSpan.Zero) != null)
        {
        }
        return _process.ExitCode;
    }

    public void Dispose()
    {
        try
        {
            if (!_process.HasExited)
            {
                _process.Kill(entireProcessTree: true);
                _process.WaitForExit();
            }
        }
        catch (InvalidOperationException)
        {
        }
        _process.Dispose();
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int SendSignal(int pid, int signal);
}
