namespace Game.Framework.Data;

/// <summary>An item record; nothing uses it.</summary>
[Serializable]
public sealed class ItemInfo
{
    public int itemIndex;
    public int remainTimes;
    public Engine.GameObject? obj;
}
