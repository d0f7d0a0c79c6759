using Mono.Unix;

namespace GameServer;

/// <summary>
/// What stands at a path, told without opening it: only regular files are read. Opening a FIFO to read waits for a
/// writer, and a device such as /dev/zero never ends.
/// </summary>
internal static class FileKind
{
    /// <summary>Null when a regular file stands at the path (through any links); else what does, in words for a line.</summary>
    public static string? NotRegular(string path)
    {
        // Windows has no FIFOs or devices among a folder's files.
        if (OperatingSystem.IsWindows()) return File.Exists(path) ? null : Directory.Exists(path) ? "a folder" : "nothing";
        var info = new UnixFileInfo(path);
        var link = new FileInfo(path).LinkTarget is { } target ? $"a link to '{target}', " : "";
        if (!info.Exists) return link.Length > 0 ? link + "which is not there" : "nothing";
        return info.FileType switch
        {
            FileTypes.RegularFile => null,
            FileTypes.Directory => link + "a folder",
            FileTypes.Fifo => link + "a FIFO",
            FileTypes.CharacterDevice => link + "a character device",
            FileTypes.BlockDevice => link + "a block device",
            FileTypes.Socket => link + "a socket",
            var other => link + other.ToString(),
        };
    }
}
