/*
 * Turns three flags, pointer inside, pointer down and selected, together with the interactable
 * test, into one of five states and shows it on a graphic or an animator. Pointer and selection
 * handlers change a flag and go through EvaluateAndTransitionToSelectionState, which leaves a
 * non-interactable control alone; property setters go through OnSetProperty, which can show the
 * disabled look as well. Both end in DoStateTransition, which looks up tint, sprite and trigger
 * for the state and applies the one the transition calls for. OnEnable shows the state without a
 * fade, and OnDisable clears the flags and the look. The smaller types hold the settings that
 * these steps read.
 */
namespace Engine;

/// <summary>The tint of each selection state, a multiplier and the fade time between them.</summary>
[Serializable]
public struct ColorBlock : IEquatable<ColorBlock>
{
    [SerializeField] private Color _normalColor;
    [SerializeField] private Color _highlightedColor;
    [SerializeField] private Color _pressedColor;
    [SerializeField] private Color _selectedColor;
    [SerializeField] private Color _disabledColor;
    [SerializeField] private float _colorMultiplier;
    [SerializeField] private float _fadeDuration;

    public Color normalColor
    {
        readonly get => _normalColor;
        set => _normalColor = value;
    }

    public Color highlightedColor
    {
        readonly get => _highlightedColor;
        set => _highlightedColor = value;
    }

    public Color pressedColor
    {
        readonly get => _pressedColor;
        set => _pressedColor = value;
    }

    public Color selectedColor
    {
        readonly get => _selectedColor;
        set => _selectedColor = value;
    }

    public Color disabledColor
    {
        readonly get => _disabledColor;
        set => _disabledColor = value;
    }

    /// <summary>Each state's colour is multiplied by this (1 to 5).</summary>
    public float colorMultiplier
    {
        readonly get => _colorMultiplier;
        set => _colorMultiplier = value;
    }

    /// <summary>Seconds of unscaled time that a state change takes.</summary>
    public float fadeDuration
    {
        readonly get => _fadeDuration;
        set => _fadeDuration = value;
    }

    /// <summary>
    /// Start from this rather than a plain default value, whose zeroed fields give fully
    /// transparent colours and a multiplier of 0. The byte values become fractions: 245 is about
    /// 0.96, 200 about 0.78, and the disabled alpha of 128 about 0.5.
    /// </summary>
    public static ColorBlock defaultColorBlock => new()
    {
        _normalColor = new Color32(255, 255, 255, 255),
        _highlightedColor = new Color32(245, 245, 245, 255),
        _pressedColor = new Color32(200, 200, 200, 255),
        _selectedColor = new Color32(245, 245, 245, 255),
        _disabledColor = new Color32(200, 200, 200, 128),
        _colorMultiplier = 1f,
        _fadeDuration = 0.1f,
    };

    /// <summary>
    /// Compares colours, multiplier and fade time by value, which lets the colors setter of
    /// Selectable ignore an assignment that changes nothing.
    /// </summary>
    public readonly bool Equals(ColorBlock other)
        => _normalColor == other._normalColor && _highlightedColor == other._highlightedColor && _pressedColor == other._pressedColor
           && _selectedColor == other._selectedColor && _disabledColor == other._disabledColor
           && _colorMultiplier == other._colorMultiplier && _fadeDuration == other._fadeDuration;

    public override readonly bool Equals(object? obj) => obj is ColorBlock b && Equals(b);

    public override readonly int GetHashCode() => HashCode.Combine(_normalColor, _highlightedColor, _pressedColor, _selectedColor, _disabledColor, _colorMultiplier, _fadeDuration);

    public static bool operator ==(ColorBlock a, ColorBlock b) => a.Equals(b);

    public static bool operator !=(ColorBlock a, ColorBlock b) => !a.Equals(b);
}

/// <summary>The sprites of the sprite-swap transition (none keeps the image's own sprite).</summary>
[Serializable]
public struct SpriteState : IEquatable<SpriteState>
{
    [SerializeField] private Sprite? _highlightedSprite;
    [SerializeField] private Sprite? _pressedSprite;
    [SerializeField] private Sprite? _selectedSprite;
    [SerializeField] private Sprite? _disabledSprite;

