/*
 * Carries the player's part of a match report: id, country and display name, copied from the match
 * description on construction.
 */
using System.Text.Json.Serialization;

namespace TorvaneGames.Server.Skillz.Analytics;

public sealed class Player
{
    [JsonPropertyOrder(0)] public ulong skillzID;
    [JsonPropertyOrder(1)] public string country;
    [JsonPropertyOrder(2)] public string displayName;

    public Player(SkillzMatchDesc match)
    {
        skillzID = match.playerId;
        country = match.playerCountry;
        displayName = match.playerDisplayName;
    }
}
