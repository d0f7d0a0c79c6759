namespace Engine;

/// <summary>
/// A long list on a scroll view that keeps only as many row objects as the viewport can show (plus one) and
/// fills them on demand as they come into view. Rows are copies of <see cref="rowTemplate"/> laid out one
/// after another along the scroll direction (vertical when the scroll view scrolls vertically, from the top;
/// otherwise horizontal, from the left). Row object k shows the indexes i with i mod pool size = k, so a row
/// is filled again only when its index changes. Filling calls <see cref="onFillRow"/> when set, and the method
/// named <see cref="rowMethod"/> (one int argument) on the row's behaviours when that is set.
/// </summary>
[RequireComponent(typeof(ScrollRect))]
public class RecyclingScrollList : UIBehaviour
{
    private sealed class Row
    {
        public GameObject Go = null!;
        public RectTransform Rect = null!;
        public int Index = -1;
        public Action<int>? Method;
    }

    [SerializeField] private RectTransform? _rowTemplate;
    [SerializeField] private int _rowCount;
    [SerializeField] private float _rowSize;
    [SerializeField] private float _spacing;
    [SerializeField] private string _rowMethod = "";

    private readonly List<Row> _rows = new();
    private ScrollRect? _scroll;
    private Action<Vector2>? _onScrolled;
    private int _fillCount;
    private float _laidOutView = -1f;

    /// <summary>The row object, shown for each index: copied, never shown itself.</summary>
    public RectTransform? rowTemplate
    {
        get => _rowTemplate;
        set => _rowTemplate = value;
    }

    /// <summary>How many rows the list has. Changing it lays the list out again and fills the visible rows.</summary>
    public int rowCount
    {
        get => _rowCount;
        set
        {
            var v = Math.Max(0, value);
            if (v == _rowCount) return;
            _rowCount = v;
            if (isActiveAndEnabled) Refresh();
        }
    }

    /// <summary>A row's length along the scroll direction; 0 or less takes the template's.</summary>
    public float rowSize
    {
        get => _rowSize;
        set => _rowSize = value;
    }

    public float spacing
    {
        get => _spacing;
        set => _spacing = value;
    }

    /// <summary>A method of the row's behaviours, taking the row index, that fills the row (empty: none).</summary>
    public string rowMethod
    {
        get => _rowMethod;
        set => _rowMethod = value ?? "";
    }

    /// <summary>Fills a row object for an index.</summary>
    public Action<GameObject, int>? onFillRow { get; set; }

    public ScrollRect scrollRect => _scroll ??= GetComponent<ScrollRect>()!;

    /// <summary>The row objects made so far (the pool).</summary>
    public int rowObjectCount => _rows.Count;

    /// <summary>How many times a row has been filled.</summary>
    public int fillCount => _fillCount;

    /// <summary>The first index in view.</summary>
    public int firstVisibleIndex { get; private set; }

    private bool Vertical => scrollRect.vertical || !scrollRect.horizontal;

    private int Axis => Vertical ? 1 : 0;

    private float Stride
    {
        get
        {
            var size = _rowSize;
            if (size <= 0f && _rowTemplate is not null && !_rowTemplate._destroyed) size = _rowTemplate.rect.size[Axis];
            return MathF.Max(1f, size + _spacing);
        }
    }

    protected override void Awake()
    {
        _scroll = GetComponent<ScrollRect>();
        _onScrolled = OnScrolled;
    }

    protected override void OnEnable()
    {
        var s = scrollRect;
        if (s is not null) s.onValueChanged.AddListener(_onScrolled ??= OnScrolled);
        Refresh();
    }

    protected override void OnDisable()
    {
        var s = _scroll;
        if (s is not null && _onScrolled is not null) s.onValueChanged.RemoveListener(_onScrolled);
    }

    private void OnScrolled(Vector2 position) => UpdateRows(false);

    // The viewport may get its size after the list was filled (layout, screen changes).
    protected override void LateUpdate()
    {
        if (ViewLength() != _laidOutView) UpdateRows(false);
    }

    /// <summary>Lays the list out again and fills every visible row anew.</summary>
    public void Refresh() => UpdateRows(true);

    /// <summary>Scrolls so that the row at <paramref name="index"/> is at the start of the view (as far as the end allows).</summary>
    public void ScrollToIndex(int index)
    {
        var content = Content();
        if (content is null) return;
        LayoutContent(content);
        var view = ViewLength();
        var total = TotalLength();
        var offset = Mathf.Clamp(Math.Max(0, index) * Stride, 0f, MathF.Max(0f, total - view));
        var p = content.anchoredPosition;
        if (Vertical) p.y = offset;
        else p.x = -offset;
        content.anchoredPosition = p;
        scrollRect.StopMovement();
        UpdateRows(false);
    }

    /// <summary>The row object showing that index, or null when it is not in view.</summary>
    public GameObject? GetRowObject(int index)
    {
        for (var i = 0; i < _rows.Count; i++)
            if (_rows[i].Index == index && _rows[i].Go._activeSelf) return _rows[i].Go;
        return null;
    }

    private RectTransform? Content()
    {
        var s = scrollRect;
        if (s is null) return null;
        var c = s.content;
        return c is null || c._destroyed ? null : c;
    }

