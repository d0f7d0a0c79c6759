using System.Globalization;
using Engine;

namespace TorvaneGames;

/// <summary>Result of the version check.</summary>
public enum VersionState
{
    None = 0,
    Error = 1,
    HigherThanServer = 2,
    Equal = 3,
    RequireUpdate = 4,
    RequireForceUpdate = 5,
}

/// <summary>State of the campaign fetch.</summary>
public enum CampaignConnectFlowState
{
    None = 0,
    TryGetPromotionData = 1,
    FailGetPromotionData = 2,
    SuccessGetPromotionData = 3,
}

public partial class ServerConnector
{
    /// <summary>
    /// The app's version against the server's list: Equal to the highest, HigherThanServer, RequireUpdate when the
    /// app's version is listed, else RequireForceUpdate. A list that is empty or holds a version that cannot be
    /// read (a part that is not a number, too few parts) gives Error; nothing here throws.
    /// </summary>
    public static VersionState CheckVersionState(string appVersion, string[]? serverVersions)
    {
        if (serverVersions == null || serverVersions.Length == 0)
        {
            Debug.Log(string.Format(CultureInfo.InvariantCulture, "서버 버전 리스트에 문제가 있음. {0}", serverVersions == null ? "" : string.Join(", ", serverVersions)));
            return VersionState.Error;
        }
        if (!TryGetHighestVersion(serverVersions, out var latest)) return VersionState.Error;
        if (string.Equals(latest, appVersion, StringComparison.Ordinal)) return VersionState.Equal;
        if (!TryParse(appVersion, out var app) || !TryParse(latest, out var server)) return VersionState.Error;
        if (IsHigher(app, server)) return VersionState.HigherThanServer;
        return Array.IndexOf(serverVersions, appVersion) >= 0 ? VersionState.RequireUpdate : VersionState.RequireForceUpdate;
    }

    /// <summary>
    /// The highest version, position by position over the first entry's number of parts, keeping the first of
    /// equal candidates; false when a version cannot be read.
    /// </summary>
    private static bool TryGetHighestVersion(string[] versions, out string highest)
    {
        highest = versions[0];
        if (versions.Length > 1)
        {
            var parsed = new int[versions.Length][];
            for (var i = 0; i < versions.Length; i++)
                if (!TryParse(versions[i], out parsed[i])) return false;
            var candidates = Enumerable.Range(0, versions.Length).ToList();
            var n = parsed[0].Length;
            for (var pos = 0; pos < n && candidates.Count > 1; pos++)
            {
                foreach (var c in candidates)
                {
                    if (parsed[c].Length > pos) continue;
                    Debug.LogWarning($"Version '{versions[c]}' has fewer parts than '{versions[0]}'");
                    return false;
                }
                var max = candidates.Max(c => parsed[c][pos]);
                candidates.RemoveAll(c => parsed[c][pos] != max);
            }
            highest = versions[candidates[0]];
        }
        TorvaneGames.Logging.Log.Verbose(nameof(ServerConnector), "GetHighestVersionString result: " + highest);
        return true;
    }

    /// <summary>At the first position (over the shorter length) where they differ, the app's number is larger.</summary>
    private static bool IsHigher(int[] app, int[] server)
    {
        for (var i = 0; i < Math.Min(app.Length, server.Length); i++)
            if (app[i] != server[i]) return app[i] > server[i];
        return false;
    }

    private static bool TryParse(string? version, out int[] parts)
    {
        parts = [];
        if (string.IsNullOrEmpty(version))
        {
            Debug.LogWarning("Version text is empty");
            return false;
        }
        var texts = version.Split('.');
        var numbers = new int[texts.Length];
        for (var i = 0; i < texts.Length; i++)
        {
            if (!int.TryParse(texts[i], NumberStyles.None, CultureInfo.InvariantCulture, out numbers[i]))
            {
                Debug.LogWarning($"Version '{version}' cannot be read");
                return false;
            }
        }
        parts = numbers;
        return true;
    }
}
