/*
 * One talk row, stored under index but named through talkId.
 */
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
