using System.Collections.Concurrent;
using System.Globalization;
using System.Runtime.CompilerServices;
using Engine;

namespace Game.Framework.Services;

/// <summary>
/// The texts that labels show (and the terms their texts are looked up by), kept so that a text shown again is
/// the same string and a frame of play makes none. A text is found by its characters, written into a span so that
/// looking it up makes nothing, or by the key its <see cref="Maker{TKey, T}"/> makes it from.
/// <para>Culture: a text found by its characters needs none (formatted in another culture it reads otherwise).
/// One made from a key is kept under the key and the culture it was formatted in, that very culture object (null
/// for a text that reads the same in every culture and language), so no culture is shown another's texts; a text
/// made from a localised format has the language's format in its key.</para>
/// <para>Threads: one store for the process, shared by the engines on every thread; a look-up takes no lock and a
/// text is added whole: two engines making the same text at once may both make it, and both get the one kept.</para>
/// <para>Size: at most <see cref="MaxKept"/> texts and sets in all; past that a new one is made and not kept.</para>
/// </summary>
/// <remarks>
/// For the process, not per engine as an engine's other state, because a new game shows the texts the games
/// before it made: kept per engine, each new game made them again in its frames of play, and the endless mode
/// allocated past its goal of 16 B a frame. And the web host's games share one set of clock texts instead of
/// making a set each.
/// </remarks>
internal static class KeptTexts
{
    /// <summary>
    /// Room for the clocks of a few cultures (24,003 texts each) with the scores, distances, notices and terms of
    /// long play.
    /// </summary>
    public const int MaxKept = 1 << 17;

    private static int s_count;
    private static readonly ConcurrentDictionary<string, string> s_byText = new(StringComparer.Ordinal);
    private static readonly ConcurrentDictionary<string, string>.AlternateLookup<ReadOnlySpan<char>> s_bySpan
        = s_byText.GetAlternateLookup<ReadOnlySpan<char>>();

    /// <summary>The kept string of a text, made now (and kept while there is room) if there is none.</summary>
    public static string Keep(ReadOnlySpan<char> text)
    {
        if (s_bySpan.TryGetValue(text, out var kept)) return kept;
        var made = text.ToString();
        return HasRoom ? Added(s_byText.GetOrAdd(made, made), made) : made;
    }

    /// <summary>Writes the label only when the text it shows changes, with the kept string.</summary>
    public static void Set(Text label, ReadOnlySpan<char> shown)
    {
        if (!label.text.AsSpan().SequenceEqual(shown)) label.text = Keep(shown);
    }

    private static bool HasRoom => Volatile.Read(ref s_count) < MaxKept;

    private static T Added<T>(T kept, T made) where T : class
    {
        if (ReferenceEquals(kept, made)) Interlocked.Increment(ref s_count);
        return kept;
    }

    /// <summary>
    /// What one function makes of a key in a culture (a text, or a set of texts made at once), kept under the key:
    /// each maker holds its own, so two makers never hand out each other's texts for the same key. Made once, in a
    /// static field of the code it makes texts for.
    /// </summary>
    public sealed class Maker<TKey, T>(Func<TKey, CultureInfo?, T> make) where TKey : notnull where T : class
    {
        private readonly ConcurrentDictionary<(CultureInfo? Culture, TKey Key), T> _values = new(new InCulture<TKey>());

        /// <summary>The text made of the key in the culture, made now (and kept while there is room) if there is none.</summary>
        public T Keep(TKey key, CultureInfo? culture)
        {
            if (_values.TryGetValue((culture, key), out var kept)) return kept;
            var made = make(key, culture);
            return HasRoom ? Added(_values.GetOrAdd((culture, key), made), made) : made;
        }
    }

    /// <summary>The culture by reference: one made anew may have been given other formats under the same name.</summary>
    private sealed class InCulture<TKey> : IEqualityComparer<(CultureInfo? Culture, TKey Key)> where TKey : notnull
    {
        public bool Equals((CultureInfo? Culture, TKey Key) x, (CultureInfo? Culture, TKey Key) y)
            => ReferenceEquals(x.Culture, y.Culture) && EqualityComparer<TKey>.Default.Equals(x.Key, y.Key);

        public int GetHashCode((CultureInfo? Culture, TKey Key) k)
            => HashCode.Combine(k.Culture == null ? 0 : RuntimeHelpers.GetHashCode(k.Culture), EqualityComparer<TKey>.Default.GetHashCode(k.Key));
    }
}
