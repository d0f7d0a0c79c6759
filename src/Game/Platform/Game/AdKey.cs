namespace Quillon.Helper;

/// <summary>The game's placements; each value's name is the page name of a row of the ads table.</summary>
public enum AdKey
{
    LowBanner = 0,
    FullScreen = 1,
    RewardedVideo = 2,
}
