using System.Text.Json.Serialization;

namespace TorvaneGames.Server.Skillz.Analytics;

/// <summary>The begin members, then the score and the play time; flat, so the member order is certain.</summary>
public sealed class MatchEndRequestBody
{
    [JsonPropertyOrder(0)] public ulong matchID;
    [JsonPropertyOrder(1)] public Player player;
    [JsonPropertyOrder(2)] public Tournament tournament;
    [JsonPropertyOrder(3)] public int score;
    [JsonPropertyOrder(4)] public int playTime;

    public MatchEndRequestBody(SkillzMatchDesc match, int score, int playTime)
    {
        matchID = match.matchId;
        player = new Player(match);
        tournament = new Tournament(match);
        this.score = score;
        this.playTime = playTime;
    }
}
