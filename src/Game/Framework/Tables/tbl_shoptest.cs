/*
 * One shoptest row, which takes its display name from the shop texts.
 */
namespace Game.Framework.Tables;

public struct tbl_shoptest
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    public int count;
    public int price;
}
