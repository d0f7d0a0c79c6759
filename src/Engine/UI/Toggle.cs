using System.Buffers;

namespace Engine;

/// <summary>
/// An on/off control. Its checkmark <see cref="graphic"/> fades in and out (0.1 s, unscaled) unless the
/// transition is None. In a group, turning one member on turns the others off, and a group that does not
/// allow switch-off keeps one member on.
/// </summary>
public class Toggle : Selectable, IPointerClickHandler, ISubmitHandler, ICanvasElement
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
/// Keeps at most one of its toggles on (exactly one unless switch-off is allowed). Toggles register while they
/// are active and enabled, in that order. Members are walked over a copy, so value listeners may enable,
/// disable or regroup toggles while the group is notifying.
/// </summary>
[DisallowMultipleComponent]
public class ToggleGroup : UIBehaviour
{
    [SerializeField] private bool _allowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff
    {
        get => _allowSwitchOff;
        set => _allowSwitchOff = value;
    }

    protected override void Start() => EnsureValidState();

    protected override void OnEnable() => EnsureValidState();

    private void ValidateToggleIsInGroup(Toggle? toggle)
    {
        if (toggle is null || !_toggles.Contains(toggle))
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Toggle {0} is not part of ToggleGroup {1}", toggle, this));
    }

    /// <summary>Turns every other member off (with or without their value events).</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        ValidateToggleIsInGroup(toggle);
        var n = _toggles.Count;
        var copy = ArrayPool<Toggle>.Shared.Rent(n);
        try
        {
            _toggles.CopyTo(copy, 0);
            for (var i = 0; i < n; i++)
            {
                var t = copy[i];
                if (ReferenceEquals(t, toggle) || t._destroyed) continue;
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            ArrayPool<Toggle>.Shared.Return(copy);
        }
    }

    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    public void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    /// <summary>With switch-off forbidden and none on, the first member goes on; with several on, only the first stays on.</summary>
    public void EnsureValidState()
    {
        if (!_allowSwitchOff && !AnyTogglesOn() && _toggles.Count != 0)
        {
            var first = _toggles[0];
            first.isOn = true;
            if (_toggles.Contains(first)) NotifyToggleOn(first);
        }
        var n = _toggles.Count;
        var copy = ArrayPool<Toggle>.Shared.Rent(n);
        try
        {
            _toggles.CopyTo(copy, 0);
            Toggle? firstOn = null;
            for (var i = 0; i < n; i++)
            {
                var t = copy[i];
                if (!t.isOn) continue;
                if (firstOn is null)
                {
                    firstOn = t;
                    continue;
                }
                t.isOn = false;
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            ArrayPool<Toggle>.Shared.Return(copy);
        }
    }

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i].isOn) return true;
        return false;
    }

    /// <summary>The members that are on, in registration order (a lazy sequence).</summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i].isOn) yield return _toggles[i];
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i].isOn) return _toggles[i];
        return null;
    }

    /// <summary>Turns every member off, even where switch-off is not allowed (nothing re-validates afterwards).</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = _allowSwitchOff;
        _allowSwitchOff = true;
        try
        {
            var n = _toggles.Count;
            var copy = ArrayPool<Toggle>.Shared.Rent(n);
            try
            {
                _toggles.CopyTo(copy, 0);
                for (var i = 0; i < n; i++)
                {
                    if (sendCallback) copy[i].isOn = false;
                    else copy[i].SetIsOnWithoutNotify(false);
                }
            }
            finally
            {
                Array.Clear(copy, 0, n);
                ArrayPool<Toggle>.Shared.Return(copy);
            }
        }
        finally
        {
            _allowSwitchOff = old;
        }
    }
}
