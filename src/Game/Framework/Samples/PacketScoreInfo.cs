/*
 * Carries a score; the inherited head tells whose it is.
 */
namespace BF;

[Serializable]
public class PacketScoreInfo : PacketHead
{
    public int score;
}
