/*
 * Stores a pair of floats as a mutable value, so a change made to a copy leaves the source
 * untouched. Equality, both operators and the hash rest on the two fields alone, compared without
 * tolerance.
 */
using System.Globalization;

namespace TorvaneGames.Utility;

/// <summary>A float interval; index 0 is <see cref="min"/>, index 1 <see cref="max"/>. No order between them is enforced.</summary>
[Serializable]
[System.Diagnostics.CodeAnalysis.SuppressMessage("Usage", "CA2201", Justification = "The indexer throws what the engine's vectors throw for a bad index.")]
public struct Range : IEquatable<Range>
{
    public float min;
    public float max;

    public Range(float min, float max)
    {
        this.min = min;
        this.max = max;
    }

    public void Set(float newMin, float newMax)
    {
        min = newMin;
        max = newMax;
    }

    public float this[int index]
    {
        readonly get => index switch
        {
            0 => min,
            1 => max,
            _ => throw new IndexOutOfRangeException("Invalid Range index!"),
        };
        set
        {
            switch (index)
            {
                case 0:
                    min = value;
                    break;
                case 1:
                    max = value;
                    break;
                default:
                    throw new IndexOutOfRangeException("Invalid Range index!");
            }
        }
    }

    /// <summary>
    /// Follows the current culture: where the decimal mark is a comma, (1, 2.5) prints as "(1,0,
    /// 2,5)".
    /// </summary>
    public override readonly string ToString() => string.Format(CultureInfo.CurrentCulture, "({0:F1}, {1:F1})", min, max);

    /// <summary>
    /// The invariant culture keeps the decimal point whatever the user's locale: (1, 2.5) with "F2"
    /// gives "(1.00, 2.50)".
    /// </summary>
    public readonly string ToString(string format)
        => "(" + min.ToString(format, CultureInfo.InvariantCulture) + ", " + max.ToString(format, CultureInfo.InvariantCulture) + ")";

    /// <summary>
    /// float.Equals counts NaN as equal to NaN, unlike == on floats, so a range holding NaN still
    /// equals itself.
    /// </summary>
    public readonly bool Equals(Range other) => min.Equals(other.min) && max.Equals(other.max);

    public override readonly bool Equals(object? obj) => obj is Range other && Equals(other);

    /// <summary>
    /// The shift makes order count: a plain XOR would give (1, 2) and (2, 1) the same hash.
    /// </summary>
    public override readonly int GetHashCode() => min.GetHashCode() ^ (max.GetHashCode() << 2);

    public static bool operator ==(Range a, Range b) => a.Equals(b);

    public static bool operator !=(Range a, Range b) => !a.Equals(b);
}
