/*
 * Builds the JSON body Analytics sends when a match begins; JsonPropertyOrder fixes the written
 * order as matchID, player, tournament.
 */
using System.Text.Json.Serialization;

namespace TorvaneGames.Server.Skillz.Analytics;

public sealed class MatchBeginRequestBody
{
    [JsonPropertyOrder(0)] public ulong matchID;
    [JsonPropertyOrder(1)] public Player player;
    [JsonPropertyOrder(2)] public Tournament tournament;

    public MatchBeginRequestBody(SkillzMatchDesc match)
    {
        matchID = match.matchId;
        player = new Player(match);
        tournament = new Tournament(match);
    }
}
