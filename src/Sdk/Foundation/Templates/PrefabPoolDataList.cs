/*
 * Wraps a list of pool descriptions in one serializable object.
 */
namespace TorvaneGames.Utility;

[Serializable]
public class PrefabPoolDataList
{
    public List<PrefabPoolData> list = new();
}
