/*
 * Turns a stored number into the anchors of a fill and a handle, and pointer positions back into
 * that number. Writes to the value, its fraction or its range go through Set, which clamps,
 * rounds, stores, redraws and then notifies. UpdateVisuals maps the fraction to anchors along the
 * axis and end that the direction selects. A left press or drag runs UpdateDrag, which measures
 * the pointer inside the parent of the handle or fill and assigns the result to normalizedValue.
 * Deserialized fields bypass the setters, so OnEnable settles value and visuals again.
 */
namespace Engine;

/// <summary>
/// A value between <see cref="minValue"/> and <see cref="maxValue"/>: every value set is clamped to the range
/// and, with <see cref="wholeNumbers"/>, rounded (halves to even); <see cref="onValueChanged"/> runs only when
/// the stored value really changes. Dragging along the fill or handle area sets the value.
/// </summary>
public class Slider : Selectable, IDragHandler, IInitializePotentialDragHandler, ICanvasElement
{
    /// <summary>
    /// The side named first is where minValue lies; Axis and ReverseValue split each member into an
    /// axis index and a flip.
    /// </summary>
    public enum Direction
    {
        LeftToRight = 0,
        RightToLeft = 1,
        BottomToTop = 2,
        TopToBottom = 3,
    }

    [Serializable]
    public class SliderEvent : UiEvent<float>
    {
    }

    [SerializeField] private RectTransform? _fillRect;
    [SerializeField] private RectTransform? _handleRect;
    [SerializeField] private Direction _direction = Direction.LeftToRight;
    [SerializeField] private float _minValue;
    [SerializeField] private float _maxValue = 1f;
    [SerializeField] private bool _wholeNumbers;
    [SerializeField] private float _value;
    [SerializeField] private SliderEvent _onValueChanged = new();

    public RectTransform? fillRect
    {
        get => _fillRect;
        set
        {
            _fillRect = value;
            UpdateVisuals();
        }
    }

    public RectTransform? handleRect
    {
        get => _handleRect;
        set
        {
            _handleRect = value;
            UpdateVisuals();
        }
    }

    public Direction direction
    {
        get => _direction;
        set
        {
            _direction = value;
            UpdateVisuals();
        }
    }

