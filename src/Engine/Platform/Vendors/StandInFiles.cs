using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Vendors;

/// <summary>Reads a stand-in's file, and writes it whole through a temporary file and a rename, so a crash leaves the old one.</summary>
internal static class StandInFiles
{
    public static readonly JsonSerializerOptions Json = new()
    {
        WriteIndented = true,
        TypeInfoResolver = JsonTypeInfoResolver.Combine(EngineJson.Default, new DefaultJsonTypeInfoResolver()),
    };

    public static void WriteAtomically(EngineContext engine, string path, ReadOnlySpan<byte> bytes)
    {
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(Path.GetFullPath(path))!);
            // A stand-in's file plays a vendor's own storage, not the saved game: whole after a kill is enough, and
            // waiting for the disk made every logged event and scheduled notice a wait of milliseconds.
            AtomicFile.Write(path, bytes, flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write(LogType.Warning, $"Stand-in file '{Path.GetFileName(path)}' could not be written: {e.Message}");
        }
    }

    /// <summary>
    /// The largest stand-in file read (each holds some KB); a larger one is read no further and kept aside, as is a
    /// FIFO or a device (a link to /dev/zero), which is never opened.
    /// </summary>
    public const int MaxBytes = 4 * 1024 * 1024;

    /// <summary>
    /// Reads a stand-in's file; a missing one is null, a damaged or too large one, or one that is JSON but not
    /// <paramref name="whole"/> (a list that is null), is named in the log and set aside (<paramref name="keptAside"/>
    /// names the copy). One that is there but cannot be opened or read throws <see cref="UnusableFileException"/> and
    /// is left as it is.
    /// </summary>
    public static T? Read<T>(EngineContext engine, string path, Func<T, bool> whole, out string? keptAside)
        where T : class
    {
        keptAside = null;
        if (ReadBytes(engine, path, ref keptAside) is not { } bytes) return null;
        try
        {
            if (JsonSerializer.Deserialize<T>(bytes, Json) is { } read && whole(read)) return read;
            keptAside = KeepAside(engine, path, "it holds nulls where the stand-in keeps its entries");
        }
        catch (JsonException e)
        {
            keptAside = KeepAside(engine, path, e.Message);
        }
        return null;
    }

    /// <summary>The file's bytes, null when there is none, or it was too large or no regular file (then set aside); throws as <see cref="Read{T}"/>.</summary>
    private static byte[]? ReadBytes(EngineContext engine, string path, ref string? keptAside)
    {
        byte[]? bytes;
        try
        {
            bytes = BoundedFile.Read(path, MaxBytes);
        }
        catch (UnusableFileException e) when (e.NotRegularFile)
        {
            keptAside = KeepAside(engine, path, "it " + e.Fault);
            return null;
        }
        if (bytes == null || bytes.Length <= MaxBytes) return bytes;
        keptAside = KeepAside(engine, path, $"it is larger than {(MaxBytes >> 20).ToString(System.Globalization.CultureInfo.InvariantCulture)} MiB");
        return null;
    }

    private static string? KeepAside(EngineContext engine, string path, string why)
    {
        var aside = DamagedFiles.KeepAside(path);
        engine.Log.Write(LogType.Warning, aside == null
            ? $"Stand-in file '{Path.GetFileName(path)}' could not be read ({why}) nor kept aside; starting empty."
            : $"Stand-in file '{Path.GetFileName(path)}' could not be read ({why}); kept as '{Path.GetFileName(aside)}', starting empty.");
        return aside;
    }
}
