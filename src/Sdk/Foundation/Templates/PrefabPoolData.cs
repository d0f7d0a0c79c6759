namespace TorvaneGames.Utility;

/// <summary>An editor-made description of a pooled template; the catalogue does not read it.</summary>
[Serializable]
public class PrefabPoolData
{
    public string Category = "";
    public bool LimitInstances;
    public bool LimitFIFO;
    public int LimitAmount;
    public string Path = "";
    public string PrefabName = "";
    public int PreloadAmount;
}
