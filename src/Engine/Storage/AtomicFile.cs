using Microsoft.Win32.SafeHandles;

namespace Engine;

/// <summary>
/// Whole-file writes that a crash mid-write cannot leave half done: the bytes go to a temporary file beside the
/// target, are flushed to disk, and the temporary file is renamed over the target, so the old file stays until the
/// new one is whole. The temporary name is this writer's own, so two writers of one file never share one; a writer
/// that writes its file again and again (a save) reuses it and allocates nothing but the file's handle. The folder
/// must exist. Without flushing the rename alone keeps the file whole when the process dies, but not when the
/// machine loses power before the system writes it out.
/// </summary>
public sealed class AtomicFile
{
    private const string Unfinished = ".part";

    public AtomicFile(string path, bool flushToDisk = true)
    {
        Path = System.IO.Path.GetFullPath(path);
        TemporaryPath = Path + "." + Guid.NewGuid().ToString("N") + Unfinished;
        FlushesToDisk = flushToDisk;
    }

    /// <summary>The file written, as a full path.</summary>
    public string Path { get; }

    /// <summary>Where the bytes wait, whole, until they replace the file.</summary>
    public string TemporaryPath { get; }

    public bool FlushesToDisk { get; }

    /// <summary>Writes the bytes in one go. Errors pass to the caller, and the temporary file is removed.</summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true)
        => new AtomicFile(path, flushToDisk).Write(bytes);

    /// <summary>Writes the bytes and replaces the file. Errors pass to the caller, and the temporary file is removed.</summary>
    public void Write(ReadOnlySpan<byte> bytes)
    {
        WriteAside(bytes);
        Replace();
    }

    /// <summary>
    /// The first half of a write: the temporary file, whole (and on the disk when flushing). Errors pass to the
    /// caller, and the temporary file is removed.
    /// </summary>
    public void WriteAside(ReadOnlySpan<byte> bytes)
    {
        try
        {
            using var handle = File.OpenHandle(TemporaryPath, FileMode.Create, FileAccess.Write, FileShare.None);
            RandomAccess.Write(handle, bytes, 0);
            if (FlushesToDisk) RandomAccess.FlushToDisk(handle);
        }
        catch
        {
            Discard();
            throw;
        }
    }

    /// <summary>The second half: the temporary file replaces the file. Errors pass to the caller, and the temporary file is removed.</summary>
    public void Replace()
    {
        try
        {
            File.Move(TemporaryPath, Path, overwrite: true);
        }
        catch
        {
            Discard();
            throw;
        }
    }

    /// <summary>Removes the temporary file of a write that is not to replace the file; never throws.</summary>
    public void Discard()
    {
        try
        {
            if (File.Exists(TemporaryPath)) File.Delete(TemporaryPath);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
        }
    }

    /// <summary>
    /// Removes the temporary files that writes of a process killed mid-write left in the folder and the folders
    /// in it (not through links): only files of this writer's own naming ("NAME.GUID.part"). Only the holder of the
    /// folder (<see cref="FolderLock"/>), before it writes there, may: a live writer's file would go too. A folder
    /// in it that another process holds is that holder's, and is left as it is; each other one is held while it
    /// is cleaned. The paths removed; what cannot be removed stays.
    /// </summary>
    internal static IReadOnlyList<string> RemoveUnfinished(string folder)
    {
        var removed = new List<string>();
        RemoveUnfinished(folder, removed);
        removed.Sort(StringComparer.Ordinal);
        return removed;
    }

    private static void RemoveUnfinished(string folder, List<string> removed)
    {
        var options = new EnumerationOptions { IgnoreInaccessible = true, AttributesToSkip = FileAttributes.ReparsePoint };
        foreach (var file in Directory.EnumerateFiles(folder, "*" + Unfinished, options))
        {
            if (!IsTemporaryName(System.IO.Path.GetFileName(file))) continue;
            try
            {
                File.Delete(file);
                removed.Add(file);
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
            }
        }
        foreach (var inner in Directory.EnumerateDirectories(folder, "*", options))
        {
            SafeFileHandle? held;
            try
            {
                held = FolderLock.TryHold(inner);
            }
            catch (UnusableFileException)
            {
                continue;
            }
            if (held == null) continue;
            using (held) RemoveUnfinished(inner, removed);
        }
    }

    // NAME.GUID.part, the GUID in 32 lower-case hex digits.
    private static bool IsTemporaryName(string name)
    {
        const int guid = 32;
        var end = name.Length - Unfinished.Length;
        if (end - guid < 2 || name[end - guid - 1] != '.') return false;
        foreach (var c in name.AsSpan(end - guid, guid))
        {
            if (!char.IsAsciiHexDigitLower(c)) return false;
        }
        return true;
    }
}
