using Engine;
using Game.Gameplay;

namespace Content;

/// <summary>A data folder given on a host's command line, checked before any game starts from it.</summary>
public static class GameDataFolder
{
    /// <summary>
    /// Null when <paramref name="path"/> holds the game's data, every file the game may read from it can be read
    /// (a regular file within <see cref="DataFile.MaxBytes"/>) and every map keeps the rules of the maps it ships;
    /// else the sentence that refuses it, naming <paramref name="option"/> and what is wrong.
    /// </summary>
    public static string? Problem(string option, string path)
    {
        if (path.Trim().Length == 0) return $"option '{option}' needs a folder name";
        if (!Directory.Exists(path)) return $"option '{option}' needs an existing folder, not '{path}'";
        var resources = Path.Combine(path, "Resources");
        if (!Directory.Exists(Path.Combine(resources, "TableData")) || !Directory.Exists(Path.Combine(path, "StreamingAssets")))
            return $"option '{option}': '{path}' holds no game data (it needs Resources/TableData and StreamingAssets)";
        for (var i = 0; i < QL_Constant.MAX_STAGE; i++)
        {
            var file = Path.Combine(path, "StreamingAssets", "Map", QL_MapData.GetMapFileName(i));
            byte[]? bytes;
            try
            {
                bytes = DataFile.Read(file);
            }
            catch (UnusableFileException e)
            {
                return $"option '{option}': map {e.Message}";
            }
            if (QL_MapData.CheckShipRules(bytes) is { } rule) return $"option '{option}': map '{file}' is refused: {rule}";
        }
        // The tables, the text table and the sound list: read on the game's thread once it runs, where a FIFO
        // would hold it for ever.
        try
        {
            foreach (var file in FilesIn(resources))
            {
                if (!ResourceCatalog.IsTextResource(file)) continue;
                try
                {
                    DataFile.Read(file);
                }
                catch (UnusableFileException e)
                {
                    return $"option '{option}': {KindOf(Path.GetRelativePath(resources, file))} {e.Message}";
                }
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            return $"option '{option}': the folder '{resources}' cannot be read: {(e is UnauthorizedAccessException ? "permission denied" : e.Message)}";
        }
        return null;
    }

    /// <summary>
    /// The files in the folder and the folders in it, links to folders followed (each folder once), in ordinal order.
    /// </summary>
    private static List<string> FilesIn(string root)
        => FolderWalk.Entries(root, followLinks: true).Where(e => !Directory.Exists(e)).Order(StringComparer.Ordinal).ToList();

    private static string KindOf(string resource) => resource.Replace('\\', '/') switch
    {
        var r when r.StartsWith("TableData/", StringComparison.Ordinal) => "table",
        LocalizationStore.DefaultTextTablePath + ".txt" => "text table",
        _ => "data file",
    };
}
