using System.Text;
using System.Text.Json;
using Engine;

namespace TorvaneGames.Utility;

/// <summary>
/// One object in one file under the persistent-data folder, as JSON of its saved fields. A save is an atomic
/// write, so a failed save or a crash leaves the previous file whole. A file that
/// cannot be read or parsed counts as missing.
/// </summary>
public static class EasyFile
{
    private static readonly UTF8Encoding Utf8NoBom = new(false);

    private static string FullPath(string path) => Path.Combine(Application.persistentDataPath, path);

    public static object? Load(string path, Type type, FileType fileType)
    {
        var full = FullPath(path);
        if (!File.Exists(full)) return null;
        if (fileType is not (FileType.Json or FileType.Binary)) return null;
        string text;
        try
        {
            text = Utf8NoBom.GetString(StripBom(File.ReadAllBytes(full)));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Engine.Debug.LogWarning("EasyFile: " + path + " could not be read (" + e.Message + "); it counts as missing.");
            return null;
        }
        try
        {
            return FieldJson.FromText(text, type);
        }
        catch (JsonException e)
        {
            Engine.Debug.LogWarning("EasyFile: " + path + " does not hold a readable " + type.Name + " (" + e.Message + "); it counts as missing.");
            return null;
        }
    }

    public static T? Load<T>(string path, FileType fileType)
        where T : class
        => (T?)Load(path, typeof(T), fileType);

    /// <summary>Writes the object; errors pass to the caller and leave the previous file as it was.</summary>
    public static void Save(string path, object obj, FileType fileType)
    {
        var bytes = fileType is FileType.Json or FileType.Binary ? FieldJson.ToUtf8(obj) : [];
        AtomicFile.Write(FullPath(path), bytes);
    }

    public static void Delete(string path)
    {
        var full = FullPath(path);
        if (File.Exists(full)) File.Delete(full);
    }

    private static ReadOnlySpan<byte> StripBom(byte[] bytes)
        => bytes.Length >= 3 && bytes[0] == 0xEF && bytes[1] == 0xBB && bytes[2] == 0xBF ? bytes.AsSpan(3) : bytes;
}
