namespace Engine.Presentation;

/// <summary>
/// One UI graphic. Rects are in screen pixels with the origin at the bottom left, as pointer positions are;
/// elements come in draw order (later ones on top). A turned or scaled element is drawn as
/// <see cref="LocalRect"/> carried by <see cref="Matrix"/>; <see cref="ScreenRect"/> is the box around it.
/// </summary>
public struct UiNodeView
{
    public int Id;
    public int ParentId;
    public int DrawOrder;
    public UiKind Kind;
    public Rect ScreenRect;
    public string Name;
    public string? Text;
    public float FontSize;

    /// <summary>The graphic's colour × tint with the alpha of every enclosing canvas group multiplied in.</summary>
    public Color Color;

    public string? Sprite;
    public float Fill;
    public bool Interactable;
    public bool Active;

    /// <summary>False for a mask graphic that is not shown (it still takes raycasts).</summary>
    public bool Drawn;

    public bool RaycastTarget;
    public int SortingOrder;
    public RenderMode RenderMode;

    public Rect LocalRect;
    public UiMatrix2D Matrix;

    /// <summary>Degrees counter-clockwise, and the scale, of the element on the screen.</summary>
    public float Rotation;

    public Vector2 ScaleOnScreen;

    /// <summary>Drawn only inside <see cref="ClipRect"/> (screen pixels) when set.</summary>
    public bool Clipped;

    public Rect ClipRect;

    // ---- images ----
    public Image.Type ImageType;
    public Image.FillMethod FillMethod;
    public int FillOrigin;
    public bool FillClockwise;
    public bool PreserveAspect;

    /// <summary>The sprite's part of its texture, in texture pixels; the sprite's nine-slice border (left, bottom, right, top).</summary>
    public Rect SpriteRect;

    public Vector4 SpriteBorder;

    /// <summary>The sprite's or raw image's texture in <see cref="PresentationSnapshot.Textures"/>, or -1.</summary>
    public int TextureIndex;

    /// <summary>A raw image's part of its texture, in 0..1.</summary>
    public Rect UvRect;

    // ---- material ----
    public string? MaterialName;

    /// <summary>The material's values: <see cref="PresentationSnapshot.MaterialValues"/>[MaterialStart .. + MaterialCount).</summary>
    public int MaterialStart;

    public int MaterialCount;

    // ---- text ----
    /// <summary>The laid-out text (lines, styled runs, font size after best fit); null for other graphics.</summary>
    public TextLayout? TextLayout;

    public TextAnchor Alignment;
    public FontStyle FontStyle;
    public float LineSpacing;
    public bool RichText;
    public HorizontalWrapMode HorizontalOverflow;
    public VerticalWrapMode VerticalOverflow;
}
