/*
 * Tests one target against two to five candidates without allocating a params array; each overload
 * chains calls to one shared comparison and stops once the outcome is settled.
 */
namespace TorvaneGames.Utility;

public static partial class Util
{
    /// <summary>
    /// Equality here means the default comparer returns 0, not Equals: two nulls match, and strings
    /// are compared by the current culture's rules rather than ordinally.
    /// </summary>
    private static bool Same<T>(T x, T y) => Comparer<T>.Default.Compare(x, y) == 0;

    public static bool Any<T>(T target, T a, T b)
        where T : IComparable
        => Same(target, a) || Same(target, b);

    public static bool Any<T>(T target, T a, T b, T c)
        where T : IComparable
        => Same(target, a) || Same(target, b) || Same(target, c);

    public static bool Any<T>(T target, T a, T b, T c, T d)
        where T : IComparable
        => Same(target, a) || Same(target, b) || Same(target, c) || Same(target, d);

    public static bool Any<T>(T target, T a, T b, T c, T d, T e)
        where T : IComparable
        => Same(target, a) || Same(target, b) || Same(target, c) || Same(target, d) || Same(target, e);

    /// <summary>
    /// True only when the target matches each candidate: 3 against 3, 3 passes, while 3 against 3,
    /// 4 fails at the second comparison.
    /// </summary>
    public static bool All<T>(T target, T a, T b)
        where T : IComparable
        => Same(target, a) && Same(target, b);

    public static bool All<T>(T target, T a, T b, T c)
        where T : IComparable
        => Same(target, a) && Same(target, b) && Same(target, c);

    public static bool All<T>(T target, T a, T b, T c, T d)
        where T : IComparable
        => Same(target, a) && Same(target, b) && Same(target, c) && Same(target, d);

    public static bool All<T>(T target, T a, T b, T c, T d, T e)
        where T : IComparable
        => Same(target, a) && Same(target, b) && Same(target, c) && Same(target, d) && Same(target, e);
}
