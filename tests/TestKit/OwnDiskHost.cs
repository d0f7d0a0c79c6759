using System.Diagnostics;
using System.Runtime.InteropServices;
using System.Threading.Channels;

namespace TestKit;

/// <summary>
/// A host built beside the tests ("robobounce", "robobounce-web") run as a child process in a mount namespace of
/// its own (util-linux's unshare), where one folder lies on a small disk of its own, a tmpfs: full but for one page
/// (what a host's folder lock takes), or read-only. The disk starts with what the folder (or another one) holds;
/// what it holds once the host has ended is copied out to <see cref="Left"/>. Outside the namespace the folder is
/// never touched.
/// </summary>
public sealed class OwnDiskHost : IAsyncDisposable
{
    public enum Disk
    {
        Full,
        ReadOnly,
    }

    public static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    // The host's stop signals are passed on to it; its exit code is the shell's.
    private const string Script = """
        set -e
        folder=$1 from=$2 work=$3 disk=$4
        shift 4
        cp -a "$from/." "$work/seed/"
        mount -t tmpfs -o size=4m robobounce-test "$folder"
        cp -a "$work/seed/." "$folder/"
        if [ "$disk" = full ]; then
          cat /dev/zero > "$folder/.filler" 2>/dev/null || true
          truncate -s -4096 "$folder/.filler"
        else
          mount -o remount,ro "$folder"
        fi
        set +e
        "$@" &
        host=$!
        trap 'kill -TERM "$host" 2>/dev/null' TERM INT HUP
        while :; do wait "$host"; code=$?; kill -0 "$host" 2>/dev/null || break; done
        rm -f "$folder/.filler" 2>/dev/null
        cp -a "$folder/." "$work/left/"
        exit "$code"
        """;

    private readonly Process _process;
    private readonly string _work;
    private readonly Channel<string> _lines = Channel.CreateUnbounded<string>();

    private OwnDiskHost(Process process, string work)
    {
        _process = process;
        _work = work;
    }

    /// <summary>What the folder held on the disk once the host had ended.</summary>
    public string Left => Path.Combine(_work, "left");

    /// <summary>Every line the host printed so far, in order.</summary>
    public List<string> Lines { get; } = [];

    public System.Collections.Concurrent.ConcurrentQueue<string> Errors { get; } = new();

    public static OwnDiskHost Start(string program, string folder, Disk disk, params string[] args) => Start(program, folder, folder, disk, args);

    /// <summary>As <see cref="Start(string, string, Disk, string[])"/>, the disk starting with what <paramref name="startsWith"/> holds.</summary>
    public static OwnDiskHost Start(string program, string folder, string startsWith, Disk disk, params string[] args)
    {
        var work = Directory.CreateTempSubdirectory("own-disk-").FullName;
        Directory.CreateDirectory(Path.Combine(work, "seed"));
        Directory.CreateDirectory(Path.Combine(work, "left"));
        var info = new ProcessStartInfo("unshare") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in (string[])["--map-root-user", "--mount", "/bin/sh", "-c", Script, "sh", folder, startsWith, work, disk == Disk.Full ? "full" : "read-only",
                     "dotnet", Path.Combine(AppContext.BaseDirectory, program + ".dll"), .. args])
            info.ArgumentList.Add(a);
        info.Environment["DOTNET_CLI_TELEMETRY_OPTOUT"] = "1";
        var process = Process.Start(info)!;
        var host = new OwnDiskHost(process, work);
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) host._lines.Writer.TryComplete();
            else host._lines.Writer.TryWrite(e.Data);
        };
        process.ErrorDataReceived += (_, e) =>
        {
            if (e.Data != null) host.Errors.Enqueue(e.Data);
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        return host;
    }

    /// <summary>Reads the host's lines until one contains the text; that line, or an error saying what came instead.</summary>
    public async Task<string> LineAsync(string containing)
    {
        using var patience = new CancellationTokenSource(Patience);
        try
        {
            while (true)
            {
                var line = await _lines.Reader.ReadAsync(patience.Token);
                Lines.Add(line);
                if (line.Contains(containing, StringComparison.Ordinal)) return line;
            }
        }
        catch (Exception e) when (e is ChannelClosedException or OperationCanceledException)
        {
            throw new InvalidOperationException($"no line with '{containing}' came; the host printed:\n{string.Join('\n', Lines)}\nand on stderr:\n{string.Join('\n', Errors)}", e);
        }
    }

    /// <summary>Stops the host as Ctrl+C's neighbour does (SIGTERM) and gives its exit code, with every line read.</summary>
    public async Task<int> StopAsync()
    {
        if (Kill(_process.Id, 15) != 0) throw new InvalidOperationException("the host could not be signalled");
        return await ExitAsync();
    }

    /// <summary>Waits for the exit (bounded) and gives its exit code, with every line read.</summary>
    public async Task<int> ExitAsync()
    {
        using var patience = new CancellationTokenSource(Patience);
        await _process.WaitForExitAsync(patience.Token);
        await foreach (var line in _lines.Reader.ReadAllAsync(patience.Token)) Lines.Add(line);
        return _process.ExitCode;
    }

    public async ValueTask DisposeAsync()
    {
        if (!_process.HasExited)
        {
            _process.Kill(entireProcessTree: true);
            await _process.WaitForExitAsync();
        }
        _process.Dispose();
        Directory.Delete(_work, recursive: true);
    }

    [DllImport("libc", EntryPoint = "kill", SetLastError = true)]
    private static extern int Kill(int pid, int signal);
}
