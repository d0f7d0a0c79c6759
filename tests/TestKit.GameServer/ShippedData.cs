using GameServer;

namespace TestKit;

/// <summary>
/// The game server's data as the build puts it beside the tests, copied for a test to serve from a folder of its
/// own: the data files by name, never what a server started on that folder keeps there (its match-report store).
/// </summary>
public static class ShippedData
{
    /// <summary>Copies the data files and, unless told not to, the icons and clips into <paramref name="folder"/> (made when missing); returns it.</summary>
    public static string CopyTo(string folder, bool media = true)
    {
        var from = GameServerOptions.DefaultDataPath;
        Directory.CreateDirectory(folder);
        foreach (var name in new[] { ServerData.VersionsFile, ServerData.CampaignFile, ServerData.RemoteConfigFile, ServerData.NoticesFile })
            File.Copy(Path.Combine(from, name), Path.Combine(folder, name));
        if (!media) return folder;
        foreach (var (kind, pattern) in new[] { (ServerData.IconFolder, "*.png"), (ServerData.VideoFolder, "*.mp4") })
        {
            Directory.CreateDirectory(Path.Combine(folder, kind));
            foreach (var file in Directory.GetFiles(Path.Combine(from, kind), pattern))
                File.Copy(file, Path.Combine(folder, kind, Path.GetFileName(file)));
        }
        return folder;
    }
}
