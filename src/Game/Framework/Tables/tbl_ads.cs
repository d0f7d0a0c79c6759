/*
 * One ads row; PageType is read from the last column, after Ios.
 */
namespace Game.Framework.Tables;

public struct tbl_ads
{
    public bool hasValue;
    public int index;
    public string? Name;
    public BF_Enum.AdPageType PageType;
    public string? Aos;
    public string? Ios;
}
