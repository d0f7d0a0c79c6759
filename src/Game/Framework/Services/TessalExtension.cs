using System.Collections;
using Engine;

namespace BF;

/// <summary>
/// Small free functions on scene objects, UI elements, colours, vectors, delegates and collections; they spare
/// the callers null checks and repeated three-line patterns.
/// </summary>
public static class TessalExtension
{
    /// <summary>Only <see cref="Shuffle{T}"/> draws from it.</summary>
    private static readonly System.Random rng = new();

    // ---- null-safe calls ----------------------------------------------------------------------------------

    public static void CallSafe(this Action? action) => action?.Invoke();

    public static void CallSafe<T1>(this Action<T1>? action, T1 a1) => action?.Invoke(a1);

    public static void CallSafe<T1, T2>(this Action<T1, T2>? action, T1 a1, T2 a2) => action?.Invoke(a1, a2);

    public static void CallSafe<T1, T2, T3>(this Action<T1, T2, T3>? action, T1 a1, T2 a2, T3 a3) => action?.Invoke(a1, a2, a3);

    public static void CallSafe<T1, T2, T3, T4>(this Action<T1, T2, T3, T4>? action, T1 a1, T2 a2, T3 a3, T4 a4) => action?.Invoke(a1, a2, a3, a4);

    public static void DisposeSafe(this IDisposable? disposable) => disposable?.Dispose();

    public static void StopRoutineSafe(this Coroutine? routine, Behaviour owner)
    {
        if (routine != null) owner.StopCoroutine(routine);
    }

    public static T CheckNotNull<T>(this Component component, T value) => value ?? throw new ArgumentNullException(nameof(value));

    // ---- scene objects and UI -----------------------------------------------------------------------------

    // The component, transform, alpha, trigger, colour and range helpers are the SDK's own.
    public static T AddOrGetComponent<T>(this GameObject go)
        where T : Component
        => TorvaneGames.Utility.TessalExtension.AddOrGetComponent<T>(go);

    public static T GetOrAddComponent<T>(this Component component)
        where T : Component
        => TorvaneGames.Utility.TessalExtension.GetOrAddComponent<T>(component);

    public static Transform SetLocalPositionX(this Transform t, float x) => TorvaneGames.Utility.TessalExtension.SetLocalPositionX(t, x);

    public static Transform SetLocalPositionY(this Transform t, float y) => TorvaneGames.Utility.TessalExtension.SetLocalPositionY(t, y);

    public static Transform SetLocalPositionZ(this Transform t, float z) => TorvaneGames.Utility.TessalExtension.SetLocalPositionZ(t, z);

    public static RectTransform SetLocalPositionX(this RectTransform t, float x)
    {
        TorvaneGames.Utility.TessalExtension.SetLocalPositionX(t, x);
        return t;
    }

    public static Transform SetParentLocalReset(this Transform t, Transform? parent) => TorvaneGames.Utility.TessalExtension.SetParentLocalReset(t, parent);

    public static void SetAlpha(this Image image, float alpha) => TorvaneGames.Utility.TessalExtension.SetAlpha(image, alpha);

    /// <summary>One entry per event type: a second call for the same type adds a second listener to its entry.</summary>
    public static void AddTrigger(this EventTrigger trigger, EventTriggerType type, Action<BaseEventData> callback)
        => TorvaneGames.Utility.TessalExtension.AddTrigger(trigger, type, callback);

    /// <summary>The nearest canvas on the element or above it.</summary>
    public static Canvas? GetCanvas(this RectTransform rect)
    {
        var canvas = rect.GetComponentInParent<Canvas>(true);
        return canvas == null ? null : canvas;
    }

    public static Vector2 GetCanvasSize(this RectTransform rect)
    {
        var canvas = rect.GetCanvas();
        return canvas != null && canvas.transform is RectTransform r ? r.sizeDelta : Vector2.zero;
    }

    // ---- values -------------------------------------------------------------------------------------------

    /// <summary>"#RRGGBB": each channel clamped to 0..1, times 255, truncated; alpha is left out.</summary>
    public static string ToRGBHex(this Color c) => TorvaneGames.Utility.TessalExtension.ToRGBHex(c);

    public static byte ToByte(this float f) => TorvaneGames.Utility.TessalExtension.ToByte(f);

    public static Vector2 FilterXY(this Vector3 v) => new(v.x, v.y);

    public static Vector2 FilterXZ(this Vector3 v) => new(v.x, v.z);

    public static Vector2 FilterYZ(this Vector3 v) => new(v.y, v.z);

    /// <summary>a ≤ x ≤ b.</summary>
    public static bool IsBetween<T>(this T x, T a, T b)
        where T : IComparable<T>
        => TorvaneGames.Utility.TessalExtension.IsBetween(x, a, b);

    /// <summary>a &lt; x &lt; b.</summary>
    public static bool IsBetweenThan<T>(this T x, T a, T b)
        where T : IComparable<T>
        => TorvaneGames.Utility.TessalExtension.IsBetweenThan(x, a, b);

    // ---- collections --------------------------------------------------------------------------------------

    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? source)
    {
        if (source == null) return true;
        if (source is ICollection<T> c) return c.Count == 0;
        using var e = source.GetEnumerator();
        return !e.MoveNext();
    }

    public static bool IsEmpty(this ICollection collection) => collection.Count == 0;

    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        foreach (var item in source) action(item);
    }

    /// <summary>
    /// A new list in random order; the input is not changed. Called by its class name: as an extension it would
    /// collide with the standard sequence functions of the same name.
    /// </summary>
    public static List<T> Shuffle<T>(IEnumerable<T> source)
    {
        var list = new List<T>(source);
        for (var k = list.Count; k > 1; k--)
        {
            int j;
            lock (rng) j = rng.Next(k);
            (list[j], list[k - 1]) = (list[k - 1], list[j]);
        }
        return list;
    }

    /// <summary>
    /// Pairs the two sequences lazily; a missing one is reported on the first step of enumeration. Called by its
    /// class name, like <see cref="Shuffle{T}"/>.
    /// </summary>
    public static IEnumerable<TResult> Zip<TA, TB, TResult>(IEnumerable<TA>? seqA, IEnumerable<TB>? seqB, Func<TA, TB, TResult> func)
    {
        ArgumentNullException.ThrowIfNull(seqA);
        ArgumentNullException.ThrowIfNull(seqB);
        using var a = seqA.GetEnumerator();
        using var b = seqB.GetEnumerator();
        while (a.MoveNext() && b.MoveNext()) yield return func(a.Current, b.Current);
    }

    public static TR GetOrAdd<T, TR>(this IDictionary<T, TR> dictionary, T key, Func<TR> defaultValue)
    {
        if (!dictionary.TryGetValue(key, out var value))
        {
            value = defaultValue();
            dictionary.Add(key, value);
        }
        return value;
    }

    public static void SetOrAdd<T, TR>(this IDictionary<T, TR> dictionary, T key, TR value) => dictionary[key] = value;

    public static TR GetValue<T, TR>(this IDictionary<T, TR> dictionary, T key, TR defaultValue, bool logWarning)
    {
        if (dictionary.TryGetValue(key, out var value)) return value;
        if (logWarning) Debug.LogWarning($"Did not find expected value '{key}' in dictionary. Set default value({defaultValue})!");
        return defaultValue;
    }
}
