/*
 * Feeds theory tests from a tab-separated vector file: Rows parses it once, on first use, Of and
 * Values pick rows by the kind in the first column, and NameOf asks a codec with default settings
 * for a name.
 */
using TorvaneGames.Utility;

namespace Game.Tests.Support;

/// <summary>The SDK codec's vectors (made with openssl): kind, input, expected.</summary>
public static class Vectors
{
    private static readonly Lazy<string[][]> Rows = new(() => File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "vectors", "vectors.tsv"))
        .Where(l => l.Length > 0 && !l.StartsWith('#'))
        .Select(l => l.Split('\t'))
        .ToArray());

    private static readonly EncryptedStoreCodec Codec = new(EncryptedStoreSettings.Default);

    public static TheoryData<string, string> Of(string kind)
    {
        var data = new TheoryData<string, string>();
        foreach (var row in Rows.Value.Where(r => r[0] == kind)) data.Add(row[1], row[2]);
        return data;
    }

    /// <summary>
    /// Keeps the kind as the first argument, unlike Of, so one theory can cover all four value
    /// kinds.
    /// </summary>
    public static TheoryData<string, string, string> Values()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var row in Rows.Value.Where(r => r[0] is "int" or "float" or "bool" or "string")) data.Add(row[0], row[1], row[2]);
        return data;
    }

    /// <summary>The engine-store entry name of a key with the shipped secrets.</summary>
    public static string NameOf(string key) => Codec.EntryName("", key);
}
