namespace TorvaneGames;

/// <summary>The campaign-list request body.</summary>
public sealed class RequestCampaignList
{
    public int count;
}
