/*
 * One attendance row, its rewards split into two arrays matched by position.
 */
namespace Game.Framework.Tables;

public struct tbl_attendance
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    public int gold;
    public int cash;
    public int totalReward;
    public int[]? itemId;
    public int[]? itemCount;
}
