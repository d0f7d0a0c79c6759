namespace Engine;

/// <summary>
/// An on/off control's state, group membership and input, one implementation under the engine's <see cref="Toggle"/>
/// and the SDK's toggle; each keeps its own saved fields and shows its state its own way. In a group, turning one
/// member on turns the others off, and a group that does not allow switch-off keeps one member on. A toggle is a
/// member while it is active and enabled.
/// </summary>
public abstract class ToggleBase<TToggle, TGroup> : Selectable, IPointerClickHandler, ISubmitHandler, ICanvasElement, IGroupToggle
    where TToggle : ToggleBase<TToggle, TGroup>
    where TGroup : ToggleGroupBase<TToggle>
{
    private readonly string _valueMarker;

    /// <param name="valueMarker">The profiler's name for a value change.</param>
    protected ToggleBase(string valueMarker) => _valueMarker = valueMarker;

    /// <summary>The saved state.</summary>
    protected abstract bool StoredIsOn { get; set; }

    /// <summary>The saved group, whether or not this toggle is a member just now.</summary>
    protected abstract TGroup? StoredGroup { get; set; }

    protected abstract UiEvent<bool> ValueChanged { get; }

    /// <summary>Whether a change of state shows at once rather than fading.</summary>
    protected abstract bool ShowsInstantly { get; }

    /// <summary>Shows the current state, at once or over the toggle's fade.</summary>
    protected abstract void ShowState(bool instant);

    /// <summary>Whether the effect reads as on after an animation changed it; null when there is no effect to read.</summary>
    protected abstract bool? EffectShowsOn();

    /// <summary>Whether a click or submit may switch the toggle now.</summary>
    protected virtual bool AcceptsUserToggle() => true;

    public bool isOn
    {
        get => StoredIsOn;
        set => SetState(value, true);
    }

    /// <summary>Sets the state, with the group rules and the effect, but without the value event.</summary>
    public void SetIsOnWithoutNotify(bool value) => SetState(value, false);

    public TGroup? group
    {
        get => StoredGroup;
        set
        {
            JoinGroup(value, true);
            ShowState(true);
        }
    }

    void IGroupToggle.Set(bool value, bool sendCallback) => SetState(value, sendCallback);

    protected void SetState(bool value, bool sendCallback)
    {
        if (StoredIsOn == value) return;
        StoredIsOn = value;
        var g = StoredGroup;
        if (g != null && g.IsActive() && IsActive() && (value || (!g.AnyTogglesOn() && !g.allowSwitchOff)))
        {
            StoredIsOn = true;
            g.NotifyToggleOn((TToggle)this, sendCallback);
        }
        ShowState(ShowsInstantly);
        if (sendCallback)
        {
            UiProfiler.AddMarker(_valueMarker, this);
            ValueChanged.Invoke(StoredIsOn);
        }
    }

    /// <summary>Leaves the group it is in, takes <paramref name="newGroup"/> as its own when asked, and joins it while active.</summary>
    protected void JoinGroup(TGroup? newGroup, bool setMemberValue)
    {
        var old = StoredGroup;
        if (old != null) old.UnregisterToggle((TToggle)this);
        if (setMemberValue) StoredGroup = newGroup;
        if (newGroup != null && IsActive()) newGroup.RegisterToggle((TToggle)this);
        if (newGroup != null && StoredIsOn && IsActive()) newGroup.NotifyToggleOn((TToggle)this);
    }

    /// <summary>A click or submit: switches the state when the toggle is active, interactable and accepts it.</summary>
    protected void ToggleByUser()
    {
        if (!IsActive() || !IsInteractable() || !AcceptsUserToggle()) return;
        SetState(!StoredIsOn, true);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        ToggleByUser();
    }

    public virtual void OnSubmit(BaseEventData eventData) => ToggleByUser();

    protected override void OnEnable()
    {
        base.OnEnable();
        JoinGroup(StoredGroup, false);
        ShowState(true);
    }

    protected override void Start() => ShowState(true);

    protected override void OnDisable()
    {
        JoinGroup(null, false);
        base.OnDisable();
    }

    protected override void OnDestroy()
    {
        var g = StoredGroup;
        if (g != null) g.EnsureValidState();
        base.OnDestroy();
    }

    protected override void OnDidApplyAnimationProperties()
    {
        // An animation may have changed the effect: take the state it shows, then put it back through SetState so
        // that the group rules, the effect and the event all follow.
        if (EffectShowsOn() is bool shown && StoredIsOn != shown)
        {
            StoredIsOn = shown;
            SetState(!shown, true);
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
