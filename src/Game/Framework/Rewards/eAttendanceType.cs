/*
 * Numbers the attendance kinds; RewardStore.KeysOfKind maps Daily (0) to keys from 10000.
 */
namespace Game.Framework.Rewards;

public enum eAttendanceType
{
    Daily = 0,
    MaxType = 1,
}
