/*
 * Small helpers for dictionaries, stacks, ranges and near-zero tests. The stack helpers work only
 * through push and pop, so they take elements off and push them back in reverse to keep the order.
 * The number tests hold no state and simply return a result.
 */
namespace TorvaneGames.Utility;

public static partial class TessalExtension
{
    /// <summary>
    /// A missing key gets a new value that is stored before it is returned, so changes to a
    /// returned object are seen by later lookups.
    /// </summary>
    public static TValue GetOrAdd<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key)
        where TValue : new()
    {
        if (dictionary.TryGetValue(key, out var value)) return value;
        value = new TValue();
        dictionary.Add(key, value);
        return value;
    }

    public static void SetOrAdd<TKey, TValue>(this IDictionary<TKey, TValue> dictionary, TKey key, TValue value) => dictionary[key] = value;

    /// <summary>Removes the topmost element equal to <paramref name="item"/>; the others keep their order.</summary>
    public static void Remove<T>(this Stack<T> stack, T item)
    {
        if (item is null || stack.Count == 0) return;
        var above = new List<T>();
        var comparer = EqualityComparer<T>.Default;
        while (stack.Count > 0)
        {
            var top = stack.Pop();
            // The match is dropped by leaving the loop before it is kept; with no match the stack
            // empties and is rebuilt whole.
            if (comparer.Equals(top, item)) break;
            above.Add(top);
        }
        // The last element popped lay deepest, so it goes back first.
        for (var i = above.Count - 1; i >= 0; i--) stack.Push(above[i]);
    }

    /// <summary>Removes every element the predicate picks; the others keep their order.</summary>
    public static void RemoveAll<T>(this Stack<T> stack, Predicate<T> match)
    {
        // The copy runs from top to bottom, hence the backward loop below.
        var kept = stack.ToArray();
        stack.Clear();
        for (var i = kept.Length - 1; i >= 0; i--)
            if (!match(kept[i])) stack.Push(kept[i]);
    }

    /// <summary>
    /// Both ends count: 5 lies between 1 and 5.
    /// </summary>
    public static bool IsBetween<T>(this T x, T a, T b)
        where T : IComparable<T>
        => x.CompareTo(a) >= 0 && x.CompareTo(b) <= 0;

    /// <summary>
    /// Both ends are excluded: 5 does not lie between 1 and 5.
    /// </summary>
    public static bool IsBetweenThan<T>(this T x, T a, T b)
        where T : IComparable<T>
        => x.CompareTo(a) > 0 && x.CompareTo(b) < 0;

    /// <summary>Below the smallest positive float: in effect only zero passes.</summary>
    public static bool IsZero(this float value) => MathF.Abs(value) < float.Epsilon;

    /// <summary>
    /// The bound is the float one, about 1.4E-45, so a double such as 1E-50 also passes.
    /// </summary>
    public static bool IsZero(this double value) => Math.Abs(value) < float.Epsilon;

    public static bool IsEqual(this float value, float target) => MathF.Abs(value - target) < float.Epsilon;
}
