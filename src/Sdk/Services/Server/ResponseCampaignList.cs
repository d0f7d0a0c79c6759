/*
 * Receives the campaign fetch's reply; ServerConnector takes null data as a failed fetch.
 */
namespace TorvaneGames;

/// <summary>The campaign-list reply.</summary>
public sealed class ResponseCampaignList
{
    public CampaignData? data;
    public string? error;
}
