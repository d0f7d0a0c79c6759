/*
 * Handed to RewardEarned handlers; Amount may be fractional.
 */
namespace Engine.Vendors;

public sealed record AdReward(string Type, double Amount);
