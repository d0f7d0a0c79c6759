using System.Collections;
using Engine;

namespace TorvaneGames;

/// <summary>A fixed grid of app elements over the campaign's main list.</summary>
public class MainCrossPromotion : CrossPromotionBase
{
    public CampaignDescriptionSpreadController campaignDescriptionSpreadController = new();
    public GameObject? rootObj;
    public CampaignAppElementBase?[] promotionAppButtons = [];

    private List<CampaignAppDescription>? _campaignAppDescs;

    public bool ExistAppData => _campaignAppDescs is { Count: > 0 };

    /// <summary>The list as last ordered for the grid.</summary>
    public IReadOnlyList<CampaignAppDescription>? CampaignAppDescs => _campaignAppDescs;

    protected override void Awake()
    {
        if (rootObj != null) rootObj.SetActive(false);
    }

    public override bool GetAppList()
    {
        var connector = ServerConnector.Instance;
        _campaignAppDescs = connector != null ? connector.GetMainAppsData() : null;
        if (ExistAppData) return true;
        Debug.Log(NoAppDataMessage);
        return false;
    }

    public override IEnumerator ShowAppList()
    {
        if (!ExistAppData)
        {
            Debug.Log(NoAppDataMessage);
            yield break;
        }
        if (rootObj != null) rootObj.SetActive(true);
        campaignDescriptionSpreadController.SetCampaignListBySpreadMethod(ref _campaignAppDescs!);
        var count = Math.Min(promotionAppButtons.Length, _campaignAppDescs.Count);
        for (var i = 0; i < count; i++)
        {
            var element = promotionAppButtons[i];
            if (element == null) continue;
            StartCoroutine(element.SetUp(_campaignAppDescs[i]));
        }
    }
}
