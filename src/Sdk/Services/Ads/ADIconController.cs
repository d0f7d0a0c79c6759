using Engine;

namespace TorvaneGames;

/// <summary>Marks an ad icon on a screen; re-activates its object once so its activation-driven parts run again.</summary>
public sealed class ADIconController : Behaviour
{
    protected override void Awake()
    {
        gameObject.SetActive(false);
        gameObject.SetActive(true);
    }
}
