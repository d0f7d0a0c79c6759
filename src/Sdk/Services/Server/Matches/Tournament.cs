/*
 * Carries the tournament part of a match report, copied from the match description; both entry
 * values are copied whether or not isCash is set.
 */
using System.Text.Json.Serialization;

namespace TorvaneGames.Server.Skillz.Analytics;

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
