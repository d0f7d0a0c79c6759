/*
 * Selects how a placement is loaded and shown; preloading skips Banner.
 */
namespace TorvaneGames.Advertisements;

public enum AdFormat
{
    None = 0,
    Banner = 1,
    Interstitial = 2,
    RewardedVideo = 3,
}
