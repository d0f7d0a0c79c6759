namespace Engine.Vendors;

public enum StandInAdKind
{
    Banner,
    Interstitial,
    Rewarded,
}
