namespace Engine;

/// <summary>One graphic as the presentation sees it, in draw order.</summary>
public struct UiDrawItem
{
    public Graphic graphic;

    /// <summary>The graphic's object's instance id.</summary>
    public int id;

    /// <summary>Position in the whole UI's draw order (later draws on top).</summary>
    public int drawOrder;

    /// <summary>The sorting order of the canvas group it is drawn in.</summary>
    public int sortingOrder;

    public RenderMode renderMode;
    public UiGraphicKind kind;
    public Rect worldRect;

    /// <summary>Colour × tint, alpha multiplied by the enclosing canvas groups.</summary>
    public Color color;

    public string? text;
    public string? spriteName;
    public Image.Type imageType;
    public float fillAmount;

    /// <summary>The nearest selectable on or above the graphic accepts input.</summary>
    public bool interactable;

    public bool raycastTarget;

    /// <summary>The graphic's own rectangle (pivot at the origin) and where it lies on the screen.</summary>
    public Rect localRect;

    public UiMatrix2D matrix;

    /// <summary>Drawn only inside <see cref="clipRect"/> (screen pixels) when set.</summary>
    public bool clipped;

    public Rect clipRect;

    /// <summary>False for a mask's graphic that is not shown (it still takes raycasts).</summary>
    public bool drawn;
}
