using Game.Gameplay;

namespace Content;

/// <summary>A data folder given on a host's command line, checked before any game starts from it.</summary>
public static class GameDataFolder
{
    /// <summary>
    /// Null when <paramref name="path"/> holds the game's data and every map the game may load keeps the rules of
    /// the maps it ships; else the sentence that refuses it, naming <paramref name="option"/> and what is wrong.
    /// </summary>
    public static string? Problem(string option, string path)
    {
        if (path.Trim().Length == 0) return $"option '{option}' needs a folder name";
        if (!Directory.Exists(path)) return $"option '{option}' needs an existing folder, not '{path}'";
        if (!Directory.Exists(Path.Combine(path, "Resources", "TableData")) || !Directory.Exists(Path.Combine(path, "StreamingAssets")))
            return $"option '{option}': '{path}' holds no game data (it needs Resources/TableData and StreamingAssets)";
        for (var i = 0; i < QL_Constant.MAX_STAGE; i++)
        {
            var file = Path.Combine(path, "StreamingAssets", "Map", QL_MapData.GetMapFileName(i));
            byte[]? bytes;
            try
            {
                bytes = File.Exists(file) ? File.ReadAllBytes(file) : null;
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                return $"option '{option}': map '{file}' cannot be read: {(e is UnauthorizedAccessException ? "permission denied" : e.Message)}";
            }
            if (QL_MapData.CheckShipRules(bytes) is { } rule) return $"option '{option}': map '{file}' is refused: {rule}";
        }
        return null;
    }
}
