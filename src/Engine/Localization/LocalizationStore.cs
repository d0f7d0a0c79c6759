using System.Text;

namespace Engine;

/// <summary>
/// The translations of one engine and its current language. The text table is a tab-separated text resource
/// (<see cref="DefaultTextTablePath"/>, read on first use):
/// <list type="bullet">
/// <item>the first line is the header: "Term", then one column per language, named as the game names it
/// ("Korean", "English", "Chinese (Simplified)"...);</item>
/// <item>each further line is one term ("Popup/Ads_TimeOut", or a bare key) and its translation in each
/// language's column; in a cell, \n stands for a line break, \t for a tab and \\ for a backslash;</item>
/// <item>an empty or absent cell means the term has no translation in that language; blank lines are skipped;
/// of two lines with the same term the first counts.</item>
/// </list>
/// A missing term has no fallback: TryGetTranslation answers false and GetTranslation null. The current
/// language starts as the table's first language; a language name the table does not hold is logged and the
/// current language stays as it was. None of the supported languages is written right to left, so fixing
/// right-to-left text leaves it as it is.
/// </summary>
public sealed class LocalizationStore
{
    public const string DefaultTextTablePath = "Localization/Texts";

    private readonly EngineLog _log;
    private readonly Dictionary<string, string?[]> _terms = new(StringComparer.Ordinal);
    private string[] _languages = Array.Empty<string>();
    private int _current = -1;

    internal LocalizationStore(EngineLog log) => _log = log;

    /// <summary>A store of its own over a text table, outside any engine (a host that shows texts beside the game's).</summary>
    public static LocalizationStore FromTable(string table, EngineLog log, string sourceName = "text table")
    {
        var store = new LocalizationStore(log);
        store.LoadTextTable(table, sourceName);
        return store;
    }

    /// <summary>The store of this engine, its text table read from the packed resources on first use.</summary>
    public static LocalizationStore Of(EngineContext engine)
    {
        if (engine.Singletons.TryGet<LocalizationStore>(out var existing)) return existing!;
        var made = new LocalizationStore(engine.Log);
        engine.Singletons.Set(made);
        if (engine.Resources.Load(DefaultTextTablePath, typeof(TextAsset)) is TextAsset text)
            made.LoadTextTable(text.text, DefaultTextTablePath);
        return made;
    }

    public IReadOnlyList<string> Languages => _languages;

    public IReadOnlyCollection<string> Terms => _terms.Keys;

    public int TermCount => _terms.Count;

    /// <summary>The current language's name; empty while no table is loaded.</summary>
    public string CurrentLanguage
    {
        get => _current >= 0 ? _languages[_current] : "";
        set
        {
            var i = IndexOfLanguage(value);
            if (i < 0)
            {
                _log.Write(LogType.Warning, $"Language \"{value}\" is not in the text table; the current language stays \"{CurrentLanguage}\".");
                return;
            }
            _current = i;
        }
    }

    public bool HasLanguage(string language) => IndexOfLanguage(language) >= 0;

    public bool HasTerm(string term) => term != null && _terms.ContainsKey(term);

    /// <summary>The term's text in the current language; false when the term or its translation is missing.</summary>
    public bool TryGetTranslation(string term, out string translation)
    {
        if (term != null && _current >= 0 && _terms.TryGetValue(term, out var row) && row[_current] is { } text)
        {
            translation = text;
            return true;
        }
        translation = "";
        return false;
    }

    /// <summary>The term's text in the current language, fixed for right-to-left display when asked; null when missing.</summary>
    public string? GetTranslation(string term, bool fixRightToLeft = true)
    {
        if (!TryGetTranslation(term, out var text)) return null;
        return fixRightToLeft ? FixRightToLeft(text) : text;
    }

    /// <summary>The term's text in the named language; null when missing.</summary>
    public string? GetTranslation(string term, string language)
    {
        var i = IndexOfLanguage(language);
        return i >= 0 && term != null && _terms.TryGetValue(term, out var row) ? row[i] : null;
    }

    /// <summary>Reorders right-to-left text for display. No supported language needs it: the text comes back as it is.</summary>
    public static string FixRightToLeft(string text) => text;

    private int IndexOfLanguage(string language)
    {
        if (language == null) return -1;
        for (var i = 0; i < _languages.Length; i++)
            if (string.Equals(_languages[i], language, StringComparison.Ordinal)) return i;
        return -1;
    }

    // ---- the text table ------------------------------------------------------------------------------------

    /// <summary>
    /// Replaces the translations with those of the table. A table without a usable header changes nothing and
    /// answers false. The current language is kept when the new table holds it.
    /// </summary>
    public bool LoadTextTable(string table, string sourceName = "text table")
    {
        var text = table ?? "";
        if (text.Length > 0 && text[0] == '\uFEFF') text = text.Substring(1);
        var lines = text.Split('\n');
        var header = lines.Length > 0 ? lines[0].TrimEnd('\r').Split('\t') : Array.Empty<string>();
        if (header.Length < 2 || !string.Equals(header[0].Trim(), "Term", StringComparison.Ordinal))
        {
            _log.Write(LogType.Error, $"The {sourceName} has no header line \"Term\" + languages; no texts were loaded.");
            return false;
        }
        var columns = new int[header.Length];
        var languages = new List<string>();
        for (var c = 1; c < header.Length; c++)
        {
            var name = header[c].Trim();
            columns[c] = -1;
            if (name.Length == 0) continue;
            if (languages.Contains(name))
            {
                _log.Write(LogType.Warning, $"The {sourceName} names the language \"{name}\" twice; the second column is ignored.");
                continue;
            }
            columns[c] = languages.Count;
            languages.Add(name);
        }
        if (languages.Count == 0)
        {
            _log.Write(LogType.Error, $"The {sourceName} names no language; no texts were loaded.");
            return false;
        }

        var previous = CurrentLanguage;
        _terms.Clear();
        _languages = languages.ToArray();
        var duplicates = 0;
        for (var l = 1; l < lines.Length; l++)
        {
            var line = lines[l].TrimEnd('\r');
            if (line.Length == 0) continue;
            var cells = line.Split('\t');
            var term = cells[0].Trim();
            if (term.Length == 0) continue;
            if (_terms.ContainsKey(term))
            {
                duplicates++;
                continue;
            }
            var row = new string?[_languages.Length];
            for (var c = 1; c < cells.Length && c < columns.Length; c++)
            {
                if (columns[c] < 0 || cells[c].Length == 0) continue;
                row[columns[c]] = Unescape(cells[c]);
            }
            _terms.Add(term, row);
        }
        if (duplicates > 0)
            _log.Write(LogType.Warning, $"The {sourceName} repeats {duplicates} term(s); the first line of each counts.");
        var keep = IndexOfLanguage(previous);
        _current = keep >= 0 ? keep : 0;
        return true;
    }

    private static string Unescape(string cell)
    {
        if (cell.IndexOf('\\') < 0) return cell;
        var sb = new StringBuilder(cell.Length);
        for (var i = 0; i < cell.Length; i++)
        {
            var ch = cell[i];
            if (ch == '\\' && i + 1 < cell.Length)
            {
                var next = cell[i + 1];
                var mapped = next switch
                {
                    'n' => '\n',
                    't' => '\t',
                    '\\' => '\\',
                    _ => '\0',
                };
                if (mapped != '\0')
                {
                    sb.Append(mapped);
                    i++;
                    continue;
                }
            }
            sb.Append(ch);
        }
        return sb.ToString();
    }
}
