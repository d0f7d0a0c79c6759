using System.Globalization;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// Writes a label only when the text it shows changes, and keeps the texts it has made, so a value shown again
/// (the clock passes the same hundredths run after run) makes no new string. The caller formats into a span.
/// A label whose values never come back (a distance that only grows) keeps none.
/// </summary>
internal sealed class LabelTextCache
{
    /// <summary>Texts kept at most; past this a new text is made and not kept.</summary>
    private const int MaxKept = 20000;

    private readonly Kept _kept;
    private readonly int _maxKept;

    /// <summary>
    /// The texts made so far, shared by every label cache of an engine: the screens are built anew for each run,
    /// and the clock of the next run shows the same texts again.
    /// </summary>
    private sealed class Kept
    {
        public readonly HashSet<string> Made = new(StringComparer.Ordinal);
        public readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> Lookup;
        public CultureInfo? Culture;

        public Kept() => Lookup = Made.GetAlternateLookup<ReadOnlySpan<char>>();
    }

    public LabelTextCache(bool keep = true)
    {
        // Per engine, not per thread: engines that share a thread (tests, a host's runs) must not fill each
        // other's cap or drop each other's texts.
        _kept = keep ? EngineContext.Current.Singletons.GetOrCreate(static () => new Kept()) : new Kept();
        _maxKept = keep ? MaxKept : 0;
    }

    /// <summary>The culture the texts are formatted in; the kept texts are dropped when it changes.</summary>
    public CultureInfo Culture
    {
        get
        {
            var now = CultureInfo.CurrentCulture;
            if (!ReferenceEquals(now, _kept.Culture))
            {
                _kept.Culture = now;
                _kept.Made.Clear();
            }
            return now;
        }
    }

    /// <summary>The kept string of a text, made now (and kept while there is room) if there is none.</summary>
    public string Keep(ReadOnlySpan<char> text)
    {
        if (_kept.Lookup.TryGetValue(text, out var kept)) return kept;
        var made = text.ToString();
        if (_kept.Made.Count < _maxKept) _kept.Made.Add(made);
        return made;
    }

    public void Set(Text label, ReadOnlySpan<char> shown)
    {
        if (label.text.AsSpan().SequenceEqual(shown)) return;
        if (!_kept.Lookup.TryGetValue(shown, out var text))
        {
            text = shown.ToString();
            if (_kept.Made.Count < _maxKept) _kept.Made.Add(text);
        }
        label.text = text;
    }
}
