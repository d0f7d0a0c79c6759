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
