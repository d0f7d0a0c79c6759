#pragma warning disable CS8981 // The record names are the tables' own (lower case, "tbl_" prefix).

namespace Game.Framework.Tables;

public struct tbl_talkSquence
{
    public bool hasValue;
    public int index;
    public string? name;
    public int characterId;
    public int talkId;
    public int position;
    public int leftState;
    public int rightState;
}
