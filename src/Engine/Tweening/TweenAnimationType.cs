namespace Engine;

public enum TweenAnimationType
{
    None,
    Move,
    LocalMove,
    Rotate,
    LocalRotate,
    Scale,

    /// <summary>The opacity of a canvas group, or else the alpha of a graphic's tint.</summary>
    Fade,

    /// <summary>The tint of a graphic.</summary>
    Color,
}
