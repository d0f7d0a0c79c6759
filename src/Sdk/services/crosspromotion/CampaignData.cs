using Engine;

namespace TorvaneGames;

/// <summary>One promoted app of the campaign list; member names are the server's.</summary>
public sealed class CampaignAppDescription
{
    public string? name;
    public string? desc;
    public string? skillzID;
    public string? appleID;
    public string? bundleID;
    public string? iconUrl;
    public int iconChangeCount;
    public string? videoUrl;
    public bool isNew;
    public int weight;
    public string? link;

    /// <summary>True when the entry is this app itself.</summary>
    public bool EqualThisApp() => string.Equals(Application.identifier, bundleID, StringComparison.Ordinal);
}

/// <summary>The campaign list's payload: four lists of promoted apps, each possibly absent.</summary>
public sealed class CampaignData
{
    /// <summary>Not sent by the server; set when the reply has been received.</summary>
    public bool isResposed;

    public List<CampaignAppDescription>? videoApps;
    public List<CampaignAppDescription>? mainApps;
    public List<CampaignAppDescription>? skillzApps;
    public List<CampaignAppDescription>? storeApps;

    /// <summary>Received, and at least one list present (an empty one counts).</summary>
    public bool GetDataSuccessfully => isResposed && (videoApps != null || mainApps != null || skillzApps != null || storeApps != null);
}

public static class CampaignDefine
{
    /// <summary>The stored play-seconds count of the video promotion.</summary>
    public const string VideoPlayerPrefsKey = "CheckedSecondsForVideoPlay";
}
