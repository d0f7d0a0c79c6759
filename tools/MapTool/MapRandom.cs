namespace MapTool;

/// <summary>
/// A small fixed generator (SplitMix64) so that the maps come out the same on every runtime and machine.
/// </summary>
public sealed class MapRandom(ulong seed)
{
    private ulong _state = seed;

    public ulong NextUInt64()
    {
        ulong z = _state += 0x9E3779B97F4A7C15UL;
        z = (z ^ (z >> 30)) * 0xBF58476D1CE4E5B9UL;
        z = (z ^ (z >> 27)) * 0x94D049BB133111EBUL;
        return z ^ (z >> 31);
    }

    /// <summary>An integer in [min, max] (both included).</summary>
    public int Range(int min, int max)
    {
        if (max < min)
            throw new ArgumentOutOfRangeException(nameof(max), $"empty range {min}..{max}");
        ulong span = (ulong)(max - min) + 1;
        return min + (int)(NextUInt64() % span);
    }

    /// <summary>True with the given chance in percent.</summary>
    public bool Chance(int percent) => Range(0, 99) < percent;

    public T Pick<T>(IReadOnlyList<T> items) => items[Range(0, items.Count - 1)];

    public static ulong SeedFor(int stage, int attempt) =>
        new MapRandom(0x5EED_0000UL + (ulong)stage * 0x1_0000UL + (ulong)attempt).NextUInt64();
}
