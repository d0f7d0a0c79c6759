namespace Engine;

/// <summary>
/// Routes pointer input and submits to the UI. The host's input layer reports each pointer once per frame
/// with <see cref="ProcessPointer"/> (mouse: id -1, held = primary button down; touches: the finger id) and a
/// pointer that went away with <see cref="RemovePointer"/>; <see cref="Submit"/> confirms on the selected
/// object. The pointer is raycast against the UI (topmost graphic first); enter and exit go to every object
/// between the old and the new target, down, up, click and drag to the nearest object up the hierarchy that
/// handles them. A press and release on the same handler clicks; moving the pointer
/// <see cref="pixelDragThreshold"/> pixels from the press point starts a drag, which cancels the click.
/// The enabled event systems of an engine form a list; the first is <see cref="current"/>.
/// </summary>
[DisallowMultipleComponent]
public class EventSystem : UIBehaviour
{
    /// <summary>Presses on one object closer together than this (unscaled seconds) count up the click count.</summary>
    public const float DoubleClickTime = 0.3f;

    [SerializeField] private GameObject? _firstSelected;
    [SerializeField] private bool _sendNavigationEvents = true;
    [SerializeField] private int _dragThreshold = 10;

    private GameObject? _currentSelected;
    private bool _selecting;
    private readonly Dictionary<int, PointerEventData> _pointers = new();
    private readonly List<PointerEventData> _pointerList = new();
    private readonly Stack<PointerEventData> _freePointers = new();
    private BaseEventData? _baseEventData;
    private UiSystem? _ui;

    /// <summary>The engine's current event system, or null when none is enabled.</summary>
    public static EventSystem? current
    {
        get
        {
            var ui = UiSystem.CurrentOrNull;
            return ui?.CurrentEventSystem;
        }
        set
        {
            if (value is null || value._destroyed) return;
            var list = UiSystem.Current.EventSystems;
            var i = list.IndexOf(value);
            if (i <= 0) return;
            list.RemoveAt(i);
            list.Insert(0, value);
        }
    }

    /// <summary>Pixels the pointer must move from its press point before a drag starts.</summary>
    public int pixelDragThreshold
    {
        get => _dragThreshold;
        set => _dragThreshold = Math.Max(0, value);
    }

    public bool sendNavigationEvents
    {
        get => _sendNavigationEvents;
        set => _sendNavigationEvents = value;
    }

    public GameObject? firstSelectedGameObject
    {
        get => _firstSelected;
        set => _firstSelected = value;
    }

    public GameObject? currentSelectedGameObject => _currentSelected;

    public bool alreadySelecting => _selecting;

    public bool isFocused => true;

    private UiSystem Ui => _ui ??= UiSystem.Current;

    private BaseEventData BaseData
    {
        get
        {
            _baseEventData ??= new BaseEventData(this);
            _baseEventData.Reset();
            return _baseEventData;
        }
    }

    protected override void OnEnable()
    {
        _ui = UiSystem.Current;
        if (!_ui.EventSystems.Contains(this)) _ui.EventSystems.Add(this);
        var toSelect = _currentSelected != null ? _currentSelected : _firstSelected;
        if (toSelect != null && !ReferenceEquals(toSelect, _currentSelected)) SetSelectedGameObject(toSelect);
    }

    protected override void OnDisable()
    {
        ClearPointers();
        SetSelectedGameObject(null);
        _ui?.EventSystems.Remove(this);
    }

    // ---- selection -----------------------------------------------------------------------------------------

    public void SetSelectedGameObject(GameObject? selected) => SetSelectedGameObject(selected, BaseData);

    /// <summary>Deselects the old object and selects the new one (their deselect and select handlers run).</summary>
    public void SetSelectedGameObject(GameObject? selected, BaseEventData? pointer)
    {
        if (_selecting)
        {
            Debug.LogError("Attempting to select " + (selected is null ? "nothing" : selected.name) + " while already selecting an object.");
            return;
        }
        if (selected == _currentSelected) return;
        var data = pointer ?? BaseData;
        _selecting = true;
        try
        {
            ExecuteEvents.Execute(_currentSelected, data, ExecuteEvents.deselectHandler);
            _currentSelected = selected == null ? null : selected;
            ExecuteEvents.Execute(_currentSelected, data, ExecuteEvents.selectHandler);
        }
        finally
        {
            _selecting = false;
        }
    }

    /// <summary>Sends a submit to the selected object; true when it had a submit handler.</summary>
    public bool Submit()
    {
        if (!isActiveAndEnabled || _currentSelected == null) return false;
        return ExecuteEvents.Execute(_currentSelected, BaseData, ExecuteEvents.submitHandler);
    }

    // ---- raycasts ------------------------------------------------------------------------------------------