    public Sprite? highlightedSprite
    {
        readonly get => _highlightedSprite;
        set => _highlightedSprite = value;
    }

    public Sprite? pressedSprite
    {
        readonly get => _pressedSprite;
        set => _pressedSprite = value;
    }

    public Sprite? selectedSprite
    {
        readonly get => _selectedSprite;
        set => _selectedSprite = value;
    }

    public Sprite? disabledSprite
    {
        readonly get => _disabledSprite;
        set => _disabledSprite = value;
    }

    /// <summary>
    /// Sprites are compared by reference, so two separate sprites with the same picture count as
    /// different and two unset ones as equal.
    /// </summary>
    public readonly bool Equals(SpriteState other)
        => ReferenceEquals(_highlightedSprite, other._highlightedSprite) && ReferenceEquals(_pressedSprite, other._pressedSprite)
           && ReferenceEquals(_selectedSprite, other._selectedSprite) && ReferenceEquals(_disabledSprite, other._disabledSprite);

    public override readonly bool Equals(object? obj) => obj is SpriteState s && Equals(s);

    public override readonly int GetHashCode() => HashCode.Combine(_highlightedSprite, _pressedSprite, _selectedSprite, _disabledSprite);

    public static bool operator ==(SpriteState a, SpriteState b) => a.Equals(b);

    public static bool operator !=(SpriteState a, SpriteState b) => !a.Equals(b);
}

/// <summary>The trigger names of the animation transition.</summary>
[Serializable]
public class AnimationTriggers
{
    /// <summary>
    /// These must match trigger parameters in the animator's controller. An empty name is allowed
    /// and fires nothing for that state.
    /// </summary>
    [SerializeField] private string _normalTrigger = "Normal";
    [SerializeField] private string _highlightedTrigger = "Highlighted";
    [SerializeField] private string _pressedTrigger = "Pressed";
    [SerializeField] private string _selectedTrigger = "Selected";
    [SerializeField] private string _disabledTrigger = "Disabled";

    public string normalTrigger
    {
        get => _normalTrigger;
        set => _normalTrigger = value;
    }

    public string highlightedTrigger
    {
        get => _highlightedTrigger;
        set => _highlightedTrigger = value;
    }

    public string pressedTrigger
    {
        get => _pressedTrigger;
        set => _pressedTrigger = value;
    }

    public string selectedTrigger
    {
        get => _selectedTrigger;
        set => _selectedTrigger = value;
    }

    public string disabledTrigger
    {
        get => _disabledTrigger;
        set => _disabledTrigger = value;
    }
}

/// <summary>
/// Keyboard and controller navigation between selectables. Kept as data: only explicit links are followed;
/// there is no automatic search and no move events.
/// </summary>
[Serializable]
public struct Navigation : IEquatable<Navigation>
{
    /// <summary>
    /// Automatic is Horizontal and Vertical together (1 + 2 = 3), while Explicit has its own bit.
    /// The code tests for Explicit by equality, so a mix such as Explicit with Horizontal (5) does
    /// not count as explicit.
    /// </summary>
    [Flags]
    public enum Mode
    {
        None = 0,
        Horizontal = 1,
        Vertical = 2,
        Automatic = 3,
        Explicit = 4,
    }

    [SerializeField] private Mode _mode;
    [SerializeField] private bool _wrapAround;
    [SerializeField] private Selectable? _selectOnUp;
    [SerializeField] private Selectable? _selectOnDown;
    [SerializeField] private Selectable? _selectOnLeft;
    [SerializeField] private Selectable? _selectOnRight;

    public Mode mode
    {
        readonly get => _mode;
        set => _mode = value;
    }

    public bool wrapAround
    {
        readonly get => _wrapAround;
        set => _wrapAround = value;
    }

    public Selectable? selectOnUp
    {
        readonly get => _selectOnUp;
        set => _selectOnUp = value;
    }

    public Selectable? selectOnDown
    {
        readonly get => _selectOnDown;
        set => _selectOnDown = value;
    }

    public Selectable? selectOnLeft
    {
        readonly get => _selectOnLeft;
        set => _selectOnLeft = value;
    }

