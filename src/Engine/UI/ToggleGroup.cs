namespace Engine;

/// <summary>Keeps at most one of its toggles on (exactly one unless switch-off is allowed).</summary>
[DisallowMultipleComponent]
public class ToggleGroup : ToggleGroupBase<Toggle>
{
    [SerializeField] private bool _allowSwitchOff;

    public override bool allowSwitchOff
    {
        get => _allowSwitchOff;
        set => _allowSwitchOff = value;
    }
}
