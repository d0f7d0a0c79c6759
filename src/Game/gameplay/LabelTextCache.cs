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

    private readonly HashSet<string> _made = new(StringComparer.Ordinal);
    private readonly HashSet<string>.AlternateLookup<ReadOnlySpan<char>> _lookup;
    private readonly int _maxKept;
    private CultureInfo? _culture;

    public LabelTextCache(bool keep = true)
    {
        _lookup = _made.GetAlternateLookup<ReadOnlySpan<char>>();
        _maxKept = keep ? MaxKept : 0;
    }

    /// <summary>The culture the texts are formatted in; the kept texts are dropped when it changes.</summary>
    public CultureInfo Culture
    {
        get
        {
            var now = CultureInfo.CurrentCulture;
            if (!ReferenceEquals(now, _culture))
            {
                _culture = now;
                _made.Clear();
            }
            return now;
        }
    }

    public void Set(Text label, ReadOnlySpan<char> shown)
    {
        if (label.text.AsSpan().SequenceEqual(shown)) return;
        if (!_lookup.TryGetValue(shown, out var text))
        {
            text = shown.ToString();
            if (_made.Count < _maxKept) _made.Add(text);
        }
        label.text = text;
    }
}