    /// <summary>Changing the range clamps the value again (and reports it when that changes it).</summary>
    public float minValue
    {
        get => _minValue;
        set
        {
            if (_minValue == value) return;
            _minValue = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public float maxValue
    {
        get => _maxValue;
        set
        {
            if (_maxValue == value) return;
            _maxValue = value;
            // Pushes the old value through the new range: 8 in 0..10 becomes 5, with a callback,
            // when the maximum drops to 5.
            Set(_value, true);
            // Needed even when Set returned early: 5 is half of 0..10 but a quarter of 0..20, so
            // the visuals move while the value stays.
            UpdateVisuals();
        }
    }

    public bool wholeNumbers
    {
        get => _wholeNumbers;
        set
        {
            if (_wholeNumbers == value) return;
            _wholeNumbers = value;
            Set(_value, true);
            UpdateVisuals();
        }
    }

    public virtual float value
    {
        // Rounds on reading as well, since a deserialized _value is not rounded until OnEnable has
        // passed it through Set.
        get => _wholeNumbers ? Mathf.Round(_value) : _value;
        set => Set(value, true);
    }

    /// <summary>The value as a fraction of the range (0 when the range is empty).</summary>
    public float normalizedValue
    {
        get => Mathf.Approximately(_minValue, _maxValue) ? 0f : Mathf.InverseLerp(_minValue, _maxValue, value);
        // Here value is the incoming fraction, so this.value is needed to reach the property. With
        // whole numbers in 0..10, 0.26 becomes 2.6 and is stored as 3.
        set => this.value = Mathf.Lerp(_minValue, _maxValue, value);
    }

    public SliderEvent onValueChanged
    {
        get => _onValueChanged;
        // Null is replaced by an empty event, so Set can invoke it without a test.
        set => _onValueChanged = value ?? new SliderEvent();
    }

    public virtual void SetValueWithoutNotify(float input) => Set(input, false);

    private float ClampValue(float input)
    {
        var v = Mathf.Clamp(input, _minValue, _maxValue);
        if (_wholeNumbers) v = Mathf.Round(v);
        return v;
    }

    protected virtual void Set(float input, bool sendCallback = true)
    {
        var newValue = ClampValue(input);
        // Compared after clamping, so setting 12 on a 0..10 slider already at 10 neither redraws
        // nor notifies.
        if (_value == newValue) return;
        // Stored and drawn before the callback, so a listener that reads the value sees the new
        // one.
        _value = newValue;
        UpdateVisuals();
        if (sendCallback)
        {
            UiProfiler.AddMarker("Slider.value", this);
            _onValueChanged.Invoke(newValue);
        }
    }

    private int Axis => _direction is Direction.LeftToRight or Direction.RightToLeft ? 0 : 1;

    private bool ReverseValue => _direction is Direction.RightToLeft or Direction.TopToBottom;

    protected override void OnEnable()
    {
        base.OnEnable();
        Set(_value, false);
        // Set skips the redraw when the stored value was already in range, so the anchors are
        // written here regardless.
        UpdateVisuals();
    }

    /// <summary>Moves the fill's far edge and the handle to the value.</summary>
    private void UpdateVisuals()
    {
        var axis = Axis;
        var n = normalizedValue;
        // A destroyed rect is still a non-null reference, so both tests are needed.
        if (_fillRect is not null && !_fillRect._destroyed)
        {
            var fillImage = _fillRect._gameObject.GetComponent<Image>();
            var anchorMin = Vector2.zero;
            var anchorMax = Vector2.one;
            if (fillImage is not null && fillImage.type == Image.Type.Filled)
            {
                // A Filled image cuts itself, so its rect keeps spanning the whole parent and the
                // direction plays no part.
                fillImage.fillAmount = n;
            }
            else if (ReverseValue)
            {
                // Reversed, the fill grows from the far end: at 0.25 it spans 0.75 to 1 instead of
                // 0 to 0.25.
                anchorMin[axis] = 1f - n;
            }
            else
            {
                anchorMax[axis] = n;
            }
            _fillRect.anchorMin = anchorMin;
            _fillRect.anchorMax = anchorMax;
        }
        if (_handleRect is not null && !_handleRect._destroyed)
        {
            var anchorMin = Vector2.zero;
            var anchorMax = Vector2.one;
            var at = ReverseValue ? 1f - n : n;
            // Equal anchors pin the handle to one point on the axis while it still stretches
            // across the other.
            anchorMin[axis] = at;
            anchorMax[axis] = at;
            _handleRect.anchorMin = anchorMin;
            _handleRect.anchorMax = anchorMax;
        }
    }

    private RectTransform? ClickRect()
    {
        // The parent is measured because the anchors are fractions of it; the handle itself moves
        // with the value and would give no fixed scale.
        if (_handleRect is not null && !_handleRect._destroyed && _handleRect._parent is RectTransform h) return h;
        if (_fillRect is not null && !_fillRect._destroyed && _fillRect._parent is RectTransform f) return f;
        return null;
    }

    private void UpdateDrag(PointerEventData eventData)
    {
        var clickRect = ClickRect();
        if (clickRect is null) return;
        var axis = Axis;
        var r = clickRect.rect;
        var length = r.size[axis];
        // An empty rect would make the division below meaningless, so the value stays as it is.
        if (length <= 0f) return;
        var local = UiLayout.ScreenToLocal(clickRect, eventData.position) - r.position;
        // 50 along a length of 200 gives 0.25, or 0.75 when reversed; a pointer beyond either end
        // holds the value at that end.
        var v = Mathf.Clamp01(local[axis] / length);
        normalizedValue = ReverseValue ? 1f - v : v;
    }

    private bool MayDrag(PointerEventData eventData)
        => IsActive() && IsInteractable() && eventData.button == PointerEventData.InputButton.Left;

    public override void OnPointerDown(PointerEventData eventData)
    {
        // Tested before the base call, so a refused press does not reach Selectable's handling
        // either.
        if (!MayDrag(eventData)) return;
        base.OnPointerDown(eventData);
        UpdateDrag(eventData);
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        // Tested on each event, so a slider made non-interactable in mid-drag stops following the
        // pointer.
        if (!MayDrag(eventData)) return;
        UpdateDrag(eventData);
    }

    /// <summary>A slider follows the pointer at once: no drag threshold.</summary>
    public virtual void OnInitializePotentialDrag(PointerEventData eventData) => eventData.useDragThreshold = false;

    /// <summary>
    /// Nothing to do in the canvas passes: UpdateVisuals writes the anchors at the moment of
    /// change.
    /// </summary>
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
