namespace Engine;

/// <summary>
/// Keeps at most one of its toggles on (exactly one unless switch-off is allowed), by the
/// <see cref="ToggleGroupRules{T}"/>.
/// </summary>
[DisallowMultipleComponent]
public class ToggleGroup : UIBehaviour
{
    [SerializeField] private bool _allowSwitchOff;

    private readonly ToggleGroupRules<Toggle> _rules = new();

    public bool allowSwitchOff
    {
        get => _allowSwitchOff;
        set => _allowSwitchOff = value;
    }

    protected override void Start() => EnsureValidState();

    protected override void OnEnable() => EnsureValidState();

    /// <summary>Turns every other member off (with or without their value events).</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true) => _rules.NotifyToggleOn(toggle, sendCallback, this);

    public void UnregisterToggle(Toggle toggle) => _rules.Unregister(toggle);

    public void RegisterToggle(Toggle toggle) => _rules.Register(toggle);

    /// <summary>With switch-off forbidden and none on, the first member goes on; with several on, only the first stays on.</summary>
    public void EnsureValidState() => _rules.EnsureValidState(_allowSwitchOff, this);

    public bool AnyTogglesOn() => _rules.AnyTogglesOn();

    /// <summary>The members that are on, in registration order (a lazy sequence).</summary>
    public IEnumerable<Toggle> ActiveToggles() => _rules.ActiveToggles();

    public Toggle? GetFirstActiveToggle() => _rules.GetFirstActiveToggle();

    /// <summary>Turns every member off, even where switch-off is not allowed (nothing re-validates afterwards).</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = _allowSwitchOff;
        _allowSwitchOff = true;
        try
        {
            _rules.SetAllTogglesOff(sendCallback);
        }
        finally
        {
            _allowSwitchOff = old;
        }
    }
}
