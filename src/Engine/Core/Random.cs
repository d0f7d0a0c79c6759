/*
 * Passes draws to the current engine's generator and builds points from them by rejection, so a
 * point takes a varying number of draws and shifts whatever is drawn after it.
 */
namespace Engine;

/// <summary>The engine's global random source: int ranges exclude the top, float ranges include it.</summary>
public static class Random
{
    private static RandomSource Source => EngineContext.Current.Random;

    public static void InitState(int seed) => Source.Reset(seed);

    public static float value => Source.NextFloatInclusive();

    public static int Range(int minInclusive, int maxExclusive) => Source.Range(minInclusive, maxExclusive);

    public static float Range(float minInclusive, float maxInclusive) => Source.Range(minInclusive, maxInclusive);

    public static Vector2 insideUnitCircle
    {
        get
        {
            while (true)
            {
                var p = new Vector2(Range(-1f, 1f), Range(-1f, 1f));
                // The draw covers a square, so its corners are thrown away to keep the spread
                // even: (0.9, 0.9) has squared length 1.62 and is redrawn.
                if (p.sqrMagnitude <= 1f) return p;
            }
        }
    }

    public static Vector3 insideUnitSphere
    {
        get
        {
            while (true)
            {
                var p = new Vector3(Range(-1f, 1f), Range(-1f, 1f), Range(-1f, 1f));
                if (p.sqrMagnitude <= 1f) return p;
            }
        }
    }

    public static Vector3 onUnitSphere
    {
        get
        {
            while (true)
            {
                var p = insideUnitSphere;
                var m = p.magnitude;
                // Dividing by a length at or near zero would give NaN or magnify rounding error,
                // so such a point is redrawn.
                if (m > 1e-4f) return p / m;
            }
        }
    }
}