    public Selectable? selectOnRight
    {
        readonly get => _selectOnRight;
        set => _selectOnRight = value;
    }

    /// <summary>
    /// A plain default value would have mode None, which also keeps OnPointerDown from selecting
    /// the control. Automatic allows that selection, though the Find methods return null for it.
    /// </summary>
    public static Navigation defaultNavigation => new() { _mode = Mode.Automatic };

    /// <summary>
    /// Links are compared by reference: the same four controls must be linked, not merely similar
    /// ones.
    /// </summary>
    public readonly bool Equals(Navigation other)
        => _mode == other._mode && _wrapAround == other._wrapAround && ReferenceEquals(_selectOnUp, other._selectOnUp)
           && ReferenceEquals(_selectOnDown, other._selectOnDown) && ReferenceEquals(_selectOnLeft, other._selectOnLeft)
           && ReferenceEquals(_selectOnRight, other._selectOnRight);

    public override readonly bool Equals(object? obj) => obj is Navigation n && Equals(n);

    public override readonly int GetHashCode() => HashCode.Combine(_mode, _wrapAround, _selectOnUp, _selectOnDown, _selectOnLeft, _selectOnRight);

    public static bool operator ==(Navigation a, Navigation b) => a.Equals(b);

    public static bool operator !=(Navigation a, Navigation b) => !a.Equals(b);
}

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
    /// <summary>
    /// None matches no case in the switches below, so the state is still tracked but nothing is
    /// drawn for it.
    /// </summary>
    public enum Transition
    {
        None = 0,
        ColorTint = 1,
        SpriteSwap = 2,
        Animation = 3,
    }

    /// <summary>
    /// The numbers are no ranking; which state wins is decided by the order of the tests in
    /// currentSelectionState.
    /// </summary>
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

    /// <summary>
    /// The last answer of the group walk, kept so that OnCanvasGroupChanged can tell whether
    /// anything changed. IsInteractable does not read it but walks the groups afresh.
    /// </summary>
    private bool _groupsAllowInteraction = true;

    /// <summary>
    /// The handlers keep these three flags up to date even while the control is not interactable,
    /// so the right state appears when it becomes interactable again.
    /// </summary>
    protected bool isPointerInside { get; set; }
    protected bool isPointerDown { get; set; }
    protected bool hasSelection { get; set; }

    public Navigation navigation
    {
        get => _navigation;
        set
        {
            _navigation = value;
            // Unlike most setters here, this one has no equality test, so assigning the same value
            // also shows the current state again.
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
            // Null becomes a set with the default names, so reading a trigger never meets a
            // missing object. Since this is a class, changing a name inside it bypasses the setter
            // and takes effect at the next transition.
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
            // A test by reference; assigning the graphic already in use starts no new transition.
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
                // A control that can't be used gives up the selection, but one selected elsewhere
                // is left alone. The flag is already false here, so an OnDeselect raised by this
                // call starts no transition, and OnSetProperty below shows the disabled look once.
                if (es != null && es.currentSelectedGameObject == gameObject) es.SetSelectedGameObject(null);
            }
            OnSetProperty();
        }
    }

    /// <summary>The target graphic as an image (sprite swap), or none.</summary>
    public Image? image
    {
        // Null when the target is some other kind of graphic, in which case DoSpriteSwap does
        // nothing.
        get => _targetGraphic as Image;
        set => targetGraphic = value;
    }

    /// <summary>The state the control shows now.</summary>
    public SelectionState currentSelectionState
    {
        get
        {
            // The first test that holds wins. A control that is hovered, selected and held gives
            // Pressed; on release it gives Selected, although the pointer is still inside; once
            // deselected it gives Highlighted.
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
        // The walk starts at this object itself, so a group beside the control counts too, and it
        // goes up to the root unless a group ends it.
        for (var t = transform; t is not null; t = t._parent)
        {
            var comps = t._gameObject._components;
            for (var i = 0; i < comps.Count; i++)
            {
                // Disabled and destroyed groups are passed over as if they were absent.
                if (comps[i] is not CanvasGroup g || !g.enabled || g._destroyed) continue;
                // Tested before ignoreParentGroups, so a group that blocks interaction does so
                // even if it ignores its parents. One that allows it and ignores its parents ends
                // the walk, and blocking groups further up no longer matter.
                if (!g.interactable) return false;
                if (g.ignoreParentGroups) return true;
            }
        }
        // Reached when no group objected, which includes having no groups at all.
        return true;
    }

    protected override void Awake()
    {
        // Fills in a missing target only; one that has been set is kept, even if it sits on
        // another object.
        if (_targetGraphic is null) _targetGraphic = GetComponent<Graphic>();
    }

    protected override void OnEnable()
    {
        // Taken afresh, because groups may have changed while the control was disabled, and
        // OnCanvasGroupChanged compares against this value.
        _groupsAllowInteraction = ParentGroupsAllowInteraction();
        var es = EventSystem.current;
        // OnDisable cleared the flag, yet the event system may still hold this object as selected,
        // so it is asked again.
        if (es != null && es.currentSelectedGameObject == gameObject) hasSelection = true;
        // A press from before does not carry over, as its release may have gone unseen. The state
        // is then shown at once, so the control does not appear in an old tint and fade from it.
        isPointerDown = false;
        DoStateTransition(currentSelectionState, true);
    }

    protected override void OnDisable() => InstantClearState();

    protected override void OnCanvasGroupChanged()
    {
        var allowed = ParentGroupsAllowInteraction();
        // A change that leaves the overall answer as it was, such as one in a group above another
        // that already blocks, must not restart the fade or fire the trigger again.
        if (allowed == _groupsAllowInteraction) return;
        _groupsAllowInteraction = allowed;
        OnSetProperty();
    }

    /// <summary>
    /// An animation can write the fields without passing through the setters, so the current state
    /// is shown again from whatever they now hold.
    /// </summary>
    protected override void OnDidApplyAnimationProperties() => OnSetProperty();

    private void OnSetProperty()
    {
        // Changes made while inactive are just stored, because OnEnable shows the state that
        // results from them.
        if (!isActiveAndEnabled) return;
        DoStateTransition(currentSelectionState, false);
    }

    /// <summary>Back to rest at once: no pointer, no selection, white tint, own sprite.</summary>
    protected virtual void InstantClearState()
    {
        isPointerInside = false;
        isPointerDown = false;
        hasSelection = false;
        // Does not go through DoStateTransition, which returns early on an inactive object and
        // would apply normalColor instead of the neutral white.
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
        // An inactive object is left untouched; OnEnable brings its look up to date later.
        if (!gameObject.activeInHierarchy) return;
        Color tint;
        Sprite? sprite;
        string trigger;
        switch (state)
        {
            case SelectionState.Normal:
                tint = _colors.normalColor;
                // Normal has no sprite of its own: null removes the override, so the image shows
                // its own sprite again.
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
                // currentSelectionState gives just the five states above, so this covers a value
                // out of range passed by a subclass. The empty trigger fires nothing.
                tint = Color.black;
                sprite = null;
                trigger = "";
                break;
        }
        switch (_transition)
        {
            case Transition.ColorTint:
                // The multiplier can lift a tint above 1: grey at 200 of 255, about 0.78, becomes
                // about 1.57 at a multiplier of 2.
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
        // Instant means a duration of zero. The two flags make the fade run on unscaled time, so
        // it works while the game is paused, and include alpha, which the half-transparent
        // disabled colour depends on.
        _targetGraphic.CrossFadeColor(targetColor, instant ? 0f : _colors.fadeDuration, true, true);
    }

    private void DoSpriteSwap(Sprite? newSprite)
    {
        var img = image;
        if (img is null || img._destroyed) return;
        // Sets the override and leaves the image's own sprite alone, which is why null is enough
        // to undo a swap.
        img.overrideSprite = newSprite;
    }

    /// <summary>Fires the state's trigger on the animator of the target (or of this object).</summary>
    private void TriggerAnimation(string trigger)
    {
        // Recorded before the tests below, so lastAnimationTrigger shows the requested name even
        // when there is no animator to receive it.
        lastAnimationTrigger = trigger;
        if (string.IsNullOrEmpty(trigger)) return;
        var animator = GetComponent<Animator>();
        // An animator that is missing, switched off or without a controller cannot act on a
        // trigger, so the request ends here.
        if (animator is null || !animator.isActiveAndEnabled || animator.runtimeAnimatorController is null) return;
        animator.SetTrigger(trigger);
    }

    /// <summary>The last trigger the animation transition fired.</summary>
    public string? lastAnimationTrigger { get; private set; }

    // ---- navigation (explicit links only) ------------------------------------------------------------------

    public virtual Selectable? FindSelectableOnLeft() => _navigation.mode == Navigation.Mode.Explicit ? _navigation.selectOnLeft : null;

    /// <summary>
    /// Like its three siblings, returns the stored link just when the mode is exactly Explicit.
    /// Under the default Automatic mode the result is null even if links are set, so callers must
    /// expect null.
    /// </summary>
    public virtual Selectable? FindSelectableOnRight() => _navigation.mode == Navigation.Mode.Explicit ? _navigation.selectOnRight : null;

    public virtual Selectable? FindSelectableOnUp() => _navigation.mode == Navigation.Mode.Explicit ? _navigation.selectOnUp : null;

    public virtual Selectable? FindSelectableOnDown() => _navigation.mode == Navigation.Mode.Explicit ? _navigation.selectOnDown : null;

    /// <summary>Makes this the event system's selected object.</summary>
    public virtual void Select()
    {
        var es = EventSystem.current;
        // While the event system is in the middle of changing its selection, the request is
        // dropped, so calling this from a select or deselect handler does not start a nested
        // change.
        if (es == null || es.alreadySelecting) return;
        es.SetSelectedGameObject(gameObject);
    }

    /// <summary>
    /// True when the control is active and currentSelectionState would give Highlighted; being held
    /// or selected rules it out.
    /// </summary>
    protected bool IsHighlighted() => IsActive() && IsInteractable() && isPointerInside && !isPointerDown && !hasSelection;

    /// <summary>
    /// Stays true when the pointer is dragged off the control, since isPointerInside plays no part.
    /// </summary>
    protected bool IsPressed() => IsActive() && IsInteractable() && isPointerDown;

    private void EvaluateAndTransitionToSelectionState()
    {
        // Pointer and selection events cannot alter the look of a disabled control, so nothing is
        // restarted for them. Becoming disabled is shown by OnSetProperty, which has no such test.
        if (!IsActive() || !IsInteractable()) return;
        DoStateTransition(currentSelectionState, false);
    }

    // ---- pointer and selection handlers --------------------------------------------------------------------

    /// <summary>Primary button only: selects the control (unless navigation is off) and shows it pressed.</summary>
    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Selection comes before the pressed flag is set. If OnSelect runs inside this call it
        // shows Selected, and the transition at the end then shows Pressed, so the pressed look is
        // the one that stays.
        if (IsInteractable() && _navigation.mode != Navigation.Mode.None)
        {
            var es = EventSystem.current;
            if (es != null) es.SetSelectedGameObject(gameObject, eventData);
        }
        // Set even when the control is not interactable, so one that is enabled while still held
        // shows Pressed.
        isPointerDown = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The look falls back to Selected, Highlighted or Normal, whichever the remaining flags
        // give.
        isPointerDown = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerEnter(PointerEventData eventData)
    {
        // Changes the look just when the control is neither held nor selected, as those two states
        // outrank Highlighted.
        isPointerInside = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnPointerExit(PointerEventData eventData)
    {
        // A held control keeps its pressed look when the pointer leaves, because isPointerDown is
        // tested first; it stays so until the button is released.
        isPointerInside = false;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnSelect(BaseEventData eventData)
    {
        // If the control is being held at this moment, Pressed stays on show and Selected appears
        // after the release.
        hasSelection = true;
        EvaluateAndTransitionToSelectionState();
    }

    public virtual void OnDeselect(BaseEventData eventData)
    {
        // The look returns to Highlighted if the pointer is still inside and to Normal if not,
        // unless the control is held.
        hasSelection = false;
        EvaluateAndTransitionToSelectionState();
    }
}
