namespace Game.Framework.Services;

/// <summary>The text categories; each value's name is the prefix of its terms ("Null": the key is the term).</summary>
public enum eTextCategory
{
    Null = 0,
    InGame = 1,
    Tutorial = 2,
    Common = 3,
    Title = 4,
    Option = 5,
    Result = 6,
    Popup = 7,
    Setting = 8,
    tbl_item = 9,
    tbl_shop = 10,
    tbl_character = 11,
    tbl_talk = 12,
}
