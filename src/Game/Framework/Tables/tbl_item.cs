/*
 * One item row, whose index also selects its localised name.
 */
namespace Game.Framework.Tables;

public struct tbl_item
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    public int needGold;
}
