/*
 * One row of link texts, with separate Android and iOS columns.
 */
namespace Game.Framework.Tables;

public struct tbl_externalUrl
{
    public bool hasValue;
    public int index;
    public string? name;
    public string? androidUrl;
    public string? iosUrl;
}
