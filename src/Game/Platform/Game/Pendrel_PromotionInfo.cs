namespace Game.Platform;

/// <summary>One notice of the partner's notice service: the promoted app's store id and its image address (without ".png").</summary>
[Serializable]
public sealed class Pendrel_PromotionInfo
{
    public string? id;
    public string? url;
}
