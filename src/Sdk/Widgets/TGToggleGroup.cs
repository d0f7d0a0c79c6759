using Engine;

namespace TorvaneGames.UI;

/// <summary>
/// A radio group of <see cref="TGToggle"/>s, by the engine's group rules: turning one on turns the others off, and
/// unless switch-off is allowed one member stays on.
/// </summary>
public class TGToggleGroup : ToggleGroupBase<TGToggle>
{
    [SerializeField] private bool m_AllowSwitchOff;

    public override bool allowSwitchOff
    {
        get => m_AllowSwitchOff;
        set => m_AllowSwitchOff = value;
    }
}
