using System.Collections.Concurrent;
using System.Text.Json;
using Engine;
using Game.Framework.App;

namespace Web;

/// <summary>
/// The page's own texts (its messages, the video and ranking overlays, the board names) from the game's text
/// table, in the language the game picks for the same device language, so page and game speak alike.
/// </summary>
public sealed class PageTexts
{
    /// <summary>The page's terms are the table's "Page/" terms, and the shared OK.</summary>
    public const string Category = "Page/";

    private const string Ok = "Common/Common_Ok";

    private readonly LocalizationStore _store;
    private readonly ConcurrentDictionary<string, byte[]> _json = new(StringComparer.Ordinal);

    private PageTexts(LocalizationStore store) => _store = store;

    /// <summary>Reads the text table of the game's data folder; a table that cannot be read leaves the page its English.</summary>
    public static PageTexts Load(string dataPath, Action<string> warn)
    {
        var file = Path.Combine(dataPath, "Resources", LocalizationStore.DefaultTextTablePath + ".txt");
        var log = new EngineLog();
        log.AddSink(new WarningSink(warn));
        string table;
        try
        {
            var bytes = DataFile.Read(file) ?? throw new UnusableFileException(file, "is missing");
            table = System.Text.Encoding.UTF8.GetString(bytes.AsSpan().StartsWith("\uFEFF"u8) ? bytes.AsSpan(3) : bytes);
        }
        catch (UnusableFileException e)
        {
            warn($"The page's texts could not be read ({e.Message}); the page speaks English.");
            table = "";
        }
        return new PageTexts(table.Length == 0 ? LocalizationStore.FromTable("Term\tEnglish", log) : LocalizationStore.FromTable(table, log, file));
    }

    /// <summary>The text table's language for a device language, as the game chooses it.</summary>
    public static string LanguageOf(SystemLanguage language) => BF_Define.aLanguage[(int)BF_App.LanguageOf(language)];

    /// <summary>The language tag of a table language, for the page's own lang attribute (it picks the fonts).</summary>
    public static string TagOf(string language) => language switch
    {
        "Korean" => "ko",
        "Japanese" => "ja",
        "Chinese (Simplified)" => "zh-CN",
        "Spanish" => "es",
        "Portuguese" => "pt",
        _ => "en",
    };

    /// <summary>A term's text in that language; null when the table has none.</summary>
    public string? Text(string term, SystemLanguage language) => _store.GetTranslation(term, LanguageOf(language));

    /// <summary>{"language":"Korean","lang":"ko","texts":{"Page/...":"..."}}, made once per language.</summary>
    public byte[] Json(SystemLanguage language)
    {
        var name = LanguageOf(language);
        return _json.GetOrAdd(name, n =>
        {
            using var stream = new MemoryStream();
            using (var w = new Utf8JsonWriter(stream))
            {
                w.WriteStartObject();
                w.WriteString("language", n);
                w.WriteString("lang", TagOf(n));
                w.WriteStartObject("texts");
                foreach (var term in _store.Terms.Where(t => t.StartsWith(Category, StringComparison.Ordinal) || t == Ok).Order(StringComparer.Ordinal))
                {
                    if (_store.GetTranslation(term, n) is { } text) w.WriteString(term, text);
                }
                w.WriteEndObject();
                w.WriteEndObject();
            }
            return stream.ToArray();
        });
    }

    private sealed class WarningSink(Action<string> warn) : ILogSink
    {
        public void Write(in LogEntry entry)
        {
            if (entry.Type != LogType.Log) warn(entry.Message);
        }
    }
}
