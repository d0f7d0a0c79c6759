namespace Engine;

/// <summary>
/// A text label, laid out by <see cref="TextMetrics"/> in its rectangle (<see cref="GetTextLayout"/>): wrapped or
/// overflowing, truncated or not, aligned, with best fit and rich-text tags (b, i, size, color). It offers its
/// preferred size to layout: the unwrapped width and the height wrapped at its current width.
/// </summary>
public class Text : Graphic, ILayoutElement
{
    [SerializeField] private string _text = "";
    [SerializeField] private int _fontSize = 14;
    [SerializeField] private FontStyle _fontStyle;
    [SerializeField] private TextAnchor _alignment;
    [SerializeField] private float _lineSpacing = 1f;
    [SerializeField] private bool _supportRichText = true;
    [SerializeField] private bool _resizeTextForBestFit;
    [SerializeField] private int _resizeTextMinSize = 10;
    [SerializeField] private int _resizeTextMaxSize = 40;
    [SerializeField] private HorizontalWrapMode _horizontalOverflow;
    [SerializeField] private VerticalWrapMode _verticalOverflow;

    [NonSerialized] private TextLayout? _layout;
    [NonSerialized] private TextLayout? _measure;
    [NonSerialized] private int _version;
    [NonSerialized] private int _preferredWidthVersion = -1;
    [NonSerialized] private float _preferredWidth;
    [NonSerialized] private int _preferredHeightVersion = -1;
    [NonSerialized] private float _preferredHeightWidth = float.NaN;
    [NonSerialized] private float _preferredHeight;

    public override UiGraphicKind kind => UiGraphicKind.Text;

    /// <summary>Never null: setting null stores "".</summary>
    public virtual string text
    {
        get => _text;
        set
        {
            value ??= "";
            if (ReferenceEquals(value, _text) || string.Equals(value, _text, StringComparison.Ordinal)) return;
            _text = value;
            Changed();
        }
    }

    public int fontSize
    {
        get => _fontSize;
        set => Set(ref _fontSize, value);
    }

    public FontStyle fontStyle
    {
        get => _fontStyle;
        set => Set(ref _fontStyle, value);
    }

    public TextAnchor alignment
    {
        get => _alignment;
        set => Set(ref _alignment, value);
    }

    public float lineSpacing
    {
        get => _lineSpacing;
        set => Set(ref _lineSpacing, value);
    }

    public bool supportRichText
    {
        get => _supportRichText;
        set => Set(ref _supportRichText, value);
    }

    public bool resizeTextForBestFit
    {
        get => _resizeTextForBestFit;
        set => Set(ref _resizeTextForBestFit, value);
    }

    public int resizeTextMinSize
    {
        get => _resizeTextMinSize;
        set => Set(ref _resizeTextMinSize, value);
    }

    public int resizeTextMaxSize
    {
        get => _resizeTextMaxSize;
        set => Set(ref _resizeTextMaxSize, value);
    }

    public HorizontalWrapMode horizontalOverflow
    {
        get => _horizontalOverflow;
        set => Set(ref _horizontalOverflow, value);
    }

    public VerticalWrapMode verticalOverflow
    {
        get => _verticalOverflow;
        set => Set(ref _verticalOverflow, value);
    }

    private void Set<T>(ref T field, T value)
    {
        if (EqualityComparer<T>.Default.Equals(field, value)) return;
        field = value;
        Changed();
    }

    private void Changed()
    {
        _version++;
        SetLayoutDirty();
    }

    /// <summary>The text laid out in the current rectangle; rebuilt only after a change.</summary>
    public TextLayout GetTextLayout()
    {
        var layout = _layout ??= new TextLayout();
        var size = rectTransform.rect.size;
        if (layout._version == _version && layout._size.Equals(size) && ReferenceEquals(layout.Source, _text)) return layout;
        layout.Build(_text, new TextLayout.Settings(this), size);
        layout._version = _version;
        layout._size = size;
        return layout;
    }

    /// <summary>The font size shown (best fit may choose one between the min and max sizes).</summary>
    public int resolvedFontSize => GetTextLayout().FontSize;

    // ---- layout element --------------------------------------------------------------------------------------

    public virtual float minWidth => 0f;

    /// <summary>The widest line with no wrapping, at <see cref="fontSize"/>.</summary>
    public virtual float preferredWidth
    {
        get
        {
            if (_preferredWidthVersion != _version)
            {
                _preferredWidth = (_measure ??= new TextLayout()).MeasurePreferredWidth(_text, new TextLayout.Settings(this));
                _preferredWidthVersion = _version;
            }
            return _preferredWidth;
        }
    }

    public virtual float flexibleWidth => -1f;

    public virtual float minHeight => 0f;

    /// <summary>All lines, wrapped at the current width, at <see cref="fontSize"/>.</summary>
    public virtual float preferredHeight
    {
        get
        {
            var width = rectTransform.rect.width;
            if (_preferredHeightVersion != _version || !_preferredHeightWidth.Equals(width))
            {
                _preferredHeight = (_measure ??= new TextLayout()).MeasurePreferredHeight(_text, new TextLayout.Settings(this), width);
                _preferredHeightVersion = _version;
                _preferredHeightWidth = width;
            }
            return _preferredHeight;
        }
    }

    public virtual float flexibleHeight => -1f;

    public virtual int layoutPriority => 0;

    public virtual void CalculateLayoutInputHorizontal()
    {
    }

    public virtual void CalculateLayoutInputVertical()
    {
    }
}
