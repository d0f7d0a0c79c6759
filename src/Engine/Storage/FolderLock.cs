using System.Globalization;
using System.Runtime.InteropServices;
using System.Text;
using Microsoft.Win32.SafeHandles;
using Mono.Unix.Native;

namespace Engine;

/// <summary>
/// One process at a time in a folder. The folder is held by the system's own lock on the open folder (flock),
/// which holds for as long as the process lives and dies with it, whatever its process id means to another
/// process (one in a PID namespace of its own) and whatever either clock says. A lock file beside it only names
/// the holder (its process id) for the refusal; what it says never decides who holds the folder. It is never
/// written in place: it is made whole beside it and renamed over its name, so a link or a second name of another
/// file found there is never written through. What the holder finds there is what a process that is gone left
/// (its own lock, a link, a file that is no lock), and it is taken over. A start also removes the unfinished
/// writes (<see cref="AtomicFile"/>) a process that died mid-write left in the folder: no live process writes
/// there but the holder, and a folder in it that another process holds is left to that one.
/// </summary>
public sealed class FolderLock : IDisposable
{
    public const string FileName = "robobounce.lock";

    // A lock is a process id; a longer file is none, and is read no further.
    private const int MaxBytes = 4096;

    // Looks for the holder's name while it is still writing it, this many times, before refusing without it.
    private const int HolderLooks = 200;

    // flock's operations: exclusive, and an answer at once rather than a wait.
    private const int Exclusive = 2;
    private const int AtOnce = 4;

    private readonly SafeFileHandle _folder;
    private readonly string _mark;
    private bool _released;

    private FolderLock(string path, SafeFileHandle folder, string mark, string? takenOver, IReadOnlyList<string> removed)
    {
        Path = path;
        _folder = folder;
        _mark = mark;
        TakenOver = takenOver;
        RemovedWrites = removed;
    }

    /// <summary>The lock file.</summary>
    public string Path { get; }

    /// <summary>Why the lock found in the folder was stale, when one was taken over ("process 12 is gone"); else null.</summary>
    public string? TakenOver { get; }

    /// <summary>The unfinished writes of a process that died mid-write, removed when the folder was taken (their paths).</summary>
    public IReadOnlyList<string> RemovedWrites { get; }

    /// <summary>
    /// Takes the folder, making it when missing. Throws <see cref="FolderInUseException"/> when a running process
    /// holds it, <see cref="UnusableFileException"/> when the lock's name is taken by a folder or the folder cannot
    /// be locked; other file errors (a full disk) pass to the caller and leave no lock behind.
    /// </summary>
    public static FolderLock Acquire(string folder)
    {
        Directory.CreateDirectory(folder);
        var path = System.IO.Path.Combine(folder, FileName);
        var held = Hold(folder, path);
        try
        {
            var takenOver = Judge(path);
            var mark = Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n";
            // Not flushed: after a power loss its process is gone, and the lock with it.
            AtomicFile.Write(path, Encoding.UTF8.GetBytes(mark), flushToDisk: false);
            return new FolderLock(path, held, mark, takenOver, AtomicFile.RemoveUnfinished(folder));
        }
        catch
        {
            held.Dispose();
            throw;
        }
    }

    /// <summary>Lets the folder go: removes the lock file while it still names this holder, then the system's lock.</summary>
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
            // A lock file left behind names a process that is gone, and the next holder takes it over.
        }
        _folder.Dispose();
    }

    /// <summary>
    /// The system's lock on the open folder alone, with no lock file, for a folder that only its maker uses (a
    /// host's temporary folders): a later process tells by it whether the maker still lives. Null when another
    /// process holds the folder; throws <see cref="UnusableFileException"/> when it cannot be opened or locked.
    /// </summary>
    public static SafeFileHandle? TryHold(string folder)
    {
        var handle = OpenFolder(folder);
        if (TryLock(handle, folder)) return handle;
        handle.Dispose();
        return null;
    }

    /// <summary>The open folder, locked by this process; throws as <see cref="Acquire"/> says.</summary>
    private static SafeFileHandle Hold(string folder, string path)
    {
        var handle = OpenFolder(folder);
        try
        {
            for (var look = 0; ; look++)
            {
                if (TryLock(handle, folder)) return handle;
                // A holder names itself just after it takes the folder.
                if (Holder(path) is { } pid) throw new FolderInUseException(folder, pid);
                if (look == HolderLooks) throw new FolderInUseException(folder, null);
                Thread.Yield();
            }
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    private static SafeFileHandle OpenFolder(string folder)
    {
        var fd = Syscall.open(folder, OpenFlags.O_RDONLY | OpenFlags.O_DIRECTORY | OpenFlags.O_CLOEXEC);
        if (fd < 0) throw UnusableFileException.CannotOpen(folder, RegularFile.Failure(Stdlib.GetLastError()));
        return new SafeFileHandle(fd, ownsHandle: true);
    }

    /// <summary>True when this process now holds the open folder, false when another does.</summary>
    private static bool TryLock(SafeFileHandle folder, string path)
    {
        while (true)
        {
            if (Flock((int)folder.DangerousGetHandle(), Exclusive | AtOnce) == 0) return true;
            var error = NativeConvert.ToErrno(Marshal.GetLastPInvokeError());
            if (error == Errno.EINTR) continue;
            if (error == Errno.EWOULDBLOCK) return false;
            throw new UnusableFileException(path, $"cannot be locked ({Mono.Unix.UnixMarshal.GetErrorDescription(error).ToLowerInvariant()})");
        }
    }

    /// <summary>The process the lock file names; null when there is none or it names none.</summary>
    private static int? Holder(string path)
    {
        try
        {
            var text = Found(path) == Entry.File ? Text(path) : null;
            return text != null && text.Length <= MaxBytes && ProcessOf(text) is { } pid ? pid : null;
        }
        catch (UnusableFileException)
        {
            return null;
        }
    }

    private static int? ProcessOf(string text)
        => int.TryParse(text.Split('\n')[0], NumberStyles.None, CultureInfo.InvariantCulture, out var pid) ? pid : null;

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
    /// Why what a holder finds at the lock's name is stale (its writer is gone, as the folder was free); null when
    /// nothing is there. Throws <see cref="UnusableFileException"/> when a folder is, which is left as it is.
    /// </summary>
    private static string? Judge(string path)
    {
        switch (Found(path))
        {
            case Entry.None:
                return null;
            case Entry.Folder:
                throw UnusableFileException.Folder(path);
            case Entry.Link:
                return "it is a link";
        }
        byte[]? bytes;
        try
        {
            bytes = BoundedFile.Read(path, MaxBytes);
        }
        catch (UnusableFileException e)
        {
            return "it " + e.Fault;
        }
        if (bytes == null) return null;
        if (bytes.Length > MaxBytes) return $"it is no lock (longer than {(MaxBytes >> 10).ToString(CultureInfo.InvariantCulture)} KB)";
        return ProcessOf(Encoding.UTF8.GetString(bytes)) is { } pid ? $"process {pid.ToString(CultureInfo.InvariantCulture)} is gone" : "it names no process";
    }

    /// <summary>The lock's text, no more than a byte past its limit; null when there is no file.</summary>
    private static string? Text(string path) => BoundedFile.Read(path, MaxBytes) is { } bytes ? Encoding.UTF8.GetString(bytes) : null;

    [DllImport("libc", EntryPoint = "flock", SetLastError = true)]
    private static extern int Flock(int fd, int operation);
}
