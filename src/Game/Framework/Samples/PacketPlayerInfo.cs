/*
 * Adds a player's image, names and status to the shared packet head.
 */
using Engine;

namespace BF;

[Serializable]
public class PacketPlayerInfo : PacketHead
{
    public Texture2D? playerImage;
    public string playerID = "";
    public string playerName = "";
    public string multiStatus = "";
    public string partisipantId = "";
}
