using System.Text.Json;
using System.Text.Json.Nodes;

namespace GameServer;

/// <summary>
/// What the server answers from: the app versions per app id and environment ("p" production, "s" sandbox), the
/// campaign list and the remote settings per app id. Read from the data folder at start; tests may replace parts.
/// </summary>
public sealed class ServerData
{
    public const string VersionsFile = "versions.json";
    public const string CampaignFile = "campaign.json";
    public const string RemoteConfigFile = "remote-config.json";
    public const string IconFolder = "icons";
    public const string VideoFolder = "videos";
    public const string NoticesFile = "notices.json";

    /// <summary>Stands in the campaign list's addresses for the server's own base URL.</summary>
    public const string ServerToken = "{server}";

    private readonly object _gate = new();
    private readonly Dictionary<string, Dictionary<string, string[]>> _versions;
    private readonly Dictionary<string, JsonObject> _remoteConfig;
    private JsonObject _campaign;
    private JsonObject _notices;

    private ServerData(string folder, Dictionary<string, Dictionary<string, string[]>> versions, JsonObject campaign, Dictionary<string, JsonObject> remoteConfig, JsonObject notices)
    {
        Folder = folder;
        _versions = versions;
        _campaign = campaign;
        _remoteConfig = remoteConfig;
        _notices = notices;
    }

    public string Folder { get; }

    /// <summary>Reads the data folder; a missing or damaged file is an error that names it.</summary>
    public static ServerData Load(string folder)
    {
        if (File.Exists(folder)) throw new InvalidDataException($"the data folder '{folder}' is a file, not a folder");
        if (!Directory.Exists(folder)) throw new InvalidDataException($"the data folder '{folder}' does not exist");
        var versions = new Dictionary<string, Dictionary<string, string[]>>(StringComparer.Ordinal);
        foreach (var (app, node) in ReadObject(folder, VersionsFile))
        {
            var perEnv = new Dictionary<string, string[]>(StringComparer.Ordinal);
            if (node is not JsonObject envs) throw Bad(VersionsFile, $"'{app}' is not an object of environments");
            foreach (var (env, list) in envs)
            {
                if (env is not ("p" or "s")) throw Bad(VersionsFile, $"'{app}' has the environment '{env}' (only \"p\" and \"s\")");
                if (list is not JsonArray array || array.Any(v => v?.GetValueKind() != JsonValueKind.String))
                    throw Bad(VersionsFile, $"'{app}'/'{env}' is not a list of version texts");
                perEnv[env] = array.Select(v => v!.GetValue<string>()).ToArray();
            }
            versions[app] = perEnv;
        }
        var remote = new Dictionary<string, JsonObject>(StringComparer.Ordinal);
        foreach (var (app, node) in ReadObject(folder, RemoteConfigFile))
        {
            if (node is not JsonObject settings) throw Bad(RemoteConfigFile, $"'{app}' is not an object of settings");
            remote[app] = (JsonObject)settings.DeepClone();
        }
        var campaign = ReadObject(folder, CampaignFile);
        // The partner's notice list is optional: a folder without it answers an empty list.
        var noticesPath = Path.Combine(folder, NoticesFile);
        var notices = File.Exists(noticesPath) || Directory.Exists(noticesPath) ? ReadObject(folder, NoticesFile) : new JsonObject { ["notilistcnt"] = 0, ["notilist"] = new JsonArray() };
        return new ServerData(folder, versions, campaign, remote, notices);
    }

    public string[]? Versions(string app, string env)
    {
        lock (_gate) return _versions.TryGetValue(app, out var perEnv) && perEnv.TryGetValue(env, out var list) ? list : null;
    }

    public void SetVersions(string app, string env, params string[] versions)
    {
        lock (_gate)
        {
            if (!_versions.TryGetValue(app, out var perEnv)) _versions[app] = perEnv = new Dictionary<string, string[]>(StringComparer.Ordinal);
            perEnv[env] = versions;
        }
    }

    /// <summary>The settings text of an app, or null when the app has none.</summary>
    public string? RemoteConfigText(string app)
    {
        lock (_gate) return _remoteConfig.TryGetValue(app, out var o) ? o.ToJsonString() : null;
    }

    public void SetRemoteConfig(string app, JsonObject settings)
    {
        lock (_gate) _remoteConfig[app] = (JsonObject)settings.DeepClone();
    }

    /// <summary>The campaign list with its addresses pointing at this server.</summary>
    public JsonNode Campaign(string serverBase)
    {
        string text;
        lock (_gate) text = _campaign.ToJsonString();
        // The token sits inside JSON strings; the base is a plain URL, so escape it as a JSON string's content.
        var escaped = JsonSerializer.Serialize(serverBase)[1..^1];
        return JsonNode.Parse(text.Replace(ServerToken, escaped, StringComparison.Ordinal))!;
    }

    /// <summary>The partner's notice list (a plain JSON object, no envelope) with its addresses pointing at this server.</summary>
    public string NoticesText(string serverBase)
    {
        string text;
        lock (_gate) text = _notices.ToJsonString();
        var escaped = JsonSerializer.Serialize(serverBase)[1..^1];
        return text.Replace(ServerToken, escaped, StringComparison.Ordinal);
    }

    public void SetNotices(JsonObject notices)
    {
        lock (_gate) _notices = (JsonObject)notices.DeepClone();
    }

    public void SetCampaign(JsonObject campaign)
    {
        lock (_gate) _campaign = (JsonObject)campaign.DeepClone();
    }

    private static JsonObject ReadObject(string folder, string file)
    {
        var path = Path.Combine(folder, file);
        if (Directory.Exists(path)) throw Bad(file, "is a directory, not a file");
        if (!File.Exists(path)) throw Bad(file, "is missing");
        // A FIFO would hold the start up, a device such as /dev/zero never ends.
        if (Engine.RegularFile.NotRegular(path) is { } kind) throw Bad(file, $"is {kind}, not a regular file");
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw Bad(file, "cannot be read: " + e.Message);
        }
        try
        {
            return JsonNode.Parse(text, documentOptions: ServerJson.Strict) as JsonObject ?? throw Bad(file, "is not a JSON object");
        }
        catch (JsonException e)
        {
            throw Bad(file, "is not valid JSON: " + e.Message);
        }
    }

    private static InvalidDataException Bad(string file, string what) => new($"data file '{file}' {what}");
}
