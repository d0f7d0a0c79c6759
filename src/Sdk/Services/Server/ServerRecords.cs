namespace TorvaneGames;

/// <summary>The version check's reply: the server's app versions.</summary>
public sealed class ResponseVersions
{
    public string[]? data;
    public string? error;
}

/// <summary>The campaign-list request body.</summary>
public sealed class RequestCampaignList
{
    public int count;
}

/// <summary>The campaign-list reply.</summary>
public sealed class ResponseCampaignList
{
    public CampaignData? data;
    public string? error;
}

/// <summary>The server-time reply.</summary>
public sealed class ServerTimeResponseBody
{
    public ServerTimeData? data;
    public string? error;
}

public sealed class ServerTimeData
{
    /// <summary>The server's time as decimal milliseconds since 1970-01-01 00:00:00 UTC.</summary>
    public string? ts;
}
