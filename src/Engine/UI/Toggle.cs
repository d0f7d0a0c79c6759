namespace Engine;

/// <summary>
/// An on/off control. Its checkmark <see cref="graphic"/> fades in and out (0.1 s, unscaled) unless the
/// transition is None. In a group, turning one member on turns the others off, and a group that does not
/// allow switch-off keeps one member on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler, ICanvasElement, IGroupToggle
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
            PlayEffect(true);
        }
    }

    public ToggleEvent onValueChanged
    {
        get => _onValueChanged;
        set => _onValueChanged = value ?? new ToggleEvent();
    }

    public ToggleGroup? group
    {
        get => _group;
        set
        {
            SetToggleGroup(value, true);
            PlayEffect(true);
        }
    }

    public bool isOn
    {
        get => _isOn;
        set => Set(value, true);
    }

    /// <summary>Sets the state, with the group rules and the effect, but without the value event.</summary>
    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    void IGroupToggle.Set(bool value, bool sendCallback) => Set(value, sendCallback);

    private void Set(bool value, bool sendCallback)
    {
        if (_isOn == value) return;
        _isOn = value;
        var g = _group;
        if (g is not null && !g._destroyed && g.IsActive() && IsActive())
        {
            if (_isOn || (!g.AnyTogglesOn() && !g.allowSwitchOff))
            {
                _isOn = true;
                g.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect(_toggleTransition == ToggleTransition.None);
        if (sendCallback)
        {
            UiProfiler.AddMarker("Toggle.value", this);
            _onValueChanged.Invoke(_isOn);
        }
    }

    private void SetToggleGroup(ToggleGroup? newGroup, bool setMemberValue)
    {
        if (_group is not null && !_group._destroyed) _group.UnregisterToggle(this);
        if (setMemberValue) _group = newGroup;
        if (newGroup is not null && !newGroup._destroyed && IsActive()) newGroup.RegisterToggle(this);
        if (newGroup is not null && !newGroup._destroyed && _isOn && IsActive()) newGroup.NotifyToggleOn(this);
    }

    private void PlayEffect(bool instant)
    {
        if (_graphic is null || _graphic._destroyed) return;
        _graphic.CrossFadeAlpha(_isOn ? 1f : 0f, instant ? 0f : 0.1f, true);
    }

    private void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        isOn = !isOn;
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        InternalToggle();
    }

    public virtual void OnSubmit(BaseEventData eventData) => InternalToggle();

    protected override void OnEnable()
    {
        base.OnEnable();
        SetToggleGroup(_group, false);
        PlayEffect(true);
    }

    protected override void Start() => PlayEffect(true);

    protected override void OnDisable()
    {
        SetToggleGroup(null, false);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        if (_group is not null && !_group._destroyed) _group.EnsureValidState();
    }

    protected override void OnDidApplyAnimationProperties()
    {
        // An animation may have faded the checkmark: take the state it shows, then put it back through Set so
        // that the group rules, the effect and the event all follow.
        if (_graphic is not null && !_graphic._destroyed)
        {
            var shown = !Mathf.Approximately(_graphic.tintColor.a, 0f);
            if (_isOn != shown)
            {
                _isOn = shown;
                Set(!shown, true);
            }
        }
        base.OnDidApplyAnimationProperties();
    }

    public virtual void Rebuild(CanvasUpdate executing)
    {
    }

    public virtual void LayoutComplete()
    {
    }

    public virtual void GraphicUpdateComplete()
    {
    }
}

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
