namespace Engine;

/// <summary>
/// Base of the controls that take input: the interactable flag (which every enclosing canvas group must allow
/// too), the five selection states and their look through the target graphic (colour tint, sprite swap or an
/// animation trigger). The state follows the pointer and the selection: disabled when not interactable, else
/// pressed while the pointer is down on it, else selected, else highlighted while the pointer is inside, else
/// normal.
/// </summary>
[DisallowMultipleComponent]
public class Selectable : UIBehaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
        SpriteSwap = 2,
        Animation = 3,
    }

    public enum SelectionState
    {
        Normal = 0,
        Highlighted = 1,
        Pressed = 2,
        Selected = 3,
        Disabled = 4,
    }

    [SerializeField] private Navigation _navigation = Navigation.defaultNavigation;
    [SerializeField] private Transition _transition = Transition.ColorTint;
    [SerializeField] private ColorBlock _colors = ColorBlock.defaultColorBlock;
    [SerializeField] private SpriteState _spriteState;
    [SerializeField] private AnimationTriggers _animationTriggers = new();
    [SerializeField] private bool _interactable = true;
    [SerializeField] private Graphic? _targetGraphic;

    private bool _groupsAllowInteraction = true;

    protected bool isPointerInside { get; set; }
    protected bool isPointerDown { get; set; }
    protected bool hasSelection { get; set; }

    public Navigation navigation
    {
        get => _navigation;
        set
        {
            _navigation = value;
            OnSetProperty();
        }
    }

    public Transition transition
    {
        get => _transition;
        set
        {
            if (_transition == value) return;
            _transition = value;
            OnSetProperty();
        }
    }

    public ColorBlock colors
    {
        get => _colors;
        set
        {
            if (_colors == value) return;
            _colors = value;
            OnSetProperty();
        }
    }

    public SpriteState spriteState
    {
        get => _spriteState;
        set
        {
            if (_spriteState.Equals(value)) return;
            _spriteState = value;
            OnSetProperty();
        }
    }

    public AnimationTriggers animationTriggers
    {
        get => _animationTriggers;
        set
        {
            _animationTriggers = value ?? new AnimationTriggers();
            OnSetProperty();
        }
    }

    /// <summary>The graphic the transition tints or swaps (the graphic on the same object unless set).</summary>
    public Graphic? targetGraphic
    {
        get => _targetGraphic;
        set
        {
            if (ReferenceEquals(_targetGraphic, value)) return;
            _targetGraphic = value;
            OnSetProperty();
        }
    }

    /// <summary>The control's own flag; see <see cref="IsInteractable"/> for the whole test.</summary>
    public bool interactable
    {
        get => _interactable;
        set
        {
            if (_interactable == value) return;
            _interactable = value;
            if (!value)
            {
                var es = EventSystem.current;
                if (es != null && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
            }
            OnSetProperty();
        }
    }

    /// <summary>The target graphic as an image (sprite swap), or none.</summary>
    public Image? image
    {
        get => _targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>The state the control shows now.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (isPointerDown) return SelectionState.Pressed;
            if (hasSelection) return SelectionState.Selected;
            if (isPointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>Its own flag is set and every enclosing canvas group allows interaction.</summary>
    public virtual bool IsInteractable() => _interactable && ParentGroupsAllowInteraction();

    private bool ParentGroupsAllowInteraction()
    {
        for (var t = transform; t is not null; t = t._parent)
        {
            var comps = t._gameObject._components;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup g || !g.enabled || g._destroyed) continue;
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        return true;
    }

    protected override void Awake()
    {
        if (_targetGraphic is null) _targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        _groupsAllowInteraction = ParentGroupsAllowInteraction();
        var es = EventSystem.current;
        if (es != null && es.currentSelectedGameObject == gameObject) hasSelection = true;
        isPointerDown = false;
        DoStateTransition(currentSelectionState, true);
    }

    protected override void OnDisable() => InstantClearState();

    protected override void OnCanvasGroupChanged()
    {
        var allowed = ParentGroupsAllowInteraction();
        if (allowed == _groupsAllowInteraction) return;
        _groupsAllowInteraction = allowed;
        OnSetProperty();
    }

    protected override void OnDidApplyAnimationProperties() => OnSetProperty();

    private void OnSetProperty()
    {
        if (!isActiveAndEnabled) return;
        DoStateTransition(currentSelectionState, false);
    }

    /// <summary>Back to rest at once: no pointer, no selection, white tint, own sprite.</summary>
    protected virtual void InstantClearState()
    {
        isPointerInside = false;
        isPointerDown = false;
        hasSelection = false;
        switch (_transition)
        {
            case Transition.ColorTint:
                StartColorTween(Color.white, true);
                break;
            case Transition.SpriteSwap:
                DoSpriteSwap(null);
                break;
            case Transition.Animation:
                TriggerAnimation(_animationTriggers.normalTrigger);
                break;
        }
    }

    /// <summary>Shows a state through the transition: a tint, a sprite or an animation trigger.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        if (!gameObject.activeInHierarchy) return;
        Color tint;
        Sprite? sprite;
        string trigger;
        switch (state)
        {
            case SelectionState.Normal:
                tint = _colors.normalColor;
                sprite = null;
                trigger = _animationTriggers.normalTrigger;
                break;
            case SelectionState.Highlighted:
                tint = _colors.highlightedColor;
                sprite = _spriteState.highlightedSprite;
                trigger = _animationTriggers.highlightedTrigger;
                break;
            case SelectionState.Pressed:
                tint = _colors.pressedColor;
                sprite = _spriteState.pressedSprite;
                trigger = _animationTriggers.pressedTrigger;
                break;
            case SelectionState.Selected:
                tint = _colors.selectedColor;
                sprite = _spriteState.selectedSprite;
                trigger = _animationTriggers.selectedTrigger;
                break;
            case SelectionState.Disabled:
                tint = _colors.disabledColor;
                sprite = _spriteState.disabledSprite;
                trigger = _animationTriggers.disabledTrigger;
                break;
            default:
                tint = Color.black;
                sprite = null;
                trigger = "";
                break;
        }
        switch (_transition)
        {
            case Transition.ColorTint:
                StartColorTween(tint * _colors.colorMultiplier, instant);
                break;
            case Transition.SpriteSwap:
                DoSpriteSwap(sprite);
                break;
            case Transition.Animation:
                TriggerAnimation(trigger);
                break;
        }
    }

    private void StartColorTween(Color targetColor, bool instant)
    {
        if (_targetGraphic is null || _targetGraphic._destroyed) return;
        _targetGraphic.CrossFadeColor(targetColor, instant ? 0f : _colors.fadeDuration, true, true);
    }

    private void DoSpriteSwap(Sprite? newSprite)
    {
        var img = image;
        if (img is null || img._destroyed) return;
        img.overrideSprite = newSprite;
    }

    /// <summary>Fires the state's trigger on the animator of the target (or of this object).</summary>
    private void TriggerAnimation(string trigger)
    {
        lastAnimationTrigger = trigger;
        if (string.IsNullOrEmpty(trigger)) return;
        var animator = GetComponent<Animator>();
        if (animator is null || !animator.isActiveAndEnabled || animator.runtimeAnimatorController is null) return;
        animator.SetTrigger(trigger);
    }

    /// <summary>The last trigger the animation transition fired.</summary>
    public string? lastAnimationTrigger { get; private set; }

    // ---- navigation (explicit links only) ------------------------------------------------------------------

    public virtual Selectable? FindSelectableOnLeft() => _navigation.mode == Navigation.Mode.Explicit ? _navigation.selectOnLeft : null;

    public virtual Selectable? FindSelectableOnRight() => _navigation.mode == Navigation.Mode.Explicit ? _navigation.selectOnRight : null;

    public virtual Selectable? FindSelectableOnUp() => _navigation.mode == Navigation.Mode.Explicit ? _navigation.selectOnUp : null;

    public virtual Selectable? FindSelectableOnDown() => _navigation.mode == Navigation.Mode.Explicit ? _navigation.selectOnDown : null;

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        if (es == null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    protected bool IsHighlighted() => IsActive() && IsInteractable() && isPointerInside && !isPointerDown && !hasSelection;

    protected bool IsPressed() => IsActive() && IsInteractable() && isPointerDown;

    private void EvaluateAndTransitionToSelectionState()
    {
        if (!IsActive() || !IsInteractable()) return;
        DoStateTransition(currentSelectionState, false);
    }

    // ---- pointer and selection handlers --------------------------------------------------------------------

    /// <summary>Primary button only: selects the control (unless navigation is off) and shows it pressed.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsInteractable() && _navigation.mode != Navigation.Mode.None)
        {
            var es = EventSystem.current;
            if (es != null) es.SetSelectedGameObject(gameObject, eventData);
        }
        isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        isPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        isPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        hasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        hasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }
}
