/*
 * One decal row; enablePosition stays a plain int and is not converted to a bool.
 */
namespace Game.Framework.Tables;

public struct tbl_decal
{
    public bool hasValue;
    public int index;
    public string? name;
    public int type;
    public string? decalAtlasName;
    public int decalResionIndex;
    public int enablePosition;
}
