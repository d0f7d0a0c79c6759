namespace Engine;

/// <summary>
/// The font metrics of every text, the same on every machine so that sizes, wrapping and best fit can be
/// computed and tested without a font. For a font size s (canvas units):
/// <list type="bullet">
/// <item>a wide character (CJK ideographs, Hangul, kana, full-width forms, CJK punctuation) advances 1.0 s;</item>
/// <item>a space advances 0.3 s; combining marks and zero-width characters advance 0;</item>
/// <item>every other character advances 0.5 s (bold and italic do not change advances);</item>
/// <item>a line box is 1.2 s high (the tallest size on the line); lines after the first are spaced by the
/// line box × line spacing; the baseline lies 0.95 s below the line box's top.</item>
/// </list>
/// Wrapping breaks at spaces; ideographs and kana may also break between any two characters, while Hangul, like
/// Latin, keeps its words whole unless a word is longer than the line.
/// </summary>
public static class TextMetrics
{
    public const float NarrowAdvance = 0.5f;
    public const float WideAdvance = 1f;
    public const float SpaceAdvance = 0.3f;
    public const float LineHeight = 1.2f;
    public const float Baseline = 0.95f;

    /// <summary>How far the pen moves after <paramref name="c"/> at font size <paramref name="size"/>.</summary>
    public static float Advance(char c, float size)
    {
        if (c == ' ' || c == '\u00A0' || c == '\t') return SpaceAdvance * size;
        if (IsZeroWidth(c)) return 0f;
        return (IsWide(c) ? WideAdvance : NarrowAdvance) * size;
    }

    /// <summary>The width of a plain one-line text (no tags) at a font size.</summary>
    public static float MeasureWidth(ReadOnlySpan<char> text, float size)
    {
        var w = 0f;
        for (var i = 0; i < text.Length; i++) w += Advance(text[i], size);
        return w;
    }

    public static bool IsWide(char c)
        => c is >= '\u1100' and <= '\u11FF' // Hangul jamo
            or >= '\u2E80' and <= '\u303F' // CJK radicals, punctuation
            or >= '\u3040' and <= '\u30FF' // kana
            or >= '\u3130' and <= '\u318F' // Hangul compatibility jamo
            or >= '\u3400' and <= '\u4DBF'
            or >= '\u4E00' and <= '\u9FFF'
            or >= '\uAC00' and <= '\uD7AF' // Hangul syllables
            or >= '\uF900' and <= '\uFAFF'
            or >= '\uFF01' and <= '\uFF60' // full-width forms
            or >= '\uFFE0' and <= '\uFFE6';

    public static bool IsHangul(char c) => c is >= '\u1100' and <= '\u11FF' or >= '\u3130' and <= '\u318F' or >= '\uAC00' and <= '\uD7AF';

    /// <summary>A line may end before or after this character even without a space.</summary>
    public static bool BreaksAnywhere(char c) => IsWide(c) && !IsHangul(c);

    private static bool IsZeroWidth(char c)
        => c is >= '\u0300' and <= '\u036F' or '\u200B' or '\u200C' or '\u200D' or '\uFEFF' or '\r'
            || char.IsLowSurrogate(c);
}
