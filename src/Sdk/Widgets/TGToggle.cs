using System.Collections;
using Engine;

namespace TorvaneGames.UI;

/// <summary>
/// An on/off control that shows its state with two canvas groups: the on group fades in or out (0.1 s of
/// scaled time) and the off group switches at once. It keeps the toolkit's group rules, and a veto function
/// can refuse the user's clicks and submits.
/// </summary>
public class TGToggle : ToggleBase<TGToggle, TGToggleGroup>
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

    public TGToggle()
        : base("TGToggle.value")
    {
    }

    protected override bool StoredIsOn
    {
        get => m_IsOn;
        set => m_IsOn = value;
    }

    protected override TGToggleGroup? StoredGroup
    {
        get => m_Group;
        set => m_Group = value;
    }

    protected override UiEvent<bool> ValueChanged => onValueChanged;

    protected override bool ShowsInstantly => toggleTransition == ToggleTransition.None;

    protected override void ShowState(bool instant) => PlayEffect(instant);

    protected override bool? EffectShowsOn() => onGroup != null ? !Mathf.Approximately(onGroup.alpha, 0f) : null;

    protected override bool AcceptsUserToggle() => onPredicateToggle == null || onPredicateToggle();

    public void Set(bool value, bool sendCallback) => SetState(value, sendCallback);

    public void SetToggleGroup(TGToggleGroup? newGroup, bool setMemberValue) => JoinGroup(newGroup, setMemberValue);

    public void InternalToggle() => ToggleByUser();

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
}
