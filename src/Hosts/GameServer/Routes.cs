/*
 * Holds the paths that ServerRoutes maps and compares ordinally with what was sent, so case and a
 * trailing slash count.
 */
namespace GameServer;

/// <summary>The route paths the server answers.</summary>
public static class Routes
{
    public const string VersionCheck = "/api/v2/app/versioncheck";
    public const string Campaign = "/api/campaign/current";
    public const string RemoteConfig = "/api/app/remote_config";
    public const string ServerTime = "/api/info/servertime";
    public const string MatchBegin = "/api/skillz/match/begin";
    public const string MatchEnd = "/api/skillz/match/end";
    public const string Gateway = "/CP/Gateway";
    /// <summary>
    /// The closing slash makes Page register a prefix; ServeFile cuts its length, leaving "a.png"
    /// from "/i/a.png".
    /// </summary>
    public const string IconPrefix = "/i/";
    public const string VideoPrefix = "/v/";
    public const string Notices = "/PendExtNotify/ExtNotify.aspx";
}
