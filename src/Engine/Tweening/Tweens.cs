namespace Engine;

/// <summary>
/// Value tweens and the global control of the current engine's tweens. Transform, fade and colour tweens are
/// extension methods (<see cref="TweenExtensions"/>).
/// </summary>
public static class Tweens
{
    /// <summary>The ease of every tween that does not set its own.</summary>
    public const Ease DefaultEase = Ease.OutQuad;

    private static TweenSystem S => TweenSystem.Of(EngineContext.Current);

    internal static Tween Make(TweenKind kind, object? target, float duration, out TweenCore core)
        => S.Spawn(kind, target, duration, out core);

    // ---- value tweens: read the start through the getter when the tween starts, write through the setter ----

    public static Tween To(Func<float> getter, Action<float> setter, float endValue, float duration)
        => Value(TweenKind.Float, getter, setter, endValue, duration);

    /// <summary>Values are rounded to the nearest integer (halves to even).</summary>
    public static Tween To(Func<int> getter, Action<int> setter, int endValue, float duration)
        => Value(TweenKind.Int, getter, setter, endValue, duration);

    public static Tween To(Func<long> getter, Action<long> setter, long endValue, float duration)
        => Value(TweenKind.Long, getter, setter, endValue, duration);

    public static Tween To(Func<double> getter, Action<double> setter, double endValue, float duration)
        => Value(TweenKind.Double, getter, setter, endValue, duration);

    public static Tween To(Func<Vector2> getter, Action<Vector2> setter, Vector2 endValue, float duration)
        => Value4(TweenKind.Vector2, getter, setter, new Vector4(endValue.x, endValue.y, 0f, 0f), duration);

    public static Tween To(Func<Vector3> getter, Action<Vector3> setter, Vector3 endValue, float duration)
        => Value4(TweenKind.Vector3, getter, setter, endValue, duration);

    public static Tween To(Func<Color> getter, Action<Color> setter, Color endValue, float duration)
        => Value4(TweenKind.Color, getter, setter, endValue, duration);

    private static Tween Value(TweenKind kind, Delegate getter, Delegate setter, double end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(kind, null, duration, out var c);
        c.Getter = getter;
        c.Setter = setter;
        c.ToD = end;
        return t;
    }

    private static Tween Value4(TweenKind kind, Delegate getter, Delegate setter, Vector4 end, float duration)
    {
        ArgumentNullException.ThrowIfNull(getter);
        ArgumentNullException.ThrowIfNull(setter);
        var t = Make(kind, null, duration, out var c);
        c.Getter = getter;
        c.Setter = setter;
        c.To4 = end;
        return t;
    }

    // ---- global control ------------------------------------------------------------------------------------------

    /// <summary>Tweens not yet killed (playing, paused or completed but kept).</summary>
    public static int ActiveCount => S.LiveCount;

    public static int PlayingCount => S.PlayingCount;

    /// <summary>Whether a tween not yet killed (and, if asked, playing) has this target.</summary>
    public static bool IsTweening(object target, bool alsoCheckIfPlaying = false)
    {
        foreach (var c in S.Active)
            if (!c.Dead && ReferenceEquals(c.Target, target) && (!alsoCheckIfPlaying || c.Playing)) return true;
        return false;
    }

    /// <summary>Kills every tween of this target, completing each first when asked; returns how many.</summary>
    public static int KillTweensOf(object target, bool complete = false) => ForEach(target, null, Op.Kill, complete);

    /// <summary>Kills every tween with this id; returns how many.</summary>
    public static int Kill(object id, bool complete = false) => ForEach(null, id, Op.Kill, complete);

    public static int Play(object id) => ForEach(null, id, Op.Play, false);

    public static int Pause(object id) => ForEach(null, id, Op.Pause, false);

    public static int Rewind(object id, bool includeDelay = true) => ForEach(null, id, Op.Rewind, includeDelay);

    public static int Restart(object id, bool includeDelay = true) => ForEach(null, id, Op.Restart, includeDelay);

    public static int Complete(object id) => ForEach(null, id, Op.Complete, false);

    public static int KillAll(bool complete = false) => ForEach(null, null, Op.Kill, complete, all: true);

    private enum Op
    {
        Kill,
        Play,
        Pause,
        Rewind,
        Restart,
        Complete,
    }

    private static int ForEach(object? target, object? id, Op op, bool flag, bool all = false)
    {
        var list = S.Active;
        var n = list.Count; // tweens that callbacks make now are not touched
        var count = 0;
        for (var i = 0; i < n; i++)
        {
            var c = list[i];
            if (c.Dead) continue;
            if (!all)
            {
                if (target != null && !ReferenceEquals(c.Target, target)) continue;
                if (id != null && !Equals(c.Id, id)) continue;
            }
            count++;
            switch (op)
            {
                case Op.Kill: c.Kill(flag); break;
                case Op.Play: c.Play(); break;
                case Op.Pause: c.Pause(); break;
                case Op.Rewind: c.Rewind(flag); break;
                case Op.Restart: c.Restart(flag, -1f); break;
                case Op.Complete: c.CompleteNow(true); break;
            }
        }
        return count;
    }
}
