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
