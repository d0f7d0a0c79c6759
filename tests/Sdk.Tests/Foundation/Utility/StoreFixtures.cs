/*
 * Supplies encrypted-store tests with known-answer rows, a store stacked on a plain preference
 * store, and a scratch folder. The rows load on first use and are shared by both theory-data
 * methods, which pick them by the kind column. TestStore keeps both ends of its stack reachable,
 * so a test can write through Store and then inspect the stored entry through Plain or Raw.
 */
using Engine;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Utility;

/// <summary>The vectors made by vectors/make-vectors.sh with openssl, one row per line: kind, input, expected.</summary>
public static class StoreVectors
{
    /// <summary>
    /// Blank lines and # lines are dropped and nothing is trimmed, so a kept line needs at least
    /// three tab-separated columns or the row[2] lookups below fail.
    /// </summary>
    private static readonly Lazy<string[][]> Rows = new(() => File.ReadAllLines(Path.Combine(AppContext.BaseDirectory, "vectors", "vectors.tsv"))
        .Where(l => l.Length > 0 && !l.StartsWith('#'))
        .Select(l => l.Split('\t'))
        .ToArray());

    public static TheoryData<string, string> Of(string kind)
    {
        var data = new TheoryData<string, string>();
        foreach (var row in Rows.Value.Where(r => r[0] == kind)) data.Add(row[1], row[2]);
        return data;
    }

    public static TheoryData<string, string, string> Values()
    {
        var data = new TheoryData<string, string, string>();
        foreach (var row in Rows.Value.Where(r => r[0] is "int" or "float" or "bool" or "string")) data.Add(row[0], row[1], row[2]);
        return data;
    }
}

/// <summary>An encrypted store over an in-memory (or file) preference store, with the shipped secrets.</summary>
public sealed class TestStore
{
    public static readonly EncryptedStoreCodec DefaultCodec = new(EncryptedStoreSettings.Default);

    public TestStore(string? path = null, EncryptedStoreCodec? codec = null)
    {
        Plain = new PreferenceStore(path);
        Store = new EncryptedStore(new PreferenceStoreBackend(Plain), codec ?? DefaultCodec);
    }

    public PreferenceStore Plain { get; }

    public EncryptedStore Store { get; }

    /// <summary>
    /// The name comes from DefaultCodec whatever codec the constructor was given, so Raw fits
    /// stores whose codec names entries the same way.
    /// </summary>
    public static string Name(string key) => DefaultCodec.EntryName("", key);

    public string Raw(string key) => Plain.GetString(Name(key), "");
}

/// <summary>A temporary folder removed after the test.</summary>
public sealed class TempFolder : IDisposable
{
    public TempFolder()
    {
        Path = System.IO.Path.Combine(System.IO.Path.GetTempPath(), "sdk-tests-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path);
    }

    public string Path { get; }

    public void Dispose()
    {
        // A file still held open, or a folder already gone, raises an IOException, which must not
        // fail a test whose assertions passed.
        try
        {
            Directory.Delete(Path, recursive: true);
        }
        catch (IOException)
        {
        }
    }
}
