using System.Globalization;
using System.Text;

namespace Engine;

/// <summary>
/// One process at a time in a folder: a lock file naming the holder (its process id and start time) for as long
/// as it holds the folder. The lock of a process that is gone (killed, crashed) is taken over; the start time
/// tells a holder from a later process that got the same id. The lock is never written in place: it is made
/// whole beside it and linked in under its name only where there is none, so a link or a second name of
/// another file found there is never written through. What is found there and is no lock of a running process
/// (a link, a file that cannot be read or is no lock) is stale, and is moved away and taken over.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "robobounce.lock";

    // A lock is a process id and a start time; a longer file is none, and is read no further.
    private const int MaxBytes = 4096;

    private readonly string _mark;
    private bool _released;

    private FolderLock(string path, string mark, string? takenOver)
    {
        Path = path;
        _mark = mark;
        TakenOver = takenOver;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>Why the lock found in the folder was stale, when one was taken over ("process 12 is gone"); else null.</summary>
    public string? TakenOver { get; }

    /// <summary>
    /// Takes the folder, making it when missing. Throws <see cref="FolderInUseException"/> when a running process
    /// holds it, <see cref="UnusableFileException"/> when the lock's name is taken by a folder; other file errors
    /// (a full disk) pass to the caller and leave no lock behind.
    /// </summary>
    public static FolderLock Acquire(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        var mark = Mark(Environment.ProcessId, Processes.StartTime(Environment.ProcessId));
        // Not flushed: after a power loss its process is gone, and an empty or missing lock is stale all the same.
        var file = new AtomicFile(path, flushToDisk: false);
        string? takenOver = null;
        for (var tries = 0; ; tries++)
        {
            file.WriteAside(Encoding.UTF8.GetBytes(mark));
            try
            {
                // Made only where there is no lock: two processes never both make one.
                File.Move(file.TemporaryPath, path, overwrite: false);
                return new FolderLock(path, mark, takenOver);
            }
            catch (IOException) when (Found(path) != Entry.None && tries < 100)
            {
                file.Discard();
            }
            catch
            {
                file.Discard();
                throw;
            }
            var (stale, text) = Judge(folder, path);
            if (stale == null) continue; // gone in the meantime
            MoveAway(path, text);
            takenOver = stale;
        }
    }

    /// <summary>Lets the folder go: removes the lock file while it still names this holder.</summary>
    public void Dispose()
    {
        if (_released) return;
        _released = true;
        try
        {
            if (Found(Path) == Entry.File && Text(Path) == _mark) File.Delete(Path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // A lock left behind names a process that is gone, and the next holder takes it over.
        }
    }

    private enum Entry
    {
        None,
        File,
        Link,
        Folder,
    }

    private static Entry Found(string path)
    {
        var info = new FileInfo(path);
        if (info.LinkTarget != null) return Entry.Link;
        if (Directory.Exists(path)) return Entry.Folder;
        return info.Exists ? Entry.File : Entry.None;
    }

    /// <summary>
    /// Why the lock found at the path is stale, and the text it held (null for a link, which is never read, and
    /// for a file that cannot be read). Throws <see cref="FolderInUseException"/> when a running process holds it;
    /// null when it is gone.
    /// </summary>
    private static (string? Stale, string? Text) Judge(string folder, string path)
    {
        switch (Found(path))
        {
            case Entry.None:
                return (null, null);
            case Entry.Folder:
                throw UnusableFileException.Folder(path);
            case Entry.Link:
                return ("it is a link", null);
        }
        byte[]? bytes;
        try
        {
            bytes = BoundedFile.Read(path, MaxBytes);
        }
        catch (UnusableFileException e)
        {
            return ("it " + e.Fault, null);
        }
        if (bytes == null) return (null, null);
        var text = Encoding.UTF8.GetString(bytes);
        if (bytes.Length > MaxBytes) return ($"it is no lock (longer than {(MaxBytes >> 10).ToString(CultureInfo.InvariantCulture)} KB)", text);
        var lines = text.Split('\n');
        if (lines.Length < 2 || !int.TryParse(lines[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pid)) return ("it names no process", text);
        var gone = $"process {pid.ToString(CultureInfo.InvariantCulture)} is gone";
        if (!Processes.IsRunning(pid)) return (gone, text);
        // A lock written without a start time (it could not be read) is kept while its process id runs.
        if (!DateTime.TryParse(lines[1], CultureInfo.InvariantCulture, DateTimeStyles.RoundtripKind, out var started)) throw new FolderInUseException(folder, pid);
        // A process started at another time took over a freed id. Each reading of a start time differs a little.
        if (Processes.StartTime(pid) is { } now && Math.Abs((now - started).TotalSeconds) > 2) return (gone, text);
        throw new FolderInUseException(folder, pid);
    }

    /// <summary>
    /// Moves a stale lock out of the way, to a name of this process's own, and removes it there; moved back when
    /// what was moved is not what was judged (another process took the stale lock over in the meantime).
    /// </summary>
    private static void MoveAway(string path, string? judged)
    {
        var away = path + "." + Guid.NewGuid().ToString("N") + ".stale";
        try
        {
            File.Move(path, away, overwrite: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (Found(path) == Entry.None) return; // another process moved it first
            throw;
        }
        string? moved;
        try
        {
            moved = Found(away) == Entry.File ? Text(away) : null;
        }
        catch (UnusableFileException)
        {
            moved = null;
        }
        if (moved != judged)
        {
            try
            {
                File.Move(away, path, overwrite: false);
                return;
            }
            catch (IOException)
            {
                // A third process made a lock meanwhile; the next turn judges that one.
            }
        }
        File.Delete(away);
    }

    private static string Mark(int pid, DateTime? started)
        => pid.ToString(CultureInfo.InvariantCulture) + "\n" + (started?.ToString("O", CultureInfo.InvariantCulture) ?? "") + "\n";

    /// <summary>The lock's text, no more than a byte past its limit; null when there is no file.</summary>
    private static string? Text(string path) => BoundedFile.Read(path, MaxBytes) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;
}
