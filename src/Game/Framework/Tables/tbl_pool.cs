/*
 * One pool row: which template to instantiate, how many to preload and the limit on instances.
 */
namespace Game.Framework.Tables;

public struct tbl_pool
{
    public bool hasValue;
    public int index;
    public string? category;
    public string? path;
    public string? prefabName;
    public int preloadAmount;
    public bool bLimiInstances;
    public int limitAmount;
    public bool bLimitFIFO;
    public string? parentName;
}
