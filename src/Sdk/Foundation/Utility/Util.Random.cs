using Engine;

namespace TorvaneGames.Utility;

public static partial class Util
{
    /// <summary>A whole number in [min, max).</summary>
    public static int RandomRange(int min, int max) => Random.Range(min, max);

    /// <summary>A float in [min, max].</summary>
    public static float RandomRange(float min, float max) => Random.Range(min, max);

    /// <summary>A multiple of <paramref name="unit"/> in [min, max), drawn as a whole number of units.</summary>
    public static float RandomRange(float min, float max, float unit)
        => Random.Range((int)MathF.Floor(min / unit), (int)MathF.Floor(max / unit)) * unit;

    public static int RandomRange(int min, int max, int unit)
        => Random.Range((int)MathF.Floor(min / (float)unit), (int)MathF.Floor(max / (float)unit)) * unit;

    /// <summary>True when a draw in [0, unit) is even: unit 2 gives an even chance.</summary>
    public static bool RandomBool(int unit) => Random.Range(0, unit) % 2 == 0;

    public static bool RandomBoolValue(int value, int unit) => Random.Range(0, unit) < value;

    public static bool RandomPercentage(int percent) => Random.Range(0, 100) < percent;

    public static int RandomPercentageList(float[] weights) => RandomPercentageList(weights, Random.value);

    public static int RandomPercentageList(int[] weights) => RandomPercentageList(Array.ConvertAll(weights, static w => (float)w), Random.value);

    /// <summary>The first index whose running total exceeds <paramref name="draw"/> times the sum; 0 when none does.</summary>
    internal static int RandomPercentageList(float[] weights, float draw)
    {
        var sum = Sum(weights);
        var total = 0f;
        for (var i = 0; i < weights.Length; i++)
        {
            total += weights[i];
            if (draw * sum < total) return i;
        }
        return 0;
    }

    /// <summary>Weights in parts per ten thousand; the same index distribution as the percentage list.</summary>
    public static int RandomPerTenThousandSignList(int[] weights) => RandomPercentageList(Array.ConvertAll(weights, static w => w / 100f));

    public static int RandomPerTenThousandSignList(float[] weights) => RandomPercentageList(Array.ConvertAll(weights, static w => w / 100f));

    public static float Sum(float[] values)
    {
        var sum = 0f;
        foreach (var v in values) sum += v;
        return sum;
    }

    public static int Sum(int[] values)
    {
        var sum = 0;
        foreach (var v in values) sum += v;
        return sum;
    }

    public static T Choice<T>(List<T> list)
    {
        if (list.Count == 0) throw new ArgumentOutOfRangeException(nameof(list), "The list has no elements.");
        return list[Random.Range(0, list.Count)];
    }

    public static T Choice<T>(T[] array)
    {
        if (array.Length == 0) throw new ArgumentOutOfRangeException(nameof(array), "The array has no elements.");
        return array[Random.Range(0, array.Length)];
    }

    /// <summary>A weighted pick of a value and its index.</summary>
    public static (T value, int index) Choice<T>(int[] rates, T[] values) => Choice(rates, values, Random.Range(0, Sum(rates)));

    internal static (T value, int index) Choice<T>(int[] rates, T[] values, int draw)
    {
        var total = 0;
        for (var i = 0; i < rates.Length; i++)
        {
            total += rates[i];
            if (draw < total) return (values[i], i);
        }
        if (values.Length == 0) throw new ArgumentOutOfRangeException(nameof(values), "There is no value to pick.");
        return (values[0], 0);
    }
}
