using System.Collections;
using Engine;

namespace TorvaneGames.UI;

/// <summary>
/// An on/off control that shows its state with two canvas groups: the on group fades in or out (0.1 s of
/// scaled time) and the off group switches at once. It keeps the toolkit's group rules, and a veto function
/// can refuse the user's clicks and submits.
/// </summary>
public class TGToggle : Selectable, IPointerClickHandler, ISubmitHandler, ICanvasElement, IGroupToggle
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

    private const float FadeDuration = 0.1f;

    [SerializeField] public ToggleTransition toggleTransition = ToggleTransition.Fade;
    [SerializeField] public CanvasGroup? onGroup;
    [SerializeField] public CanvasGroup? offGroup;
    [SerializeField] private TGToggleGroup? m_Group;
    private Coroutine? _fade;
    [SerializeField] public ToggleEvent onValueChanged = new();
    [SerializeField] private bool m_IsOn;

    /// <summary>Refuses user clicks and submits when it returns false.</summary>
    public Func<bool>? onPredicateToggle;

    public bool isOn
    {
        get => m_IsOn;
        set => Set(value, true);
    }

    public void SetIsOnWithoutNotify(bool value) => Set(value, false);

    public TGToggleGroup? group
    {
        get => m_Group;
        set
        {
            SetToggleGroup(value, true);
            PlayEffect(true);
        }
    }

    public void Set(bool value, bool sendCallback)
    {
        if (m_IsOn == value) return;
        m_IsOn = value;
        var g = m_Group;
        if (g != null && g.IsActive() && IsActive())
        {
            if (m_IsOn)
            {
                g.NotifyToggleOn(this, sendCallback);
            }
            else if (!g.AnyTogglesOn() && !g.allowSwitchOff)
            {
                m_IsOn = true;
                g.NotifyToggleOn(this, sendCallback);
            }
        }
        PlayEffect(toggleTransition == ToggleTransition.None);
        if (sendCallback)
        {
            UiProfiler.AddMarker("TGToggle.value", this);
            onValueChanged.Invoke(m_IsOn);
        }
    }

    public void PlayEffect(bool instant)
    {
        if (onGroup == null) return;
        if (offGroup != null) offGroup.alpha = m_IsOn ? 0f : 1f;
        if (_fade != null)
        {
            StopCoroutine(_fade);
            _fade = null;
        }
        // An inactive toggle runs no routine: its on group follows when it is enabled again.
        if (!gameObject.activeInHierarchy) return;
        var routine = StartCoroutine(CrossFadeAlpha(m_IsOn ? 1f : 0f, instant ? 0f : FadeDuration));
        if (!routine.IsDone) _fade = routine;
    }

    /// <summary>Fades the on group from where it stands to the end value; exact at the end.</summary>
    public IEnumerator CrossFadeAlpha(float endValue, float duration)
    {
        var from = onGroup != null ? onGroup.alpha : endValue;
        var elapsed = 0f;
        while (true)
        {
            if (onGroup == null)
            {
                _fade = null;
                yield break;
            }
            if (elapsed >= duration)
            {
                onGroup.alpha = endValue;
                _fade = null;
                yield break;
            }
            elapsed += Time.deltaTime;
            onGroup.alpha = Mathf.Lerp(from, endValue, Mathf.Clamp01(elapsed / duration));
            yield return null;
        }
    }

    public void SetToggleGroup(TGToggleGroup? newGroup, bool setMemberValue)
    {
        if (m_Group != null) m_Group.UnregisterToggle(this);
        if (setMemberValue) m_Group = newGroup;
        if (newGroup != null && IsActive()) newGroup.RegisterToggle(this);
        if (newGroup != null && m_IsOn && IsActive()) newGroup.NotifyToggleOn(this, true);
    }

    public void InternalToggle()
    {
        if (!IsActive() || !IsInteractable()) return;
        if (onPredicateToggle != null && !onPredicateToggle()) return;
        Set(!m_IsOn, true);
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
        SetToggleGroup(m_Group, false);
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
        if (m_Group != null) m_Group.EnsureValidState();
        base.OnDestroy();
    }

    protected override void OnDidApplyAnimationProperties()
    {
        // An animation may have faded the on group: take the state it shows, then go back through Set so that
        // the group rules, the effect and the event follow.
        if (onGroup != null)
        {
            var shown = !Mathf.Approximately(onGroup.alpha, 0f);
            if (m_IsOn != shown)
            {
                m_IsOn = shown;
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
