namespace TorvaneGames.Utility;

public static partial class TessalExtension
{
    /// <summary>A shuffled copy; the source is untouched.</summary>
    public static List<T> Shuffle<T>(this IEnumerable<T> source) => Shuffle(source, Next);

    internal static List<T> Shuffle<T>(IEnumerable<T> source, Func<int, int> next)
    {
        var list = new List<T>(source);
        var n = list.Count;
        while (n > 1)
        {
            var k = next(n);
            n--;
            (list[k], list[n]) = (list[n], list[k]);
        }
        return list;
    }

    /// <summary>Shuffles the array in place and returns it.</summary>
    public static T[] Shuffle<T>(this T[] array) => Shuffle(array, Next);

    internal static T[] Shuffle<T>(T[] array, Func<int, int> next)
    {
        for (var i = array.Length - 1; i > 0; i--)
        {
            var k = next(i + 1);
            (array[i], array[k]) = (array[k], array[i]);
        }
        return array;
    }

    public static T Choice<T>(this IEnumerable<T> source)
    {
        var array = source.ToArray();
        if (array.Length == 0) throw new ArgumentOutOfRangeException(nameof(source), "The sequence has no elements.");
        return array[Next(array.Length)];
    }

    /// <summary>The first element, in order, for which the predicate holds; the type's default when none does.</summary>
    public static T? Find<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        foreach (var item in new List<T>(source))
            if (predicate(item)) return item;
        return default;
    }

    public static List<T> FindAll<T>(this IEnumerable<T> source, Func<T, bool> predicate)
    {
        var result = new List<T>();
        foreach (var item in new List<T>(source))
            if (predicate(item)) result.Add(item);
        return result;
    }

    /// <summary>Walks the sequence itself (no copy); the enumeration is closed even when the action throws.</summary>
    public static void ForEach<T>(this IEnumerable<T> source, Action<T> action)
    {
        foreach (var item in source) action(item);
    }

    public static void ForEach<T>(this IEnumerable<T> source, Action<T, int> action)
    {
        var list = new List<T>(source);
        for (var i = 0; i < list.Count; i++) action(list[i], i);
    }

    /// <summary>One call per element of the first sequence; past the other's end its element is the default.</summary>
    public static void ZipForEach<T1, T2>(this IEnumerable<T1> source, IEnumerable<T2> other, Action<T1, T2?> action)
    {
        using var e = other.GetEnumerator();
        var more = true;
        foreach (var item in source)
        {
            more = more && e.MoveNext();
            action(item, more ? e.Current : default);
        }
    }

    public static void ZipForEach<T1, T2>(this IEnumerable<T1> source, IEnumerable<T2> other, Action<T1, T2?, int> action)
    {
        var list = new List<T2>(other);
        var i = 0;
        foreach (var item in source)
        {
            action(item, i < list.Count ? list[i] : default, i);
            i++;
        }
    }

    public static IEnumerable<(T item, int index)> WithIndex<T>(this IEnumerable<T> source)
    {
        var i = 0;
        foreach (var item in source) yield return (item, i++);
    }

    /// <summary>Consecutive chunks of up to <paramref name="count"/> elements. The arguments are checked at the call.</summary>
    public static IEnumerable<List<T>> Buffer<T>(this IEnumerable<T> source, int count)
    {
        ArgumentNullException.ThrowIfNull(source);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(count);
        return Chunks(source, count);
    }

    private static IEnumerable<List<T>> Chunks<T>(IEnumerable<T> source, int count)
    {
        List<T>? chunk = null;
        foreach (var item in source)
        {
            chunk ??= new List<T>(count);
            chunk.Add(item);
            if (chunk.Count < count) continue;
            yield return chunk;
            chunk = null;
        }
        if (chunk != null) yield return chunk;
    }

    public static bool IsNullOrEmpty<T>(this IEnumerable<T>? source)
    {
        if (source is null) return true;
        using var e = source.GetEnumerator();
        return !e.MoveNext();
    }

    public static bool IsEmpty<T>(this ICollection<T> collection) => collection.Count == 0;

    public static void AddOneValue<T>(this List<T> list, T value, int count)
    {
        for (var i = 0; i < count; i++) list.Add(value);
    }

    /// <summary>Returns its argument: names a value's type in a call chain.</summary>
    public static T Obj<T>(this T value) => value;
}