    private float ViewLength()
    {
        var s = scrollRect;
        var view = s.viewport is not null && !s.viewport._destroyed ? s.viewport : (RectTransform)s.transform;
        return view.rect.size[Axis];
    }

    private float TotalLength() => _rowCount == 0 ? 0f : _rowCount * Stride - _spacing;

    /// <summary>Pins the content to the start edge and gives it the length of all rows.</summary>
    private void LayoutContent(RectTransform content) => PinToStartEdge(content, TotalLength());

    /// <summary>Anchors and pivots the rectangle on the start edge along the scroll axis and gives it that length.</summary>
    private void PinToStartEdge(RectTransform rt, float length)
    {
        var axis = Axis;
        var edge = Vertical ? 1f : 0f;
        var amin = rt.anchorMin;
        var amax = rt.anchorMax;
        var pivot = rt.pivot;
        if (amin[axis] != edge || amax[axis] != edge || pivot[axis] != edge)
        {
            amin[axis] = edge;
            amax[axis] = edge;
            pivot[axis] = edge;
            rt.anchorMin = amin;
            rt.anchorMax = amax;
            rt.pivot = pivot;
        }
        var size = rt.sizeDelta;
        if (size[axis] != length)
        {
            size[axis] = length;
            rt.sizeDelta = size;
        }
    }

    // A fill may change the row count (a row that sets up its owner's list): the pass that runs is finished first,
    // then the list is laid out again, rather than a nested pass whose rows the outer one would hide.
    private bool _updating;
    private bool _updateAgain;
    private bool _refillAgain;

    private void UpdateRows(bool refill)
    {
        if (_updating)
        {
            _updateAgain = true;
            _refillAgain |= refill;
            return;
        }
        _updating = true;
        try
        {
            UpdateRowsOnce(refill);
            for (var pass = 0; _updateAgain && pass < 8; pass++)
            {
                _updateAgain = false;
                refill = _refillAgain;
                _refillAgain = false;
                UpdateRowsOnce(refill);
            }
        }
        finally
        {
            _updating = false;
            _updateAgain = false;
            _refillAgain = false;
        }
    }

    private void UpdateRowsOnce(bool refill)
    {
        var content = Content();
        if (content is null || _rowTemplate is null || _rowTemplate._destroyed) return;
        if (_rowTemplate._gameObject._activeSelf && _rowTemplate.IsChildOf(content)) _rowTemplate._gameObject.SetActive(false);
        LayoutContent(content);
        var stride = Stride;
        _laidOutView = ViewLength();
        var needed = _rowCount == 0 ? 0 : Math.Min(_rowCount, (int)MathF.Ceiling(_laidOutView / stride) + 1);
        var grew = false;
        while (_rows.Count < needed)
        {
            MakeRow(content);
            grew = true;
        }
        var pool = Math.Max(1, needed);
        var scrolled = Vertical ? content.anchoredPosition.y : -content.anchoredPosition.x;
        var first = (int)MathF.Floor(MathF.Max(0f, scrolled) / stride);
        first = Math.Clamp(first, 0, Math.Max(0, _rowCount - needed));
        firstVisibleIndex = first;
        if (grew) refill = true;
        for (var k = 0; k < _rows.Count; k++)
        {
            var row = _rows[k];
            if (k >= needed)
            {
                row.Index = -1;
                if (row.Go._activeSelf) row.Go.SetActive(false);
                continue;
            }
            // The index in view that falls to this row object.
            var index = first + ((k - first % pool) % pool + pool) % pool;
            if (!row.Go._activeSelf) row.Go.SetActive(true);
            if (row.Index == index && !refill) continue;
            row.Index = index;
            Place(row, index, stride);
            Fill(row, index);
        }
    }

    private void MakeRow(RectTransform content)
    {
        var go = Instantiate(_rowTemplate!._gameObject, content, false);
        go.name = _rowTemplate._gameObject.name + "_" + _rows.Count;
        var rt = (RectTransform)go._transform;
        PinToStartEdge(rt, Stride - _spacing);
        rt.localScale = Vector3.one;
        var row = new Row { Go = go, Rect = rt, Method = FindRowMethod(go) };
        _rows.Add(row);
        go.SetActive(false);
    }

    private Action<int>? FindRowMethod(GameObject go)
    {
        if (string.IsNullOrEmpty(_rowMethod)) return null;
        foreach (var c in go._components)
        {
            if (c is not Behaviour b) continue;
            var m = MethodLookup.Find(b.GetType(), _rowMethod, typeof(int), typeof(void));
            if (m != null) return m.CreateDelegate<Action<int>>(b);
        }
        Debug.LogError($"Row '{go.name}' has no method {_rowMethod}(int) to fill it.");
        return null;
    }

    private void Place(Row row, int index, float stride)
    {
        var p = row.Rect.anchoredPosition;
        if (Vertical) p.y = -index * stride;
        else p.x = index * stride;
        row.Rect.anchoredPosition = p;
    }

    private void Fill(Row row, int index)
    {
        _fillCount++;
        var fill = onFillRow;
        if (fill is not null)
        {
            try
            {
                fill(row.Go, index);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
        if (row.Method is not null)
        {
            try
            {
                row.Method(index);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
