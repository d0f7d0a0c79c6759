/*
 * One scene row, just a name stored under its index.
 */
namespace Game.Framework.Tables;

public struct tbl_scene
{
    public bool hasValue;
    public int index;
    public string? name;
}
