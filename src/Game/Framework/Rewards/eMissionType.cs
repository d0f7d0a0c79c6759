/*
 * Numbers the mission periods; the values index BF_Mission's arrays and MaxType sizes them.
 */
namespace Game.Framework.Rewards;

public enum eMissionType
{
    Daily = 0,
    Week = 1,
    Monthly = 2,
    MaxType = 3,
}
