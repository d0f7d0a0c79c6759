/*
 * Moves one RectTransform by writing its anchoredPosition from drag events, wheel events, code
 * that sets a normalized position, and the LateUpdate step that runs inertia and the spring. These
 * paths share the view and content bounds, which UpdateBounds measures in the view's own space;
 * CalculateOffset reads the stored bounds, so they must be fresh when it is called. A drag runs
 * from OnBeginDrag, which stores the starting point, through OnDrag to OnEndDrag, after which
 * LateUpdate carries on with the speed gathered meanwhile. LateUpdate also compares the outcome
 * with the last recorded one and raises onValueChanged.
 */
namespace Engine;

/// <summary>
/// Scrolls its <see cref="content"/> inside its <see cref="viewport"/> (itself when none) by dragging, with
/// inertia after release and, in elastic mode, a spring back past the ends. The content is expected to be a
/// direct child of the viewport. <see cref="normalizedPosition"/> runs 0 (left, bottom) to 1 (right, top) and
/// goes past those ends while the content is pulled beyond them. Movement runs on unscaled time. The wheel moves
/// the content as far as it turned (times <see cref="scrollSensitivity"/>), a list that scrolls one way taking
/// either axis of the wheel, and stops at the ends unless the movement is unrestricted.
/// </summary>
public class ScrollRect : UIBehaviour, IInitializePotentialDragHandler, IBeginDragHandler, IEndDragHandler, IDragHandler, IScrollHandler, ICanvasElement
{
    /// <summary>
    /// Unrestricted makes CalculateOffset return zero, Elastic softens a pull with RubberDelta and
    /// springs back in LateUpdate, and Clamped applies the whole offset at once.
    /// </summary>
    public enum MovementType
    {
        Unrestricted = 0,
        Elastic = 1,
        Clamped = 2,
    }

    [Serializable]
    public class ScrollRectEvent : UiEvent<Vector2>
    {
    }

    [SerializeField] private RectTransform? _content;
    [SerializeField] private bool _horizontal = true;
    [SerializeField] private bool _vertical = true;
    [SerializeField] private MovementType _movementType = MovementType.Elastic;
    /// <summary>
    /// Passed to SmoothDamp as its smoothing time, so a larger value makes the spring back slower.
    /// </summary>
    [SerializeField] private float _elasticity = 0.1f;
    [SerializeField] private bool _inertia = true;
    [SerializeField] private float _decelerationRate = 0.135f;
    [SerializeField] private float _scrollSensitivity = 1f;
    [SerializeField] private RectTransform? _viewport;
    [SerializeField] private ScrollRectEvent _onValueChanged = new();

    private Vector2 _velocity;
    private bool _dragging;
    /// <summary>
    /// Pointer and content positions at the start of a drag. OnDrag works from these two rather
    /// than adding up small steps, so a limited position leaves no error behind.
    /// </summary>
    private Vector2 _pointerStartLocalCursor;
    private Vector2 _contentStartPosition;
    /// <summary>
    /// Bounds in the view's local space as of the last UpdateBounds; they are stale once the
    /// content or view moves by another route.
    /// </summary>
    private Vector2 _viewMin, _viewMax, _contentMin, _contentMax;
    /// <summary>
    /// What LateUpdate recorded when it last saw a change. _prevPosition also serves to measure the
    /// drag speed.
    /// </summary>
    private Vector2 _prevPosition, _prevViewMin, _prevViewMax, _prevContentMin, _prevContentMax;
    private bool _hasPrev;

    public RectTransform? content
    {
        get => _content;
        set => _content = value;
    }

    public bool horizontal
    {
        get => _horizontal;
        set => _horizontal = value;
    }

    public bool vertical
    {
        get => _vertical;
        set => _vertical = value;
    }

    public MovementType movementType
    {
        get => _movementType;
        set => _movementType = value;
    }

    public float elasticity
    {
        get => _elasticity;
        set => _elasticity = value;
    }

    public bool inertia
    {
        get => _inertia;
        set => _inertia = value;
    }

    /// <summary>The share of velocity kept after one second.</summary>
    public float decelerationRate
    {
        get => _decelerationRate;
        set => _decelerationRate = value;
    }

    public float scrollSensitivity
    {
        get => _scrollSensitivity;
        set => _scrollSensitivity = value;
    }

    public RectTransform? viewport
    {
        get => _viewport;
        set => _viewport = value;
    }

    public ScrollRectEvent onValueChanged
    {
        get => _onValueChanged;
        // Null becomes an empty event, so LateUpdate can invoke it without a test.
        set => _onValueChanged = value ?? new ScrollRectEvent();
    }

    /// <summary>Content units per second.</summary>
    public Vector2 velocity
    {
        get => _velocity;
        set => _velocity = value;
    }

