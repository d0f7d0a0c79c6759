/*
 * One parts row, which links a character's part id to a pool row.
 */
namespace Game.Framework.Tables;

public struct tbl_parts
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    public int poolID;
}
