using Engine;

namespace TorvaneGames;

/// <summary>
/// Base of the views that show one of the connector's campaign lists (the main grid and the video): the list,
/// taken anew at each fetch, and the rule that an empty one shows nothing and says so.
/// </summary>
public abstract class CampaignListPromotion : CrossPromotionBase
{
    public CampaignDescriptionSpreadController campaignDescriptionSpreadController = new();
    public GameObject? rootObj;

    protected List<CampaignAppDescription>? _campaignAppDescs;

    public bool ExistAppData => _campaignAppDescs is { Count: > 0 };

    /// <summary>The connector's list this view shows.</summary>
    protected abstract List<CampaignAppDescription>? ListOf(ServerConnector connector);

    public override bool GetAppList()
    {
        var connector = ServerConnector.Instance;
        _campaignAppDescs = connector != null ? ListOf(connector) : null;
        return HasAppsToShow();
    }

    /// <summary>False, with the no-data line, while the list is empty.</summary>
    protected bool HasAppsToShow()
    {
        if (ExistAppData) return true;
        Debug.Log(NoAppDataMessage);
        return false;
    }
}