    /// <summary>Every raycast target under the event's position, topmost first.</summary>
    public void RaycastAll(PointerEventData eventData, List<RaycastResult> raycastResults)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        ArgumentNullException.ThrowIfNull(raycastResults);
        Ui.RaycastAll(eventData.position, raycastResults);
    }

    /// <summary>Whether the mouse pointer was over a UI object when last processed.</summary>
    public bool IsPointerOverGameObject() => IsPointerOverGameObject(-1);

    /// <summary>Whether that pointer was over a UI object when last processed.</summary>
    public bool IsPointerOverGameObject(int pointerId)
        => _pointers.TryGetValue(pointerId, out var data) && data.pointerEnter != null;

    public bool TryGetPointerEventData(int pointerId, out PointerEventData? data)
    {
        var found = _pointers.TryGetValue(pointerId, out var d);
        data = d;
        return found;
    }

    // ---- pointers ------------------------------------------------------------------------------------------

    /// <summary>
    /// This frame's state of one pointer: where it is and whether its button (or finger) is down. Call once per
    /// frame per pointer; a change of the held flag is a press or a release.
    /// </summary>
    public void ProcessPointer(int pointerId, Vector2 screenPosition, bool pressed, PointerEventData.InputButton button = PointerEventData.InputButton.Left)
    {
        if (!isActiveAndEnabled) return;
        var data = GetPointer(pointerId, screenPosition);
        data.Reset();
        data.delta = screenPosition - data.position;
        data.position = screenPosition;
        data.scrollDelta = Vector2.zero;
        if (!data.Held) data.button = button;
        Ui.RaycastFirst(screenPosition, out var hit);
        data.pointerCurrentRaycast = hit;
        var over = hit.gameObject;
        if (pressed && !data.Held)
        {
            data.Held = true;
            Press(data, over);
        }
        else if (!pressed && data.Held)
        {
            data.Held = false;
            Release(data, over);
        }
        if (!isActiveAndEnabled) return;
        HandlePointerExitAndEnter(data, over);
        if (data.Held) ProcessDrag(data);
    }

    /// <summary>
    /// The wheel turned by <paramref name="delta"/> (screen pixels, y up) with that pointer where it was last
    /// processed: the nearest scroll handler up the hierarchy from the object under it gets it.
    /// </summary>
    public void Scroll(int pointerId, Vector2 delta)
    {
        if (!isActiveAndEnabled || !_pointers.TryGetValue(pointerId, out var data)) return;
        data.scrollDelta = delta;
        ExecuteEvents.ExecuteHierarchy(data.pointerCurrentRaycast.gameObject, data, ExecuteEvents.scrollHandler);
        data.scrollDelta = Vector2.zero;
    }

    /// <summary>The pointer is gone (a touch ended or was cancelled): a held press is let go without a click, then the pointer leaves.</summary>
    public void RemovePointer(int pointerId)
    {
        if (!_pointers.TryGetValue(pointerId, out var data)) return;
        if (data.Held) Cancel(data);
        HandlePointerExitAndEnter(data, null);
        _pointers.Remove(pointerId);
        _pointerList.Remove(data);
        data.hovered.Clear();
        data.pointerEnter = null;
        data.ClearPressHistory();
        _freePointers.Push(data);
    }

    private PointerEventData GetPointer(int pointerId, Vector2 position)
    {
        if (_pointers.TryGetValue(pointerId, out var data)) return data;
        data = _freePointers.Count > 0 ? _freePointers.Pop() : new PointerEventData(this);
        data.pointerId = pointerId;
        data.position = position;
        data.pressPosition = position;
        data.delta = Vector2.zero;
        data.clickCount = 0;
        data.clickTime = 0f;
        data.dragging = false;
        data.eligibleForClick = false;
        data.useDragThreshold = true;
        data.pointerDrag = null;
        data.rawPointerPress = null;
        data.Held = false;
        _pointers.Add(pointerId, data);
        _pointerList.Add(data);
        return data;
    }

    private void Press(PointerEventData data, GameObject? over)
    {
        data.eligibleForClick = true;
        data.delta = Vector2.zero;
        data.dragging = false;
        data.useDragThreshold = true;
        data.pressPosition = data.position;
        data.pointerPressRaycast = data.pointerCurrentRaycast;

        // Pressing outside the selected object deselects it.
        var selectHandler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (selectHandler != _currentSelected) SetSelectedGameObject(null, data);

        HandlePointerExitAndEnter(data, over);

        var newPressed = ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.pointerDownHandler);
        if (newPressed is null) newPressed = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        var now = (float)Ui.UnscaledTime;
        if (newPressed is not null && ReferenceEquals(newPressed, data.lastPress) && now - data.clickTime < DoubleClickTime) data.clickCount++;
        else data.clickCount = 1;
        data.clickTime = now;
        data.pointerPress = newPressed;
        data.rawPointerPress = over;
        data.pointerDrag = ExecuteEvents.GetEventHandler<IDragHandler>(over);
        if (data.pointerDrag is not null) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.initializePotentialDrag);
    }

    private void Release(PointerEventData data, GameObject? over)
    {
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        var clickHandler = ExecuteEvents.GetEventHandler<IPointerClickHandler>(over);
        if (data.pointerPress is not null && data.pointerPress == clickHandler && data.eligibleForClick)
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerClickHandler);
        else if (data.pointerDrag is not null && data.dragging)
            ExecuteEvents.ExecuteHierarchy(over, data, ExecuteEvents.dropHandler);
        EndPress(data);
    }

    /// <summary>A press that ends without a release over the UI: up and end-drag, no click, no drop.</summary>
    private void Cancel(PointerEventData data)
    {
        data.Held = false;
        ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
        EndPress(data);
    }

    /// <summary>The end of every press: no click pending, nothing pressed, and a running drag ended.</summary>
    private static void EndPress(PointerEventData data)
    {
        data.eligibleForClick = false;
        data.pointerPress = null;
        data.rawPointerPress = null;
        if (data.pointerDrag is not null && data.dragging) ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.endDragHandler);
        data.dragging = false;
        data.pointerDrag = null;
    }

    private void ProcessDrag(PointerEventData data)
    {
        if (data.pointerDrag is null || data.pointerDrag._destroyed || !data.IsPointerMoving()) return;
        if (!data.dragging && ShouldStartDrag(data.pressPosition, data.position, _dragThreshold, data.useDragThreshold))
        {
            ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.beginDragHandler);
            data.dragging = true;
        }
        if (!data.dragging) return;
        // Dragging something other than what was pressed lets go of the press: no click follows.
        if (!ReferenceEquals(data.pointerPress, data.pointerDrag))
        {
            ExecuteEvents.Execute(data.pointerPress, data, ExecuteEvents.pointerUpHandler);
            data.eligibleForClick = false;
            data.pointerPress = null;
            data.rawPointerPress = null;
        }
        ExecuteEvents.Execute(data.pointerDrag, data, ExecuteEvents.dragHandler);
    }

    private static bool ShouldStartDrag(Vector2 pressPos, Vector2 currentPos, float threshold, bool useDragThreshold)
        => !useDragThreshold || (pressPos - currentPos).sqrMagnitude >= threshold * threshold;

    /// <summary>Exit for every object the pointer left, enter for every object it came into, up to their common ancestor.</summary>
    private static void HandlePointerExitAndEnter(PointerEventData data, GameObject? newEnterTarget)
    {
        if (newEnterTarget is not null && newEnterTarget._destroyed) newEnterTarget = null;
        var oldEnter = data.pointerEnter;
        if (newEnterTarget is null || oldEnter is null || oldEnter._destroyed)
        {
            var hovered = data.hovered;
            for (var i = 0; i < hovered.Count; i++) ExecuteEvents.Execute(hovered[i], data, ExecuteEvents.pointerExitHandler);
            hovered.Clear();
            if (newEnterTarget is null)
            {
                data.pointerEnter = null;
                return;
            }
            oldEnter = null;
        }
        if (ReferenceEquals(oldEnter, newEnterTarget)) return;
        var commonRoot = FindCommonRoot(oldEnter, newEnterTarget);
        if (oldEnter is not null)
        {
            for (var t = oldEnter._transform; t is not null; t = t._parent)
            {
                if (commonRoot is not null && ReferenceEquals(commonRoot._transform, t)) break;
                ExecuteEvents.Execute(t._gameObject, data, ExecuteEvents.pointerExitHandler);
                data.hovered.Remove(t._gameObject);
            }
        }
        data.pointerEnter = newEnterTarget;
        for (var t = newEnterTarget._transform; t is not null && !ReferenceEquals(t._gameObject, commonRoot); t = t._parent)
        {
            ExecuteEvents.Execute(t._gameObject, data, ExecuteEvents.pointerEnterHandler);
            data.hovered.Add(t._gameObject);
        }
    }

    private static GameObject? FindCommonRoot(GameObject? a, GameObject? b)
    {
        if (a is null || b is null) return null;
        for (var ta = a._transform; ta is not null; ta = ta._parent)
            for (var tb = b._transform; tb is not null; tb = tb._parent)
                if (ReferenceEquals(ta, tb)) return ta._gameObject;
        return null;
    }

    /// <summary>Lets go of every pointer: held presses end without a click and hovered objects get their exit.</summary>
    private void ClearPointers()
    {
        for (var i = _pointerList.Count - 1; i >= 0; i--)
        {
            if (i >= _pointerList.Count) continue;
            RemovePointer(_pointerList[i].pointerId);
        }
    }
}
