using Mono.Unix.Native;

namespace TestKit;

/// <summary>What a test puts in the place of a file a host reads, that no reader may open or read to its end.</summary>
public static class FileInPlace
{
    public const string LinkToDevZero = "a link to /dev/zero";
    public const string Fifo = "a FIFO";

    /// <summary>A file one byte over the reader's limit; sparse, so it takes no disk.</summary>
    public const string OverLimit = "over the limit";

    /// <summary>Puts it at the path, in place of what was there.</summary>
    public static void Put(string path, string what, long limit = 0)
    {
        File.Delete(path);
        switch (what)
        {
            case LinkToDevZero:
                File.CreateSymbolicLink(path, "/dev/zero");
                break;
            case Fifo:
                if (Syscall.mkfifo(path, FilePermissions.DEFFILEMODE) != 0) throw new IOException($"no FIFO could be made at '{path}': {Stdlib.GetLastError()}");
                break;
            case OverLimit:
                using (var file = File.Create(path)) file.SetLength(limit + 1);
                break;
            default:
                throw new ArgumentException($"'{what}' is none of what can be put in a file's place", nameof(what));
        }
    }
}
