namespace Engine.Storage;

/// <summary>Whole-file writes that a crash mid-write cannot leave half done.</summary>
public static class AtomicFile
{
    /// <summary>
    /// Writes the bytes to a temporary file beside <paramref name="path"/>, flushes it to disk and renames it over
    /// the target, so the old file stays until the new one is whole. The folder must exist. Errors pass to the
    /// caller, and the temporary file is removed. Without <paramref name="flushToDisk"/> the rename alone keeps the
    /// file whole when the process dies, but not when the machine loses power before the system writes it out.
    /// </summary>
    public static void Write(string path, ReadOnlySpan<byte> bytes, bool flushToDisk = true)
    {
        var full = Path.GetFullPath(path);
        // A name of its own, so two writers of one file never share a temporary file.
        var temp = full + "." + Guid.NewGuid().ToString("N") + ".part";
        try
        {
            using (var f = new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None))
            {
                f.Write(bytes);
                f.Flush(flushToDisk);
            }
            File.Move(temp, full, overwrite: true);
        }
        finally
        {
            if (File.Exists(temp)) File.Delete(temp);
        }
    }
}
