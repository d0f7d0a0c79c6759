/*
 * One shop row; needItemIndex and needItemCount come from columns 4 and 5.
 */
namespace Game.Framework.Tables;

public struct tbl_shop
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    public int getCount;
    public int needItemIndex;
    public int needItemCount;
}
