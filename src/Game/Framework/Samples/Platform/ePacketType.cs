/*
 * Numbers packet kinds; the default value is PlayerInfo, not None.
 */
namespace Game.Framework.Samples;

public enum ePacketType
{
    None = -1,
    PlayerInfo = 0,
    SocreInfo = 1,
}
