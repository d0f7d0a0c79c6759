namespace HostKit;

/// <summary>
/// The folders a host writes in (its save or home folder, the system's temporary folder), checked before anything
/// starts, and the sentences that refuse one, worded here for every host.
/// </summary>
public static class Folders
{
    /// <summary>
    /// Null when the folder exists or can be made and a file can be written in it; else the sentence that refuses
    /// it, naming the option and the folder.
    /// </summary>
    public static string? WritableProblem(string option, string path)
    {
        if (path.Trim().Length == 0) return $"option '{option}' needs a folder name";
        if (File.Exists(path)) return $"option '{option}' needs a folder, but '{path}' is a file";
        return Probe(path) is { } why ? Unusable(option, path, why) : null;
    }

    /// <summary>
    /// Null when the system's temporary folder (TMPDIR), where a host keeps what it needs only while it runs, can
    /// be written in; else the sentence that refuses it, naming the folder.
    /// </summary>
    public static string? TemporaryProblem()
    {
        var path = Path.TrimEndingDirectorySeparator(Path.GetTempPath());
        var why = File.Exists(path) ? "it is a file, not a folder" : Probe(path);
        return why == null ? null : $"the temporary folder '{path}' (TMPDIR) cannot be used: {why}";
    }

    /// <summary>The sentence that refuses a folder given by an option, and why.</summary>
    public static string Unusable(string option, string path, string why) => $"option '{option}' cannot use the folder '{path}': {why}";

    /// <summary>The sentence that refuses a folder another process holds (its lock) while it runs.</summary>
    /// <param name="kind">What the host calls the folder: "save", "home".</param>
    /// <param name="holder">Its process id, when its lock file names one.</param>
    public static string InUse(string kind, string path, int? holder)
        => $"the {kind} folder '{path}' is in use by another process{(holder is { } pid ? $" ({pid.ToString(System.Globalization.CultureInfo.InvariantCulture)})" : "")}; wait for it to end or give another folder";

    // Why a file cannot be written in the folder, made when missing; null when one can.
    private static string? Probe(string path)
    {
        // A name of its own, no longer than the lock's temporary one, so a folder the lock cannot use fails there.
        var probe = Path.Combine(path, ".robobounce-check-" + Guid.NewGuid().ToString("N")[..12]);
        try
        {
            Directory.CreateDirectory(path);
            // Made new (never through something standing at its name) and gone when closed.
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose))
            {
            }
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            return WhyNot(e, path);
        }
    }

    /// <summary>
    /// Why a folder or file cannot be used, in a sentence of the host's own: the runtime's texts name the host's
    /// own probe files and parameters.
    /// </summary>
    public static string Why(Exception e) => e switch
    {
        UnauthorizedAccessException => "no permission to write there",
        DirectoryNotFoundException or FileNotFoundException => "part of the path is missing or is not a folder",
        PathTooLongException => "the path is too long",
        ArgumentException or NotSupportedException => "it is not a usable path",
        // On Unix the runtime keeps the system's error number; its text names no file.
        IOException when e.GetType() == typeof(IOException) && e.HResult is > 0 and < 4096
            => System.Runtime.InteropServices.Marshal.GetPInvokeErrorMessage(e.HResult).ToLowerInvariant(),
        _ => "it cannot be written there",
    };

    // A folder the system will not make where its parent stands (such as one under /proc) is said as such.
    private static string WhyNot(Exception e, string path) =>
        e is DirectoryNotFoundException or FileNotFoundException && !Directory.Exists(path) && Directory.Exists(Path.GetDirectoryName(Path.GetFullPath(path)))
            ? "the system makes no folder there"
            : Why(e);
}
