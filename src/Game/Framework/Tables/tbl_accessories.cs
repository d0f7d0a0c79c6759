/*
 * One accessories row, stored by InitTblAccessories under its index.
 */
namespace Game.Framework.Tables;

public struct tbl_accessories
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    public int equipBone;
    public int poolID;
}