    public bool isDragging => _dragging;

    /// <summary>
    /// An unset or destroyed viewport falls back to this object's own transform, which must then be
    /// a RectTransform or the cast throws.
    /// </summary>
    protected RectTransform viewRect => _viewport is not null && !_viewport._destroyed ? _viewport : (RectTransform)transform;

    /// <summary>
    /// Clears the speed alone: elastic content lying past an end is still pulled back by the next
    /// LateUpdate, because its offset is not zero.
    /// </summary>
    public void StopMovement() => _velocity = Vector2.zero;

    public Vector2 normalizedPosition
    {
        get => new(horizontalNormalizedPosition, verticalNormalizedPosition);
        set
        {
            SetNormalizedPosition(value.x, 0);
            SetNormalizedPosition(value.y, 1);
        }
    }

    public float horizontalNormalizedPosition
    {
        get => NormalizedPosition(0);
        set => SetNormalizedPosition(value, 0);
    }

    public float verticalNormalizedPosition
    {
        get => NormalizedPosition(1);
        set => SetNormalizedPosition(value, 1);
    }

    private float NormalizedPosition(int axis)
    {
        UpdateBounds();
        var contentSize = _contentMax[axis] - _contentMin[axis];
        var viewSize = _viewMax[axis] - _viewMin[axis];
        // UpdateBounds widens small content to the view's size, so the division below would be by
        // zero here. The answer is then one of the two ends, depending on which side the content's
        // lower edge lies.
        if (contentSize <= viewSize || Mathf.Approximately(contentSize, viewSize)) return _viewMin[axis] > _contentMin[axis] ? 1f : 0f;
        // With the view at 0 to 100 and the content at -100 to 300, this is (0 + 100) / (400 -
        // 100), about 0.33.
        return (_viewMin[axis] - _contentMin[axis]) / (contentSize - viewSize);
    }

    protected virtual void SetNormalizedPosition(float value, int axis)
    {
        if (_content is null || _content._destroyed) return;
        UpdateBounds();
        // The length that does not fit in the view. For a view of 0 to 100 and content at -100 to
        // 300 it is 300, so a value of 0.5 asks for a content minimum of -150, a move of -50.
        var hidden = _contentMax[axis] - _contentMin[axis] - (_viewMax[axis] - _viewMin[axis]);
        var contentMinPosition = _viewMin[axis] - value * hidden;
        var anchored = _content.anchoredPosition;
        // The shift needed in view space is added to the anchored position as it stands, which
        // relies on both using the same units, as with an unscaled direct child.
        var newPosition = anchored[axis] + contentMinPosition - _contentMin[axis];
        // Moves of 0.01 or less are dropped and leave the velocity alone; a real move stops this
        // axis, so inertia does not carry the content away from the requested place.
        if (MathF.Abs(anchored[axis] - newPosition) > 0.01f)
        {
            anchored[axis] = newPosition;
            _content.anchoredPosition = anchored;
            var v = _velocity;
            v[axis] = 0f;
            _velocity = v;
            UpdateBounds();
        }
    }

    /// <summary>The view rectangle and the content's bounds in the view's space.</summary>
    protected void UpdateBounds()
    {
        var view = viewRect.rect;
        _viewMin = view.min;
        _viewMax = view.max;
        if (_content is null || _content._destroyed)
        {
            // Without content the bounds equal the view's, so the offset is zero and the
            // normalized position reads 0.
            _contentMin = _viewMin;
            _contentMax = _viewMax;
            return;
        }
        ContentBoundsInView(out _contentMin, out _contentMax);
        // Content smaller than the view is treated as filling it, anchored at its pivot.
        var pivot = _content.pivot;
        for (var axis = 0; axis < 2; axis++)
        {
            var excess = _viewMax[axis] - _viewMin[axis] - (_contentMax[axis] - _contentMin[axis]);
            if (excess <= 0f) continue;
            // The missing length is shared out by the pivot. A view of 0 to 100 with content at 20
            // to 60 lacks 60: pivot 0 gives 20 to 120, pivot 1 gives -40 to 60, and pivot 0.5
            // gives -10 to 90. Limiting the widened bounds therefore lines up the pivot's side
            // with the view.
            _contentMin[axis] -= excess * pivot[axis];
            _contentMax[axis] += excess * (1f - pivot[axis]);
        }
    }

