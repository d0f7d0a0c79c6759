namespace Game.Framework.Data;

/// <summary>An endless-mode record; nothing uses it.</summary>
[Serializable]
public sealed class InfinityData
{
    public double time;
    public double distance;
}
