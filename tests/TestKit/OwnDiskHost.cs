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

    private readonly HostProcess _host;
    private readonly string _work;

    private OwnDiskHost(HostProcess host, string work)
    {
        _host = host;
        _work = work;
    }

    /// <summary>What the folder held on the disk once the host had ended.</summary>
    public string Left => Path.Combine(_work, "left");

    /// <summary>Every line the host printed so far, in order.</summary>
    public List<string> Lines => _host.Lines;

    public System.Collections.Concurrent.ConcurrentQueue<string> Errors => _host.Errors;

    public static OwnDiskHost Start(string program, string folder, Disk disk, params string[] args) => Start(program, folder, folder, disk, args);

    /// <summary>As <see cref="Start(string, string, Disk, string[])"/>, the disk starting with what <paramref name="startsWith"/> holds.</summary>
    public static OwnDiskHost Start(string program, string folder, string startsWith, Disk disk, params string[] args)
    {
        var work = Directory.CreateTempSubdirectory("own-disk-").FullName;
        Directory.CreateDirectory(Path.Combine(work, "seed"));
        Directory.CreateDirectory(Path.Combine(work, "left"));
        var under = new HostProcess.Options
        {
            Program = program,
            Under = ["unshare", "--map-root-user", "--mount", "/bin/sh", "-c", Script, "sh", folder, startsWith, work, disk == Disk.Full ? "full" : "read-only"],
        };
        return new OwnDiskHost(HostProcess.Start(under, args), work);
    }

    // The waits run off the test's own thread: a page the test holds open is served meanwhile.

    /// <summary>Reads the host's lines until one contains the text; that line, or an error saying what came instead.</summary>
    public Task<string> LineAsync(string containing) => Task.Run(() => _host.LineWith(containing));

    /// <summary>Stops the host as Ctrl+C's neighbour does (SIGTERM) and gives its exit code, with every line read.</summary>
    public Task<int> StopAsync()
    {
        _host.Signal(HostProcess.SIGTERM);
        return ExitAsync();
    }

    /// <summary>Waits for the exit (bounded) and gives its exit code, with every line read.</summary>
    public Task<int> ExitAsync() => Task.Run(() => _host.WaitForExit(HostProcess.Patience));

    public ValueTask DisposeAsync()
    {
        _host.Dispose();
        Directory.Delete(_work, recursive: true);
        return ValueTask.CompletedTask;
    }
}
