/*
 * One mission row; itemId and itemCount have equal length, which can be less than totalReward.
 */
namespace Game.Framework.Tables;

public struct tbl_mission
{
    public bool hasValue;
    public int index;
    public string? name;
    public int osType;
    public int missionType;
    public int missionCount;
    public int gold;
    public int cash;
    public int totalReward;
    public int[]? itemId;
    public int[]? itemCount;
}
