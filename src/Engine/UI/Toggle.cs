namespace Engine;

/// <summary>
/// An on/off control. Its checkmark <see cref="graphic"/> fades in and out (0.1 s, unscaled) unless the
/// transition is None. In a group, turning one member on turns the others off, and a group that does not
/// allow switch-off keeps one member on.
/// </summary>
public class Toggle : ToggleBase<Toggle, ToggleGroup>
{
    public enum ToggleTransition
    {
        None = 0,
        Fade = 1,
    }

    [Serializable]
    public class ToggleEvent : UiEvent<bool>
    {
    }

    [SerializeField] private ToggleTransition _toggleTransition = ToggleTransition.Fade;
    [SerializeField] private Graphic? _graphic;
    [SerializeField] private ToggleGroup? _group;
    [SerializeField] private ToggleEvent _onValueChanged = new();
    [SerializeField] private bool _isOn;

    public Toggle()
        : base("Toggle.value")
    {
    }

    public ToggleTransition toggleTransition
    {
        get => _toggleTransition;
        set => _toggleTransition = value;
    }

    /// <summary>The checkmark shown when on.</summary>
    public Graphic? graphic
    {
        get => _graphic;
        set
        {
            _graphic = value;
            ShowState(true);
        }
    }

    public ToggleEvent onValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ToggleEvent();
    }

    protected override bool StoredIsOn
    {
        get => _isOn;
        set => _isOn = value;
    }

    protected override ToggleGroup? StoredGroup
    {
        get => _group;
        set => _group = value;
    }

    protected override UiEvent<bool> ValueChanged => _onValueChanged;

    protected override bool ShowsInstantly => _toggleTransition == ToggleTransition.None;

    protected override void ShowState(bool instant)
    {
        if (_graphic is null || _graphic._destroyed) return;
        _graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    protected override bool? EffectShowsOn()
    {
        if (_graphic is null || _graphic._destroyed) return null;
        return !Mathf.Approximately(_graphic.tintColor.a, 0f);
    }
}
