/*
 * One user level row, stored under level instead of index.
 */
namespace Game.Framework.Tables;

public struct tbl_user
{
    public bool hasValue;
    public int index;
    public int level;
    public int exp;
    public int exp_total;
}
