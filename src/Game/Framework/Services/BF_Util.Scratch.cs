namespace Game.Framework.Services;

public static partial class BF_Util
{
    /// <summary>A scratch routine that sorts and looks up nothing; it keeps no result.</summary>
    public static void Test()
    {
        var list = new List<TestInfo>();
        var byGoldDown = list.OrderByDescending(static t => t.gold).ToList();
        _ = byGoldDown.OrderBy(static t => t.gold).ToList();
        TestDicFind(1, 10);
        _ = new Dictionary<long, int>().Values.ToList();
    }

    /// <summary>A scratch lookup in an empty map; it keeps no result.</summary>
    public static void TestDicFind(int type, int id)
    {
        var map = new Dictionary<int, List<TestInfo>>();
        if (map.TryGetValue(type, out var infos)) _ = infos.Find(t => t.id == id);
    }
}
