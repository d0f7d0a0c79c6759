using Engine;

namespace TorvaneGames.UI;

/// <summary>
/// A radio group of <see cref="TGToggle"/>s, by the engine's <see cref="ToggleGroupRules{T}"/>: turning one on
/// turns the others off, and unless switch-off is allowed one member stays on.
/// </summary>
public class TGToggleGroup : UIBehaviour
{
    [SerializeField] private bool m_AllowSwitchOff;
    private readonly ToggleGroupRules<TGToggle> m_Rules = new();

    public bool allowSwitchOff
    {
        get => m_AllowSwitchOff;
        set => m_AllowSwitchOff = value;
    }

    protected override void OnEnable()
    {
        EnsureValidState();
        base.OnEnable();
    }

    protected override void Start()
    {
        EnsureValidState();
        base.Start();
    }

    public void NotifyToggleOn(TGToggle toggle, bool sendCallback = true) => m_Rules.NotifyToggleOn(toggle, sendCallback, this);

    public void UnregisterToggle(TGToggle toggle) => m_Rules.Unregister(toggle);

    public void RegisterToggle(TGToggle toggle) => m_Rules.Register(toggle);

    public void EnsureValidState() => m_Rules.EnsureValidState(m_AllowSwitchOff, this);

    public bool AnyTogglesOn() => m_Rules.AnyTogglesOn();

    /// <summary>The members that are on, in list order (a lazy sequence).</summary>
    public IEnumerable<TGToggle> ActiveToggles() => m_Rules.ActiveToggles();

    public TGToggle? GetFirstActiveToggle() => m_Rules.GetFirstActiveToggle();

    /// <summary>Turns every member off, even where switch-off is not allowed (nothing re-validates afterwards).</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = m_AllowSwitchOff;
        m_AllowSwitchOff = true;
        try
        {
            m_Rules.SetAllTogglesOff(sendCallback);
        }
        finally
        {
            m_AllowSwitchOff = old;
        }
    }
}
