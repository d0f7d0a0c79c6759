namespace TorvaneGames;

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
