using System.Globalization;
using System.Text.Json;

namespace Game.Framework.Rewards;

/// <summary>Reference dates and JSON values of the reward boards in the encrypted store.</summary>
internal static class RewardStore
{
    /// <summary>The device's local time.</summary>
    public static DateTime Now => BF_Time.GetNowDateTime();

    /// <summary>Written round-trip in the invariant culture, so a later change of the device locale still reads it.</summary>
    public static void SaveDate(string key, DateTime date) => BF_PlayerPrefs.SetString(key, date.ToString("o", CultureInfo.InvariantCulture));

    /// <summary>The stored date; false when none is stored or it cannot be read in any known form.</summary>
    public static bool TryLoadDate(string key, out DateTime date) => BF_Time.TryParseStamp(BF_PlayerPrefs.GetString(key, ""), out date);

    /// <summary>The stored JSON value; false when nothing is stored or the text is not a value of that type.</summary>
    public static bool TryLoad<T>(string key, string owner, out T value)
    {
        value = default!;
        var text = BF_Save.LoadStringLocalData(key, "");
        if (text.Length == 0) return false;
        try
        {
            var read = BF_Json.Deserialize<T>(text);
            if (read is null) return false;
            value = read;
            return true;
        }
        catch (JsonException)
        {
            Debug.LogWarning($"[{owner}] The stored \"{key}\" is damaged; it counts as missing.");
            return false;
        }
    }

    /// <summary>The table keys of a kind: 10000 × (kind + 1) + i for each row index, in that order, where the table holds them.</summary>
    public static List<int> KeysOfKind<TRow>(Dictionary<int, TRow> table, int kind)
    {
        var keys = new List<int>();
        var first = 10000 * (kind + 1);
        for (var i = 0; i < table.Count; i++)
            if (table.ContainsKey(first + i)) keys.Add(first + i);
        return keys;
    }

    /// <summary>Drops keys at random until at most <paramref name="keep"/> remain; the rest keep their order.</summary>
    public static void DrawDown(List<int> keys, int keep)
    {
        while (keys.Count > keep) keys.RemoveAt(BF_Util.RandomRange(0, keys.Count));
    }
}
