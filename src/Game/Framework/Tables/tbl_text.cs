namespace Game.Framework.Tables;

/// <summary>A text row; it has no loader and no dictionary.</summary>
public struct tbl_text
{
    public bool hasValue;
    public int index;
    public string? key;
    public string? text;
}
