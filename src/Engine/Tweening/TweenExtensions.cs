namespace Engine;

/// <summary>
/// Tweens of a transform (their target is the transform), of an opacity and of a tint. Per-axis tweens write
/// only their axis, so other code may move the other axes meanwhile.
/// </summary>
public static class TweenExtensions
{
    public static Tween TweenMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => Vector(t, TweenKind.Position, endValue, duration, snapping);

    public static Tween TweenLocalMove(this Transform t, Vector3 endValue, float duration, bool snapping = false)
        => Vector(t, TweenKind.LocalPosition, endValue, duration, snapping);

    public static Tween TweenMoveX(this Transform t, float endValue, float duration, bool snapping = false)
        => Axis(t, TweenKind.PositionAxis, 0, endValue, duration, snapping);

    public static Tween TweenMoveY(this Transform t, float endValue, float duration, bool snapping = false)
        => Axis(t, TweenKind.PositionAxis, 1, endValue, duration, snapping);

    public static Tween TweenMoveZ(this Transform t, float endValue, float duration, bool snapping = false)
        => Axis(t, TweenKind.PositionAxis, 2, endValue, duration, snapping);

    public static Tween TweenLocalMoveX(this Transform t, float endValue, float duration, bool snapping = false)
        => Axis(t, TweenKind.LocalPositionAxis, 0, endValue, duration, snapping);

    public static Tween TweenLocalMoveY(this Transform t, float endValue, float duration, bool snapping = false)
        => Axis(t, TweenKind.LocalPositionAxis, 1, endValue, duration, snapping);

    public static Tween TweenLocalMoveZ(this Transform t, float endValue, float duration, bool snapping = false)
        => Axis(t, TweenKind.LocalPositionAxis, 2, endValue, duration, snapping);

    /// <summary>The local scale (the only scale a transform sets).</summary>
    public static Tween TweenScale(this Transform t, Vector3 endValue, float duration)
        => Vector(t, TweenKind.LocalScale, endValue, duration, false);

    public static Tween TweenScale(this Transform t, float endValue, float duration)
        => Vector(t, TweenKind.LocalScale, new Vector3(endValue, endValue, endValue), duration, false);

    public static Tween TweenScaleX(this Transform t, float endValue, float duration)
        => Axis(t, TweenKind.LocalScaleAxis, 0, endValue, duration, false);

    public static Tween TweenScaleY(this Transform t, float endValue, float duration)
        => Axis(t, TweenKind.LocalScaleAxis, 1, endValue, duration, false);

    public static Tween TweenScaleZ(this Transform t, float endValue, float duration)
        => Axis(t, TweenKind.LocalScaleAxis, 2, endValue, duration, false);

    /// <summary>The world rotation to these Euler angles (degrees); a duration of 0 turns at the next tween step.</summary>
    public static Tween TweenRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(t, TweenKind.Rotation, endValue, duration, mode);

    public static Tween TweenLocalRotate(this Transform t, Vector3 endValue, float duration, RotateMode mode = RotateMode.Fast)
        => Rotate(t, TweenKind.LocalRotation, endValue, duration, mode);

    /// <summary>
    /// To a world point in <paramref name="numJumps"/> arcs, each rising <paramref name="jumpPower"/> above the
    /// straight line; the ease shapes the progress along the line. Ends exactly at the point.
    /// </summary>
    public static Tween TweenJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false)
        => Jump(t, TweenKind.Jump, endValue, jumpPower, numJumps, duration, snapping);

    public static Tween TweenLocalJump(this Transform t, Vector3 endValue, float jumpPower, int numJumps, float duration, bool snapping = false)
        => Jump(t, TweenKind.LocalJump, endValue, jumpPower, numJumps, duration, snapping);

    /// <summary>
    /// Along local waypoints from the current local position, at constant speed along the path, in all three
    /// axes. For curves, <paramref name="resolution"/> is the number of samples per segment used to measure it.
    /// Ends exactly at the last waypoint.
    /// </summary>
    public static Tween TweenLocalPath(this Transform t, Vector3[] path, float duration, PathType pathType = PathType.Linear, int resolution = 10)
    {
        ArgumentNullException.ThrowIfNull(t);
        ArgumentNullException.ThrowIfNull(path);
        if (path.Length == 0) throw new ArgumentException("A path needs at least one waypoint.", nameof(path));
        var tw = Tweens.Make(TweenKind.LocalPath, t, duration, out var c);
        c.SetPath(path, pathType, resolution);
        return tw;
    }

    /// <summary>Kills the tweens of this transform (without completing them unless asked).</summary>
    public static int KillTweens(this Transform t, bool complete = false) => Tweens.KillTweensOf(t, complete);

    public static bool IsTweening(this Transform t, bool alsoCheckIfPlaying = false) => Tweens.IsTweening(t, alsoCheckIfPlaying);

    // ---- opacity and tint ----------------------------------------------------------------------------------------

    public static Tween TweenFade(this IAlphaTarget target, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tw = Tweens.Make(TweenKind.Alpha, target, duration, out var c);
        c.ToD = endValue;
        return tw;
    }

    /// <summary>The alpha of the tint only.</summary>
    public static Tween TweenFade(this IColorTarget target, float endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tw = Tweens.Make(TweenKind.GraphicAlpha, target, duration, out var c);
        c.ToD = endValue;
        return tw;
    }

    public static Tween TweenColor(this IColorTarget target, Color endValue, float duration)
    {
        ArgumentNullException.ThrowIfNull(target);
        var tw = Tweens.Make(TweenKind.GraphicColor, target, duration, out var c);
        c.To4 = endValue;
        return tw;
    }

    // ---- shared ----------------------------------------------------------------------------------------------------

    private static Tween Vector(Transform t, TweenKind kind, Vector3 end, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = Tweens.Make(kind, t, duration, out var c);
        c.To4 = end;
        c.Snapping = snapping;
        return tw;
    }

    private static Tween Axis(Transform t, TweenKind kind, int axis, float end, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = Tweens.Make(kind, t, duration, out var c);
        c.Axis = axis;
        c.ToD = end;
        c.Snapping = snapping;
        return tw;
    }

    private static Tween Rotate(Transform t, TweenKind kind, Vector3 end, float duration, RotateMode mode)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = Tweens.Make(kind, t, duration, out var c);
        c.To4 = end;
        c.RotMode = mode;
        return tw;
    }

    private static Tween Jump(Transform t, TweenKind kind, Vector3 end, float power, int jumps, float duration, bool snapping)
    {
        ArgumentNullException.ThrowIfNull(t);
        var tw = Tweens.Make(kind, t, duration, out var c);
        c.To4 = end;
        c.JumpPower = power;
        c.Jumps = Math.Max(1, jumps);
        c.Snapping = snapping;
        return tw;
    }
}
