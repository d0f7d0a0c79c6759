using System.Globalization;

namespace Engine;

/// <summary>
/// A file of the game's data folder (a map, a table, the text table), read as the saved game is: a regular file
/// only, and never past a limit, so a data folder with a FIFO or a link to /dev/zero in it is refused rather than
/// waited on or read until memory runs out.
/// </summary>
public static class DataFile
{
    /// <summary>The largest data file read: the largest shipped one (the text table) is some 35 KB.</summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// The file's bytes; null when there is none. Throws <see cref="UnusableFileException"/> (naming the file and
    /// why) when it is a folder, no regular file, larger than <see cref="MaxBytes"/>, or cannot be opened or read.
    /// </summary>
    public static byte[]? Read(string path)
    {
        var bytes = BoundedFile.Read(path, MaxBytes);
        if (bytes != null && bytes.Length > MaxBytes)
            throw new UnusableFileException(path, $"is larger than {(MaxBytes >> 20).ToString(CultureInfo.InvariantCulture)} MiB");
        return bytes;
    }
}
