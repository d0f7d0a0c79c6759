namespace Game.Framework.Rewards;

/// <summary>One period's drawn missions with a progress counter per mission.</summary>
public struct MissionData
{
    public eMissionType Type;
    public List<int>? List;
    public List<int>? CountList;
    public List<int>? CompleteList;

    /// <summary>The list is to be redrawn.</summary>
    public bool Reset;

    /// <summary>A copy whose lists are the caller's own.</summary>
    public readonly MissionData Copy() => new()
    {
        Type = Type,
        List = List == null ? null : new List<int>(List),
        CountList = CountList == null ? null : new List<int>(CountList),
        CompleteList = CompleteList == null ? null : new List<int>(CompleteList),
        Reset = Reset,
    };
}