    private void ContentBoundsInView(out Vector2 min, out Vector2 max)
    {
        var view = viewRect;
        var c = _content!;
        var r = c.rect;
        min = new Vector2(float.MaxValue, float.MaxValue);
        max = new Vector2(float.MinValue, float.MinValue);
        for (var i = 0; i < 4; i++)
        {
            // The index walks the corners: 0 and 1 are the left ones, 2 and 3 the right ones, even
            // is bottom and odd is top. Going through world space with all four keeps the box
            // right when the content is rotated or scaled.
            var local = new Vector3(i < 2 ? r.xMin : r.xMax, i % 2 == 0 ? r.yMin : r.yMax, 0f);
            var p = view.InverseTransformPoint(c.TransformPoint(local));
            min = Vector2.Min(min, new Vector2(p.x, p.y));
            max = Vector2.Max(max, new Vector2(p.x, p.y));
        }
    }

    /// <summary>How far the content would have to move back to sit inside the view after moving by delta.</summary>
    private Vector2 CalculateOffset(Vector2 delta)
    {
        // The delta counts from where the bounds were measured. With the view at 0 to 100 and
        // content at -20 to 150, a delta of 30 puts the left edge at 10, so the offset is -10. An
        // axis that does not scroll keeps a zero offset.
        var offset = Vector2.zero;
        if (_movementType == MovementType.Unrestricted) return offset;
        var min = _contentMin;
        var max = _contentMax;
        if (_horizontal)
        {
            min.x += delta.x;
            max.x += delta.x;
            if (min.x > _viewMin.x) offset.x = _viewMin.x - min.x;
            else if (max.x < _viewMax.x) offset.x = _viewMax.x - max.x;
        }
        if (_vertical)
        {
            min.y += delta.y;
            max.y += delta.y;
            if (max.y < _viewMax.y) offset.y = _viewMax.y - max.y;
            else if (min.y > _viewMin.y) offset.y = _viewMin.y - min.y;
        }
        return offset;
    }

    /// <summary>
    /// Shrinks a pull past an end so that it nears, but does not reach, the view's size, keeping
    /// its sign. A pull of 100 in a view of 100 gives (1 - 1 / 1.55) * 100, about 35.5.
    /// </summary>
    private static float RubberDelta(float overStretching, float viewSize)
        => (1f - 1f / (MathF.Abs(overStretching) * 0.55f / viewSize + 1f)) * viewSize * MathF.Sign(overStretching);

    protected virtual void SetContentAnchoredPosition(Vector2 position)
    {
        if (_content is null || _content._destroyed) return;
        var current = _content.anchoredPosition;
        // A locked axis keeps its present value, whatever the caller worked out for it.
        if (!_horizontal) position.x = current.x;
        if (!_vertical) position.y = current.y;
        if (position.Equals(current)) return;
        _content.anchoredPosition = position;
        // Measured again at once, because LateUpdate compares these bounds with the recorded ones
        // after the move.
        UpdateBounds();
    }

