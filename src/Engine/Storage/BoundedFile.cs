using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Reads the engine's own small files (the saved game, the stand-ins' files, a folder's lock) and the game's data
/// never past a limit: a file grown huge costs the limit and no more. Only regular files are read: a FIFO or a
/// device (a link to /dev/zero) is an <see cref="UnusableFileException"/> and is never opened, as is a file that
/// is there but cannot be opened or read, never taken for an empty one.
/// </summary>
internal static class BoundedFile
{
    /// <summary>
    /// The file's bytes, null when there is no file; at most <paramref name="limit"/> + 1 of them, so a longer
    /// answer than the limit says the file is larger.
    /// </summary>
    public static byte[]? Read(string path, int limit)
    {
        var handle = RegularFile.OpenRead(path);
        if (handle == null) return null;
        using (handle)
        {
            try
            {
                return ReadAtMost(handle, limit + 1);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                throw UnusableFileException.CannotRead(path, e);
            }
        }
    }

    /// <summary>Opens the file to read and closes it again: throws as <see cref="Read"/> does; no file is no fault.</summary>
    public static void CheckOpens(string path) => Read(path, 0);

    private static byte[] ReadAtMost(SafeFileHandle handle, int most)
    {
        // The length is a hint only: a device says 0, and a file may grow while it is read.
        var length = RandomAccess.GetLength(handle);
        var buffer = new byte[(int)Math.Min(most, length > 0 ? length + 1 : 4096)];
        var read = 0;
        while (read < most)
        {
            if (read == buffer.Length) Array.Resize(ref buffer, (int)Math.Min(most, buffer.Length * 2L));
            var n = RandomAccess.Read(handle, buffer.AsSpan(read), read);
            if (n == 0) break;
            read += n;
        }
        return read == buffer.Length ? buffer : buffer[..read];
    }
}
