using TorvaneGames.Utility;

namespace TorvaneGames;

/// <summary>The ordering a view applies to its list (set in the editor).</summary>
[Serializable]
public sealed class CampaignDescriptionSpreadController
{
    public bool isRandomSpread;

    /// <summary>Replaces the list by a new one in this controller's order.</summary>
    public void SetCampaignListBySpreadMethod(ref List<CampaignAppDescription> list)
        => list = isRandomSpread ? RandomSpread(list) : SequenceSpread(list);

    public static List<CampaignAppDescription> RandomSpread(List<CampaignAppDescription> list) => TessalExtension.Shuffle(list);

    /// <summary>Shuffled first, so equal weights come in random order; then heaviest first.</summary>
    public static List<CampaignAppDescription> SequenceSpread(List<CampaignAppDescription> list)
        => CampaignHelper.OrderByWeight(TessalExtension.Shuffle(list)).ToList();
}