    public virtual void OnInitializePotentialDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Stops a glide as soon as a drag becomes possible, without waiting for OnBeginDrag.
        _velocity = Vector2.zero;
    }

    public virtual void OnBeginDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left || !IsActive() || _content is null) return;
        UpdateBounds();
        _pointerStartLocalCursor = UiLayout.ScreenToLocal(viewRect, eventData.position);
        _contentStartPosition = _content.anchoredPosition;
        _dragging = true;
    }

    public virtual void OnEndDrag(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // The velocity is left as it is, which is what lets LateUpdate continue the movement after
        // release.
        _dragging = false;
    }

    public virtual void OnDrag(PointerEventData eventData)
    {
        if (!_dragging || eventData.button != PointerEventData.InputButton.Left || !IsActive() || _content is null) return;
        var local = UiLayout.ScreenToLocal(viewRect, eventData.position);
        UpdateBounds();
        var position = _contentStartPosition + (local - _pointerStartLocalCursor);
        // The bounds were just measured at the current anchored position, so the delta is taken
        // from there and not from the start of the drag.
        var offset = CalculateOffset(position - _content.anchoredPosition);
        position += offset;
        if (_movementType == MovementType.Elastic)
        {
            var viewSize = _viewMax - _viewMin;
            // Adding the offset has put the content exactly at the end; subtracting the softened
            // offset moves it out again by less. Pulled 100 past the left end of a view 100 wide,
            // the offset is -100 and the content ends up about 35.5 past it.
            if (offset.x != 0f) position.x -= RubberDelta(offset.x, viewSize.x);
            if (offset.y != 0f) position.y -= RubberDelta(offset.y, viewSize.y);
        }
        SetContentAnchoredPosition(position);
    }

    public virtual void OnScroll(PointerEventData eventData)
    {
        if (!IsActive() || _content is null || _content._destroyed) return;
        var view = viewRect;
        // Converting two screen points and subtracting them turns the wheel's travel into view
        // units, since a single converted point would also carry the pointer's place.
        var delta = (UiLayout.ScreenToLocal(view, eventData.position + eventData.scrollDelta) - UiLayout.ScreenToLocal(view, eventData.position)) * _scrollSensitivity;
        if (_vertical && !_horizontal)
        {
            // Further along one axis is further along the other: right is down.
            if (MathF.Abs(delta.x) > MathF.Abs(delta.y)) delta.y = -delta.x;
            delta.x = 0f;
        }
        else if (_horizontal && !_vertical)
        {
            // The same swap the other way round: a delta of (2, -10) becomes 10 along x.
            if (MathF.Abs(delta.y) > MathF.Abs(delta.x)) delta.x = -delta.y;
            delta.y = 0f;
        }
        UpdateBounds();
        _velocity = Vector2.zero;
        var position = _content.anchoredPosition + delta;
        // Elastic mode is limited in full here too, without RubberDelta, so the wheel leaves
        // nothing to spring back.
        if (_movementType != MovementType.Unrestricted) position += CalculateOffset(position - _content.anchoredPosition);
        SetContentAnchoredPosition(position);
    }

    protected override void OnDisable()
    {
        _dragging = false;
        // A control disabled in mid-drag may get no OnEndDrag, so both are reset here; otherwise
        // the drag or glide would resume when it is enabled.
        _velocity = Vector2.zero;
    }

    protected override void LateUpdate()
    {
        if (_content is null || _content._destroyed) return;
        UpdateBounds();
        var dt = Time.unscaledDeltaTime;
        var offset = CalculateOffset(Vector2.zero);
        // Needs passed time, and either speed or content past an end. A pause with zero time
        // therefore leaves the content where it is.
        if (!_dragging && dt > 0f && (!offset.Equals(Vector2.zero) || !_velocity.Equals(Vector2.zero)))
        {
            var position = _content.anchoredPosition;
            for (var axis = 0; axis < 2; axis++)
            {
                if (_movementType == MovementType.Elastic && offset[axis] != 0f)
                {
                    var speed = _velocity[axis];
                    var smooth = _elasticity;
                    // The target is the current position plus the offset, which is the nearest
                    // end. The existing speed is carried in and out, so a fling past the end slows
                    // smoothly before it returns.
                    position[axis] = Mathf.SmoothDamp(position[axis], position[axis] + offset[axis], ref speed, smooth, float.PositiveInfinity, dt);
                    if (MathF.Abs(speed) < 1f) speed = 0f;
                    var v = _velocity;
                    v[axis] = speed;
                    _velocity = v;
                }
                else if (_inertia)
                {
                    var v = _velocity;
                    // Raising the rate to the elapsed seconds makes the slowdown independent of
                    // frame rate: at 0.135, half a second leaves about 0.37 of the speed and a
                    // full second 0.135.
                    v[axis] *= MathF.Pow(_decelerationRate, dt);
                    // The curve never reaches zero by itself, so less than one unit per second
                    // counts as stopped.
                    if (MathF.Abs(v[axis]) < 1f) v[axis] = 0f;
                    _velocity = v;
                    position[axis] += v[axis] * dt;
                }
                else
                {
                    var v = _velocity;
                    v[axis] = 0f;
                    _velocity = v;
                }
            }
            if (_movementType == MovementType.Clamped)
            {
                // The bounds still belong to the unmoved content, so the planned move is passed as
                // the delta. This also brings resting content back inside after a resize.
                offset = CalculateOffset(position - _content.anchoredPosition);
                position += offset;
            }
            SetContentAnchoredPosition(position);
        }
        if (_dragging && _inertia && dt > 0f)
        {
            // Must run before _prevPosition is overwritten below. The speed is blended in, a fifth
            // of the difference at a step of 0.02 seconds, so one jerky frame does not decide the
            // throw.
            var newVelocity = (_content.anchoredPosition - _prevPosition) / dt;
            _velocity = Vector2.Lerp(_velocity, newVelocity, dt * 10f);
        }
        var anchored = _content.anchoredPosition;
        if (!_hasPrev || !_viewMin.Equals(_prevViewMin) || !_viewMax.Equals(_prevViewMax) || !_contentMin.Equals(_prevContentMin)
            || !_contentMax.Equals(_prevContentMax) || !anchored.Equals(_prevPosition))
        {
            // The first pass just records a starting point and raises no event. The new values are
            // stored before the listeners run, so a move made by a listener is noticed in the next
            // LateUpdate.
            var changed = _hasPrev;
            _hasPrev = true;
            _prevPosition = anchored;
            _prevViewMin = _viewMin;
            _prevViewMax = _viewMax;
            _prevContentMin = _contentMin;
            _prevContentMax = _contentMax;
            if (changed) _onValueChanged.Invoke(normalizedPosition);
        }
    }

    /// <summary>
    /// The canvas steps have nothing to do, as all movement happens in the event handlers, the
    /// position setters and LateUpdate.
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
