using System.Runtime.InteropServices;

namespace Engine;

/// <summary>
/// A file of the engine's own (the saved game, a stand-in's file, a folder's lock) that is there but cannot be
/// used: it cannot be opened or read, it is a folder, or it is no regular file (a FIFO, a device). Nothing was
/// changed in it. The message names the file and the cause in a sentence a host can show as it stands.
/// </summary>
public sealed class UnusableFileException : IOException
{
    public UnusableFileException(string path, string fault, Exception? inner = null)
        : base($"'{path}' {fault}", inner)
    {
        FilePath = path;
        Fault = fault;
    }

    public string FilePath { get; }

    /// <summary>What is wrong with it, as "cannot be opened (permission denied)".</summary>
    public string Fault { get; }

    /// <summary>
    /// Something other than a file stands there (a FIFO, a device, a link to one): it was not opened, and it holds
    /// nothing of the host's, so a host may move it aside where it keeps a damaged file aside.
    /// </summary>
    public bool NotRegularFile { get; private init; }

    internal static UnusableFileException Folder(string path) => new(path, "is a folder, not a file");

    internal static UnusableFileException NotRegular(string path, string kind) => new(path, $"is {kind}, not a regular file") { NotRegularFile = true };

    internal static UnusableFileException CannotOpen(string path, Exception e) => new(path, $"cannot be opened ({Cause(path, e)})", e);

    internal static UnusableFileException CannotRead(string path, Exception e) => new(path, $"cannot be read ({Cause(path, e)})", e);

    /// <summary>The system's cause in a few words: the runtime's own texts name the file again.</summary>
    private static string Cause(string path, Exception e) => e switch
    {
        UnauthorizedAccessException => "permission denied",
        FileNotFoundException or DirectoryNotFoundException when new FileInfo(path).LinkTarget is { } target => $"it is a link to '{target}', which is not there",
        FileNotFoundException or DirectoryNotFoundException => "it is gone",
        // On Unix the runtime keeps the system's error number.
        IOException when e.GetType() == typeof(IOException) && e.HResult is > 0 and < 4096 => Marshal.GetPInvokeErrorMessage(e.HResult).ToLowerInvariant(),
        _ => e.Message,
    };
}
