using Engine;
using TorvaneGames.Utility;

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

/// <summary>How far a cross-promotion view has come with its list.</summary>
public enum PromotionState
{
    None = 0,
    RequestPromotionApps = 1,
    ResponsePromotionData = 2,
}

/// <summary>The ordering a view applies to its list (set in the editor).</summary>
[Serializable]
public sealed class CampaignDescriptionSpreadController
{
    public bool isRandomSpread;

    /// <summary>Replaces the list by a new one in this controller's order.</summary>
    public void SetCampaignListBySpreadMethod(ref List<CampaignAppDescription> list)
        => list = isRandomSpread ? RandomSpread(list) : SequenceSpread(list);

    public static List<CampaignAppDescription> RandomSpread(List<CampaignAppDescription> list) => TessalExtension.Shuffle(list);

    /// <summary>Shuffled first, so equal weights come in random order; then heaviest first.</summary>
    public static List<CampaignAppDescription> SequenceSpread(List<CampaignAppDescription> list)
        => CampaignHelper.OrderByWeight(TessalExtension.Shuffle(list)).ToList();
}
