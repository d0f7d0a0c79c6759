using Engine;

namespace Game.Platform;

/// <summary>The house-ad strip; this game always hides it.</summary>
public sealed class TorvaneBandAds : Behaviour
{
    public void SetActive(bool active) => gameObject.SetActive(active);
}
