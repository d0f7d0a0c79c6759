using System.Globalization;

namespace Engine.Storage;

/// <summary>
/// One process at a time in a folder: a lock file naming the holder (its process id and start time) for as long
/// as it holds the folder. The lock of a process that is gone (killed, crashed) is taken over; the start time
/// tells a holder from a later process that got the same id.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "robobounce.lock";

    private readonly string _mark;
    private bool _released;

    private FolderLock(string path, string mark)
    {
        Path = path;
        _mark = mark;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>
    /// Takes the folder, making it when missing. Throws <see cref="FolderInUseException"/> when a running process
    /// holds it; file errors pass to the caller.
    /// </summary>
    public static FolderLock Acquire(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        var mark = Mark(Environment.ProcessId, Processes.StartTime(Environment.ProcessId));
        using (var file = OpenAlone(path))
        {
            if (Holder(Read(file)) is { } holder) throw new FolderInUseException(folder, holder);
            file.SetLength(0);
            using var writer = new StreamWriter(file, leaveOpen: true);
            writer.Write(mark);
        }
        return new FolderLock(path, mark);
    }

    /// <summary>Lets the folder go: removes the lock file while it still names this holder.</summary>
    public void Dispose()
    {
        if (_released) return;
        _released = true;
        try
        {
            using var file = OpenAlone(Path);
            if (Read(file) == _mark) File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A lock left behind names a process that is gone, and the next holder takes it over.
        }
    }

    private static string Mark(int pid, DateTime? started)
        => pid.ToString(CultureInfo.InvariantCulture) + "\n" + (started?.ToString("O", CultureInfo.InvariantCulture) ?? "") + "\n";

    /// <summary>The running process the lock text names, or null when it names none (gone, another one, unreadable).</summary>
    private static int? Holder(string text)
    {
        var lines = text.Split('\n');
        if (lines.Length < 2 || !int.TryParse(lines[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return null;
        if (!Processes.IsRunning(pid)) return null;
        // A lock written without a start time (it could not be read) is kept while its process id runs.
        if (!DateTime.TryParse(lines[1], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var started)) return pid;
        // A process started at another time took over a freed id. Each reading of a start time differs a little.
        return Processes.StartTime(pid) is { } now && Math.Abs((now - started).TotalSeconds) > 2 ? null : pid;
    }

    private static string Read(FileStream file)
    {
        file.Position = 0;
        using var reader = new StreamReader(file, leaveOpen: true);
        return reader.ReadToEnd();
    }

    /// <summary>
    /// Opens the lock file for this process alone, so two processes never read and write it at once; another
    /// process's open lasts microseconds, so a refusal is tried again a while.
    /// </summary>
    private static FileStream OpenAlone(string path)
    {
        var spin = new SpinWait();
        for (var tries = 0; ; tries++)
        {
            try
            {
                return new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            }
            catch (IOException e) when (IsSharingViolation(e) && tries < 2000)
            {
                spin.SpinOnce(sleep1Threshold: 20);
            }
        }
    }

    // EWOULDBLOCK from the advisory lock on Unix; ERROR_SHARING_VIOLATION on Windows.
    private static bool IsSharingViolation(IOException e) => e.GetType() == typeof(IOException) && e.HResult is 11 or unchecked((int)0x80070020);
}
