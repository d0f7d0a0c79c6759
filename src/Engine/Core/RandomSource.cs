namespace Engine;

/// <summary>
/// A small deterministic generator (xorshift128) owned by each engine, so a seeded host replays the same run.
/// </summary>
public sealed class RandomSource
{
    private uint _x, _y, _z, _w;

    public RandomSource(int seed) => Reset(seed);

    public void Reset(int seed)
    {
        // Spread the seed over the state with the usual multiplier walk; never all zero.
        _x = (uint)seed;
        _y = _x * 1812433253u + 1u;
        _z = _y * 1812433253u + 1u;
        _w = _z * 1812433253u + 1u;
        if ((_x | _y | _z | _w) == 0) _w = 1;
    }

    public uint NextUInt()
    {
        var t = _x ^ (_x << 11);
        _x = _y;
        _y = _z;
        _z = _w;
        _w = _w ^ (_w >> 19) ^ t ^ (t >> 8);
        return _w;
    }

    /// <summary>A float in [0, 1], both ends included.</summary>
    public float NextFloatInclusive() => (NextUInt() & 0x7FFFFFu) / (float)0x7FFFFF;

    /// <summary>An int in [min, max); max is returned only when max &lt;= min.</summary>
    public int Range(int min, int max)
    {
        if (max <= min) return min;
        var span = (uint)(max - min);
        return min + (int)(NextUInt() % span);
    }

    /// <summary>A float in [min, max], both ends included.</summary>
    public float Range(float min, float max) => min + (max - min) * NextFloatInclusive();
}
