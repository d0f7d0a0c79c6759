namespace Game.Platform;

/// <summary>The notice service's reply.</summary>
[Serializable]
public sealed class Pendrel_Notilist
{
    public int notilistcnt;
    public List<Pendrel_PromotionInfo?>? notilist;
}
