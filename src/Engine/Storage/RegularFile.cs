using Microsoft.Win32.SafeHandles;
using Mono.Unix;
using Mono.Unix.Native;

namespace Engine;

/// <summary>
/// Opens only regular files. Opening a FIFO waits for the other end for ever, a device such as /dev/zero never
/// ends, and opening some devices does something: what stands at a path is told from the system (stat) before it
/// is opened, and told again from what was opened, so a file swapped for a FIFO in between is never waited on.
/// </summary>
public static class RegularFile
{
    /// <summary>
    /// Opens the file to read: null when nothing is there. Throws <see cref="UnusableFileException"/> when it is a
    /// folder, no regular file (<see cref="UnusableFileException.NotRegularFile"/>) or cannot be opened.
    /// </summary>
    internal static SafeFileHandle? OpenRead(string path)
    {
        if (Syscall.stat(path, out var found) != 0)
        {
            var error = Stdlib.GetLastError();
            if (error == Errno.ENOENT && new FileInfo(path).LinkTarget == null) return null;
            throw UnusableFileException.CannotOpen(path, Failure(error));
        }
        CheckKind(path, found);
        var fd = Syscall.open(path, OpenFlags.O_RDONLY | OpenFlags.O_NONBLOCK | OpenFlags.O_NOCTTY | OpenFlags.O_CLOEXEC);
        if (fd < 0) throw UnusableFileException.CannotOpen(path, Failure(Stdlib.GetLastError()));
        var handle = new SafeFileHandle(fd, ownsHandle: true);
        try
        {
            if (Syscall.fstat(fd, out var opened) != 0) throw UnusableFileException.CannotOpen(path, Failure(Stdlib.GetLastError()));
            CheckKind(path, opened);
            return handle;
        }
        catch
        {
            handle.Dispose();
            throw;
        }
    }

    /// <summary>
    /// Opens the file to append to, made when missing: null when what stands there is not a file of one name that
    /// can be appended to (a link, a second name of another file, a FIFO or a device), which is then never written
    /// through. Errors of the system pass to the caller.
    /// </summary>
    internal static Stream? OpenAppend(string path)
    {
        if (Syscall.lstat(path, out var found) == 0 && !OfOneName(found)) return null;
        var fd = Syscall.open(path, OpenFlags.O_WRONLY | OpenFlags.O_APPEND | OpenFlags.O_CREAT | OpenFlags.O_NOFOLLOW | OpenFlags.O_NONBLOCK | OpenFlags.O_NOCTTY | OpenFlags.O_CLOEXEC,
            FilePermissions.DEFFILEMODE);
        if (fd < 0)
        {
            var error = Stdlib.GetLastError();
            // Made a link, a FIFO or a device since it was looked at.
            if (error is Errno.ELOOP or Errno.ENXIO) return null;
            throw Failure(error);
        }
        var stream = new UnixStream(fd, ownsHandle: true);
        if (Syscall.fstat(fd, out var opened) == 0 && OfOneName(opened)) return stream;
        stream.Dispose();
        return null;
    }

    /// <summary>Null when a regular file stands at the path (through any links); else what does, in words for a line (see <see cref="Kind"/>).</summary>
    public static string? NotRegular(string path)
        => Syscall.stat(path, out var found) == 0 && (found.st_mode & FilePermissions.S_IFMT) == FilePermissions.S_IFREG ? null : Kind(path);

    /// <summary>What stands at the path, in words for a line ("a FIFO", "a link to '/dev/zero', a character device", "a second name of another file").</summary>
    public static string Kind(string path)
    {
        var link = new FileInfo(path).LinkTarget is { } target ? $"a link to '{target}', " : "";
        if (Syscall.stat(path, out var found) != 0) return link.Length > 0 ? link + "which is not there" : "nothing";
        return link + (found.st_mode & FilePermissions.S_IFMT) switch
        {
            FilePermissions.S_IFREG when link.Length == 0 && found.st_nlink > 1 => "a second name of another file",
            FilePermissions.S_IFREG => "a regular file",
            FilePermissions.S_IFDIR => "a folder",
            FilePermissions.S_IFIFO => "a FIFO",
            FilePermissions.S_IFCHR => "a character device",
            FilePermissions.S_IFBLK => "a block device",
            FilePermissions.S_IFSOCK => "a socket",
            _ => "no regular file",
        };
    }

    private static bool OfOneName(Stat found) => (found.st_mode & FilePermissions.S_IFMT) == FilePermissions.S_IFREG && found.st_nlink == 1;

    private static void CheckKind(string path, Stat found)
    {
        var kind = found.st_mode & FilePermissions.S_IFMT;
        if (kind == FilePermissions.S_IFDIR) throw UnusableFileException.Folder(path);
        if (kind != FilePermissions.S_IFREG) throw UnusableFileException.NotRegular(path, Kind(path));
    }

    /// <summary>The system's error as the runtime throws it, so one wording names its cause (see <see cref="UnusableFileException"/>).</summary>
    internal static Exception Failure(Errno error) => error switch
    {
        Errno.EACCES or Errno.EPERM => new UnauthorizedAccessException(UnixMarshal.GetErrorDescription(error)),
        Errno.ENOENT or Errno.ENOTDIR => new FileNotFoundException(UnixMarshal.GetErrorDescription(error)),
        _ => new IOException(UnixMarshal.GetErrorDescription(error), NativeConvert.FromErrno(error)),
    };
}
