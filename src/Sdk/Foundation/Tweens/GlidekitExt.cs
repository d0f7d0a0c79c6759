/*
 * Drives the tween animations that share an object, and writes counting numbers into text labels.
 * The group calls take any one animation as the handle, gather its siblings into a pooled list and
 * act on each built tween. The label calls all build a value tween whose setter writes the
 * converted number to the text; the overloads that take a format string delegate to those that
 * take a converter.
 */
using System.Globalization;
using Engine;
using TorvaneGames.Utility;

namespace TorvaneGames;

/// <summary>
/// Plays, rewinds and restarts every editor-configured tween animation on an object at once, and counts text
/// labels up with value tweens. Animations whose tween is not built yet (not started) are skipped; a missing or
/// destroyed animation does nothing.
/// </summary>
public static class GlidekitExt
{
    public static void DOPlayAll(this TweenAnimation tweenAnimation) => ForAll(tweenAnimation, static t => t.Play());

    /// <summary>Back to the start, the start delay included.</summary>
    public static void DORewindAll(this TweenAnimation tweenAnimation) => ForAll(tweenAnimation, static t => t.Rewind(true));

    public static void DOSmoothRewindAll(this TweenAnimation tweenAnimation) => ForAll(tweenAnimation, static t => t.SmoothRewind());

    public static void DOPlayForwardsAll(this TweenAnimation tweenAnimation) => ForAll(tweenAnimation, static t => t.PlayForward());

    public static void DOPlayBackwardsAll(this TweenAnimation tweenAnimation) => ForAll(tweenAnimation, static t => t.PlayBackwards());

    /// <summary>Restarts every tween; returns the first animation's tween, or the last one's (null when it has none).</summary>
    public static Tween? DORestartAll(this TweenAnimation tweenAnimation, bool includeDelay, bool firstReturn)
    {
        // The engine's own null comparison also covers a destroyed component, on which
        // GetComponents could not be called.
        if (tweenAnimation == null) return null;
        using var all = ListPool<TweenAnimation>.GetSmart();
        tweenAnimation.GetComponents(all.GetList());
        var list = all.GetList();
        foreach (var a in list) a.tween?.Restart(includeDelay);
        if (list.Count == 0) return null;
        // With three animations, true returns the tween of list[0] and false that of list[2]. The
        // result is null if that one animation has no tween yet, even though the others were
        // restarted.
        return firstReturn ? list[0].tween : list[^1].tween;
    }

    /// <summary>Restarts, start delay included, only the animations whose id is <paramref name="id"/>.</summary>
    public static void DORestartAllByIdEx(this TweenAnimation tweenAnimation, string id)
    {
        if (tweenAnimation == null) return;
        using var all = ListPool<TweenAnimation>.GetSmart();
        tweenAnimation.GetComponents(all.GetList());
        foreach (var a in all.GetList())
            if (a.id == id) a.tween?.Restart(true);
    }

    /// <summary>
    /// The getter returns the fixed begin value, not what the label shows, so counting from 0 to
    /// 100 starts at 0 whatever text was there before.
    /// </summary>
    public static Tween DOTextInt(this Text text, int beginValue, int endValue, float duration, Func<int, string> convertor)
        => Tweens.To(() => beginValue, v => text.text = convertor(v), endValue, duration);

    /// <summary>
    /// The format is a composite one with the value as item 0: "{0} pts" shows 25 as "25 pts".
    /// </summary>
    public static Tween DOTextInt(this Text text, int beginValue, int endValue, float duration, string format)
        => text.DOTextInt(beginValue, endValue, duration, v => Format(format, v));

    public static Tween DOTextFloat(this Text text, float initialValue, float finalValue, float duration, Func<float, string> convertor)
        => Tweens.To(() => initialValue, v => text.text = convertor(v), finalValue, duration);

    public static Tween DOTextFloat(this Text text, float initialValue, float finalValue, float duration, string format)
        => text.DOTextFloat(initialValue, finalValue, duration, v => Format(format, v));

    /// <summary>
    /// Values stay long from getter to converter. A float could not tell 16,777,217 from
    /// 16,777,216, so large totals would show wrong digits.
    /// </summary>
    public static Tween DOTextLong(this Text text, long initialValue, long finalValue, float duration, Func<long, string> convertor)
        => Tweens.To(() => initialValue, v => text.text = convertor(v), finalValue, duration);

    public static Tween DOTextLong(this Text text, long initialValue, long finalValue, float duration, string format)
        => text.DOTextLong(initialValue, finalValue, duration, v => Format(format, v));

    public static Tween DOTextDouble(this Text text, double initialValue, double finalValue, float duration, Func<double, string> convertor)
        => Tweens.To(() => initialValue, v => text.text = convertor(v), finalValue, duration);

    public static Tween DOTextDouble(this Text text, double initialValue, double finalValue, float duration, string format)
        => text.DOTextDouble(initialValue, finalValue, duration, v => Format(format, v));

    /// <summary>
    /// Uses the player's current culture, so separators differ: 1.5 with "{0:F1}" reads "1.5" in US
    /// English and "1,5" in German.
    /// </summary>
    private static string Format<T>(string format, T value) => string.Format(CultureInfo.CurrentCulture, format, value);

    private static void ForAll(TweenAnimation tweenAnimation, Action<Tween> act)
    {
        if (tweenAnimation == null) return;
        // The using returns the list to the pool even if an action throws. An action that calls
        // back into these methods borrows a different list, so this loop is not disturbed.
        using var all = ListPool<TweenAnimation>.GetSmart();
        tweenAnimation.GetComponents(all.GetList());
        foreach (var a in all.GetList())
        {
            if (a.tween is { } tween) act(tween);
        }
    }
}
