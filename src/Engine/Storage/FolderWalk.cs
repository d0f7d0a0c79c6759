using Mono.Unix;
using Mono.Unix.Native;

namespace Engine;

/// <summary>
/// Walks a folder and the folders in it, each folder once (known by its device and inode), whatever paths reach
/// it: a link back above a folder is then no loop, where two such links would double the paths at every level.
/// </summary>
public static class FolderWalk
{
    /// <summary>
    /// The paths of what the folder holds, the folders in it included, each under the path that reached it (the
    /// root's as given), folder by folder in the order they are reached, so a folder is walked by the first,
    /// shortest path to it; each folder's entries in ordinal order. A link to a folder is walked into only when
    /// <paramref name="followLinks"/>; else it is one entry, as a file is. Lazy: a caller that stops early reads no
    /// further. Throws <see cref="IOException"/> or <see cref="UnauthorizedAccessException"/> when a folder cannot
    /// be read.
    /// </summary>
    public static IEnumerable<string> Entries(string root, bool followLinks)
    {
        var walked = new HashSet<(ulong Device, ulong Inode)>();
        var folders = new Queue<string>();
        folders.Enqueue(root);
        while (folders.TryDequeue(out var folder))
        {
            if (Syscall.stat(folder, out var stat) != 0)
                throw new IOException(UnixMarshal.GetErrorDescription(Stdlib.GetLastError()).ToLowerInvariant());
            if (!walked.Add((stat.st_dev, stat.st_ino))) continue;
            foreach (var entry in Directory.EnumerateFileSystemEntries(folder).Order(StringComparer.Ordinal))
            {
                yield return entry;
                if (Directory.Exists(entry) && (followLinks || new FileInfo(entry).LinkTarget == null)) folders.Enqueue(entry);
            }
        }
    }
}
