using System.Text.Json;
using System.Text.Json.Serialization.Metadata;

namespace Engine.Vendors;

/// <summary>Writes a stand-in's file whole through a temporary file and a rename, so a crash leaves the old one.</summary>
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
            Storage.AtomicFile.Write(path, bytes, flushToDisk: false);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            engine.Log.Write(LogType.Warning, $"Stand-in file '{Path.GetFileName(path)}' could not be written: {e.Message}");
        }
    }

    /// <summary>Reads a stand-in's file; a missing one is null, a damaged one is named in the log and set aside.</summary>
    public static T? Read<T>(EngineContext engine, string path)
        where T : class
    {
        if (!File.Exists(path)) return null;
        try
        {
            return JsonSerializer.Deserialize<T>(File.ReadAllBytes(path), Json);
        }
        catch (Exception e) when (e is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            var aside = DamagedFiles.KeepAside(path);
            engine.Log.Write(LogType.Warning, aside == null
                ? $"Stand-in file '{Path.GetFileName(path)}' could not be read ({e.Message}) nor kept aside; starting empty."
                : $"Stand-in file '{Path.GetFileName(path)}' could not be read ({e.Message}); kept as '{Path.GetFileName(aside)}', starting empty.");
            return null;
        }
    }
}
