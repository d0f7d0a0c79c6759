/*
 * Turns a caller's SkillzMatchDesc into the bodies of the begin and end reports and shapes their
 * replies. The request constructors copy the match's values, splitting them into a Player and a
 * Tournament part, so later changes to the description do not reach a body already built.
 * JsonPropertyOrder fixes the order in which members are written.
 */
using System.Text.Json.Serialization;

namespace TorvaneGames.Server.Skillz.Analytics;

/// <summary>What the caller knows of a tournament match.</summary>
public sealed class SkillzMatchDesc
{
    public ulong matchId;
    public ulong playerId;
    public string playerCountry = "";
    public string playerDisplayName = "";
    public string matchType = "";
    public bool matchIsCash;
    public int matchEntryPoint;
    public float matchEntryCash;

    /// <summary>Selects the server environment; sent in no body.</summary>
    public bool isSandbox;
}

/// <summary>
/// The player part of both request bodies; skillzID carries the description's playerId.
/// </summary>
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

/// <summary>
/// The tournament part of both request bodies; isCash does not decide which entry value is sent, as
/// both are copied.
/// </summary>
public sealed class Tournament
{
    [JsonPropertyOrder(0)] public string type;
    [JsonPropertyOrder(1)] public bool isCash;
    [JsonPropertyOrder(2)] public int entryPoint;
    [JsonPropertyOrder(3)] public float entryCash;

    public Tournament(SkillzMatchDesc match)
    {
        type = match.matchType;
        isCash = match.matchIsCash;
        entryPoint = match.matchEntryPoint;
        entryCash = match.matchEntryCash;
    }
}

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

/// <summary>The begin members, then the score and the play time; flat, so the member order is certain.</summary>
public sealed class MatchEndRequestBody
{
    [JsonPropertyOrder(0)] public ulong matchID;
    [JsonPropertyOrder(1)] public Player player;
    [JsonPropertyOrder(2)] public Tournament tournament;
    [JsonPropertyOrder(3)] public int score;
    [JsonPropertyOrder(4)] public int playTime;

    /// <summary>
    /// For match 7 with score 120 and play time 95 the JSON holds matchID 7, player, tournament,
    /// score 120 and playTime 95, in that order.
    /// </summary>
    public MatchEndRequestBody(SkillzMatchDesc match, int score, int playTime)
    {
        matchID = match.matchId;
        player = new Player(match);
        tournament = new Tournament(match);
        this.score = score;
        this.playTime = playTime;
    }
}

/// <summary>
/// Analytics looks only at the error of this reply, not at its data.
/// </summary>
public sealed class MatchBeginResponseBody
{
    public string? data;
    public string? error;
}

public sealed class MatchEndResponseBody
{
    public string? data;
    public string? error;
}
