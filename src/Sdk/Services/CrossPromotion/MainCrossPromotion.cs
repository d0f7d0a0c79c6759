/*
 * Fills a fixed set of grid slots from the connector's main campaign list. The base class fetches
 * that list, then runs ShowAppList, which orders it through the spread controller and hands entry
 * i to slot i. The slots come from the scene and are never created here.
 */
using System.Collections;
using Engine;

namespace TorvaneGames;

/// <summary>A fixed grid of app elements over the campaign's main list.</summary>
public class MainCrossPromotion : CampaignListPromotion
{
    public CampaignAppElementBase?[] promotionAppButtons = [];

    /// <summary>The list as last ordered for the grid.</summary>
    public IReadOnlyList<CampaignAppDescription>? CampaignAppDescs => _campaignAppDescs;

    protected override void Awake()
    {
        if (rootObj != null) rootObj.SetActive(false);
    }

    protected override List<CampaignAppDescription>? ListOf(ServerConnector connector) => connector.GetMainAppsData();

    public override IEnumerator ShowAppList()
    {
        if (!HasAppsToShow()) yield break;
        if (rootObj != null) rootObj.SetActive(true);
        campaignDescriptionSpreadController.SetCampaignListBySpreadMethod(ref _campaignAppDescs!);
        // With 6 slots and 4 apps, only slots 0 to 3 are set up.
        var count = Math.Min(promotionAppButtons.Length, _campaignAppDescs.Count);
        for (var i = 0; i < count; i++)
        {
            var element = promotionAppButtons[i];
            // An empty slot still uses up its index, so the app at that position is not shown.
            if (element == null) continue;
            StartCoroutine(element.SetUp(_campaignAppDescs[i]));
        }
    }
}
