/*
 * Turns a string with optional tags into positioned lines and runs of equal style. Tokenize strips
 * the tags and writes one glyph per shown character, BreakLines splits the glyphs into index
 * ranges, and Emit turns the ranges that fit into the public lines and runs. Build goes through
 * these steps in that order, repeating the first two for each size that best fit tries, while the
 * two Measure methods stop after the breaks. The steps pass data through shared arrays that grow
 * and are reused, with counts marking the live part, so one instance can serve only one call at a
 * time.
 */
namespace Engine;

/// <summary>
/// A text laid out in its rectangle by <see cref="TextMetrics"/>: the font size (after best fit), the lines that
/// show (a truncating text drops lines that do not fit whole) and their styled runs. Kept by the label and rebuilt
/// only when its text, settings or rectangle size change, so reading it each frame allocates nothing.
/// </summary>
public sealed class TextLayout
{
    /// <summary>
    /// One shown character. Index points into the text with its tags, so glyph positions and text
    /// positions drift apart after the first tag.
    /// </summary>
    private struct Glyph
    {
        public int Index;
        public float Advance;
        public int Size;
        public FontStyle Style;
        public bool HasColor;
        public Color Color;
        public bool Newline;
    }

    private Glyph[] _glyphs = new Glyph[16];
    private int _glyphCount;
    private TextLine[] _lines = new TextLine[4];
    private int _lineCount;
    private TextRun[] _runs = new TextRun[4];
    private int _runCount;
    /// <summary>
    /// Line l covers the glyphs from _lineStart[l] up to but not including _lineEnd[l]. The two
    /// arrays grow together, and trial sizes and measuring overwrite them.
    /// </summary>
    private int[] _lineStart = new int[4];
    private int[] _lineEnd = new int[4];
    private int _breakCount;

    /// <summary>
    /// Written by the label after Build. The start values match no label state, -1 being below its
    /// first version and NaN differing from a real size, so the first request builds.
    /// </summary>
    internal int _version = -1;
    internal Vector2 _size = new(float.NaN, float.NaN);

    /// <summary>Changes whenever the layout is worked out again (it is reused in place), so a reader can tell it is unchanged.</summary>
    public int Revision { get; private set; }

    /// <summary>The text as written (tags included).</summary>
    public string Source { get; private set; } = "";

    /// <summary>The font size used: the label's, or the one best fit chose.</summary>
    public int FontSize { get; private set; }

    /// <summary>The widest shown line.</summary>
    public float Width { get; private set; }

    /// <summary>From the first shown line's top to the last one's bottom.</summary>
    public float Height { get; private set; }

    /// <summary>Lines were dropped because they did not fit the rectangle's height.</summary>
    public bool Truncated { get; private set; }

    /// <summary>A shown line is wider than the rectangle.</summary>
    public bool OverflowsWidth { get; private set; }

    /// <summary>
    /// A view of the reused array: the next Build overwrites it or moves to a larger one, so read
    /// it at once and do not keep it.
    /// </summary>
    public ReadOnlySpan<TextLine> Lines => _lines.AsSpan(0, _lineCount);

    /// <summary>
    /// Ordered by line; a line owns RunCount entries from its FirstRun.
    /// </summary>
    public ReadOnlySpan<TextRun> Runs => _runs.AsSpan(0, _runCount);

    /// <summary>The characters shown, tags left out, lines joined by '\n' (allocates; for tests and tools).</summary>
    public string VisibleText()
    {
        var sb = new System.Text.StringBuilder();
        for (var l = 0; l < _lineCount; l++)
        {
            if (l > 0) sb.Append('\n');
            var line = _lines[l];
            // No run covers a tag or the spaces trimmed at a line's end, so neither appears:
            // "<b>Hi</b> you" gives "Hi you".
            for (var r = line.FirstRun; r < line.FirstRun + line.RunCount; r++) sb.Append(Source, _runs[r].Start, _runs[r].Length);
        }
        return sb.ToString();
    }

    /// <summary>
    /// A copy of the label's settings taken once per call, so the passes work from the same values.
    /// Sizes are copied raw; their users raise negative ones to 0.
    /// </summary>
    internal readonly struct Settings
    {
        public readonly int FontSize;
        public readonly FontStyle Style;
        public readonly bool Rich;
        public readonly float LineSpacing;
        public readonly TextAnchor Alignment;
        public readonly HorizontalWrapMode Horizontal;
        public readonly VerticalWrapMode Vertical;
        public readonly bool BestFit;
        public readonly int MinSize;
        public readonly int MaxSize;

        public Settings(Text t)
        {
            FontSize = t.fontSize;
            Style = t.fontStyle;
            Rich = t.supportRichText;
            LineSpacing = t.lineSpacing;
            Alignment = t.alignment;
            Horizontal = t.horizontalOverflow;
            Vertical = t.verticalOverflow;
            BestFit = t.resizeTextForBestFit;
            MinSize = t.resizeTextMinSize;
            MaxSize = t.resizeTextMaxSize;
        }
    }

    /// <summary>Lays the text out in a rectangle of <paramref name="size"/>.</summary>
    internal void Build(string text, in Settings s, Vector2 size)
    {
        Revision++;
        Source = text;
        var fontSize = Math.Max(0, s.FontSize);
        if (s.BestFit)
        {
            // With the minimum above the maximum, say 40 and 10, both bounds become 10, so the
            // maximum wins.
            var lo = Math.Max(0, Math.Min(s.MinSize, s.MaxSize));
            var hi = Math.Max(lo, s.MaxSize);
            // Stays the answer when no size fits, so the text is then shown at the smallest size
            // and may be truncated.
            fontSize = lo;
            // The largest size whose lines all fit; sizes that fit form a prefix, so halving finds it.
            while (lo <= hi)
            {
                var mid = (lo + hi) / 2;
                Tokenize(text, s, mid);
                BreakLines(s.Horizontal == HorizontalWrapMode.Wrap ? size.x : float.PositiveInfinity);
                // When wrapping, height alone decides; without it the widest line must fit too.
                // The small margin keeps float rounding from rejecting an exact fit.
                if (TotalHeight(s.LineSpacing, _breakCount) <= size.y + 0.001f && (s.Horizontal == HorizontalWrapMode.Wrap || MaxBreakWidth() <= size.x + 0.001f))
                {
                    // A fit is remembered and larger sizes are tried: from 10..40, 25 fits and the
                    // search goes on in 26..40; if 33 fails, in 26..32.
                    fontSize = mid;
                    lo = mid + 1;
                }
                else
                {
                    hi = mid - 1;
                }
            }
        }
        // Set before the final passes, because it gives a height to text without glyphs and, in
        // Emit, to blank lines.
        FontSize = fontSize;
        // The last size tried may be one that failed, so glyphs and breaks are made again for the
        // chosen one.
        Tokenize(text, s, fontSize);
        BreakLines(s.Horizontal == HorizontalWrapMode.Wrap ? size.x : float.PositiveInfinity);
        var shown = _breakCount;
        Truncated = false;
        if (s.Vertical == VerticalWrapMode.Truncate)
        {
            while (shown > 0 && TotalHeight(s.LineSpacing, shown) > size.y + 0.001f) shown--;
            // Lines are dropped whole from the bottom: three of height 20 at spacing 1 in a height
            // of 50 leave two. A rectangle lower than the first line shows none.
            Truncated = shown < _breakCount;
        }
        Emit(shown, s, size);
    }

    /// <summary>The width of the text on one line per hard break, at the label's font size.</summary>
    internal float MeasurePreferredWidth(string text, in Settings s)
    {
        Revision++;
        // Uses the label's own size even under best fit. Only glyphs and breaks are overwritten;
        // Source, lines and runs stay as the last Build left them.
        Tokenize(text, s, Math.Max(0, s.FontSize));
        BreakLines(float.PositiveInfinity);
        return MaxBreakWidth();
    }

    /// <summary>The height of all lines wrapped at <paramref name="width"/>, at the label's font size.</summary>
    internal float MeasurePreferredHeight(string text, in Settings s, float width)
    {
        Revision++;
        Tokenize(text, s, Math.Max(0, s.FontSize));
        BreakLines(s.Horizontal == HorizontalWrapMode.Wrap ? width : float.PositiveInfinity);
        return TotalHeight(s.LineSpacing, _breakCount);
    }

    // ---- tokens --------------------------------------------------------------------------------------------

    private string _src = "";
    /// <summary>
    /// Only the entries below the depths held in Tokenize count, so a tag left open does not reach
    /// into the next text.
    /// </summary>
    private int[] _sizeStack = new int[4];
    private Color[] _colorStack = new Color[4];

    private void Tokenize(string text, in Settings s, int fontSize)
    {
        // Later passes look characters up here by glyph index, so they must follow a Tokenize of
        // the same text.
        _src = text;
        _glyphCount = 0;
        var sizeDepth = 0;
        var colorDepth = 0;
        // Counters rather than flags: in "<b><b>x</b>y</b>" the y is still bold.
        var bold = 0;
        var italic = 0;
        // Kept apart from the tag counters, so a closing tag cannot remove the label's own style.
        var baseBold = s.Style is FontStyle.Bold or FontStyle.BoldAndItalic;
        var baseItalic = s.Style is FontStyle.Italic or FontStyle.BoldAndItalic;
        for (var i = 0; i < text.Length; i++)
        {
            var c = text[i];
            if (s.Rich && c == '<')
            {
                // If the tag is unknown, only this '<' becomes a glyph and scanning goes on behind
                // it: "<b<i>x" shows "<bx" with an italic x.
                var close = text.IndexOf('>', i + 1);
                if (close > i)
                {
                    var tag = text.AsSpan(i + 1, close - i - 1);
                    if (ApplyTag(tag, ref bold, ref italic, ref sizeDepth, ref colorDepth))
                    {
                        // Stops on the '>', which the loop's own step then passes.
                        i = close;
                        continue;
                    }
                }
            }
            if (_glyphCount == _glyphs.Length) Array.Resize(ref _glyphs, _glyphs.Length * 2);
            // The innermost size tag replaces the passed size outright, so best fit does not scale
            // text inside one.
            var size = sizeDepth > 0 ? _sizeStack[sizeDepth - 1] : fontSize;
            var b = baseBold || bold > 0;
            var it = baseItalic || italic > 0;
            _glyphs[_glyphCount++] = new Glyph
            {
                Index = i,
                Advance = c == '\n' ? 0f : TextMetrics.Advance(c, size),
                Size = size,
                Style = b ? it ? FontStyle.BoldAndItalic : FontStyle.Bold : it ? FontStyle.Italic : FontStyle.Normal,
                HasColor = colorDepth > 0,
                Color = colorDepth > 0 ? _colorStack[colorDepth - 1] : default,
                Newline = c == '\n',
            };
        }
    }

    /// <summary>Applies a known tag; false leaves it to be shown as text.</summary>
    private bool ApplyTag(ReadOnlySpan<char> tag, ref int bold, ref int italic, ref int sizeDepth, ref int colorDepth)
    {
        // Tags must match exactly, so "<B>" or "<b >" is shown as text. Each kind has its own
        // depth, so tags may close in any order: in "<b><i>x</b>y</i>" the y is italic only.
        if (tag.SequenceEqual("b"))
        {
            bold++;
            return true;
        }
        if (tag.SequenceEqual("i"))
        {
            italic++;
            return true;
        }
        if (tag.SequenceEqual("/b"))
        {
            // A closing tag with nothing open is refused and so appears in the text.
            if (bold == 0) return false;
            bold--;
            return true;
        }
        if (tag.SequenceEqual("/i"))
        {
            if (italic == 0) return false;
            italic--;
            return true;
        }
        if (tag.SequenceEqual("/size"))
        {
            if (sizeDepth == 0) return false;
            sizeDepth--;
            return true;
        }
        if (tag.SequenceEqual("/color"))
        {
            if (colorDepth == 0) return false;
            colorDepth--;
            return true;
        }
        if (tag.StartsWith("size="))
        {
            // Non-numbers, numbers too large for an int and negative ones make the tag plain text;
            // 0 is accepted.
            if (!int.TryParse(tag[5..], System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out var size) || size < 0) return false;
            if (sizeDepth == _sizeStack.Length) Array.Resize(ref _sizeStack, sizeDepth * 2);
            _sizeStack[sizeDepth++] = size;
            return true;
        }
        if (tag.StartsWith("color="))
        {
            var value = tag[6..];
            // One pair of matching quotes is removed. The length test matters: a lone quote would
            // give an inverted range, which throws.
            if (value.Length >= 2 && value[0] is '"' or '\'' && value[^1] == value[0]) value = value[1..^1];
            if (!TryParseColor(value, out var color)) return false;
            if (colorDepth == _colorStack.Length) Array.Resize(ref _colorStack, colorDepth * 2);
            _colorStack[colorDepth++] = color;
            return true;
        }
        return false;
    }

    /// <summary>"#RRGGBB", "#RRGGBBAA" or a colour name.</summary>
    public static bool TryParseColor(ReadOnlySpan<char> value, out Color color)
    {
        color = default;
        if (value.Length > 0 && value[0] == '#')
        {
            var hex = value[1..];
            if (hex.Length is not (6 or 8) || !uint.TryParse(hex, System.Globalization.NumberStyles.HexNumber, System.Globalization.CultureInfo.InvariantCulture, out var v)) return false;
            // Six digits lack alpha, so they move up one byte and get full opacity: FF8000 becomes
            // FF8000FF, read as red 255, green 128, blue 0, alpha 255.
            if (hex.Length == 6) v = (v << 8) | 0xFF;
            color = new Color32((byte)(v >> 24), (byte)(v >> 16), (byte)(v >> 8), (byte)v);
            return true;
        }
        // Names match in lower case only. "green" is the half-bright one, while "lime" gives
        // Color.green.
        Color? named = value switch
        {
            "black" => Color.black,
            "white" => Color.white,
            "red" => Color.red,
            "green" => new Color(0f, 0.5f, 0f, 1f),
            "lime" => Color.green,
            "blue" => Color.blue,
            "yellow" => Color.yellow,
            "cyan" or "aqua" => Color.cyan,
            "magenta" or "fuchsia" => Color.magenta,
            "grey" or "gray" => Color.gray,
            "orange" => new Color(1f, 0.647f, 0f, 1f),
            "purple" => new Color(0.5f, 0f, 0.5f, 1f),
            "brown" => new Color(0.647f, 0.165f, 0.165f, 1f),
            "navy" => new Color(0f, 0f, 0.5f, 1f),
            "silver" => new Color(0.75f, 0.75f, 0.75f, 1f),
            "teal" => new Color(0f, 0.5f, 0.5f, 1f),
            "maroon" => new Color(0.5f, 0f, 0f, 1f),
            "olive" => new Color(0.5f, 0.5f, 0f, 1f),
            _ => null,
        };
        // An unknown name refuses the whole tag, which then stays visible.
        if (named is null) return false;
        color = named.Value;
        return true;
    }

    // ---- lines ---------------------------------------------------------------------------------------------

    private static bool IsSpace(char c) => c is ' ' or '\t' or '\u00A0' or '\u200B';

    /// <summary>
    /// Breaks the glyphs into lines no wider than <paramref name="maxWidth"/>: at a space (which then takes no
    /// room), before or after an ideograph or kana, or inside a word too long for a line; '\n' always breaks.
    /// </summary>
    private void BreakLines(float maxWidth)
    {
        _breakCount = 0;
        var start = 0;
        var width = 0f;
        var lastBreak = -1; // the glyph after which a line may end
        for (var i = 0; i < _glyphCount; i++)
        {
            ref var g = ref _glyphs[i];
            if (g.Newline)
            {
                // The '\n' glyph belongs to neither line. When it is the last character, the call
                // after the loop adds a blank line.
                AddBreak(start, i);
                start = i + 1;
                width = 0f;
                lastBreak = -1;
                continue;
            }
            var c = _src[g.Index];
            var space = IsSpace(c);
            // A space never starts a new line, however far it runs over. Requiring i > start
            // leaves at least one glyph on each wrapped line, so a width below one character still
            // makes progress; an infinite width leaves only hard breaks.
            if (!space && width + g.Advance > maxWidth + 0.001f && i > start)
            {
                if (lastBreak < start)
                {
                    // A word longer than the line breaks where it overflows.
                    AddBreak(start, i);
                    start = i;
                }
                else
                {
                    // The break glyph stays on the old line. With advances of 10 and a limit of
                    // 45, "ab cd" overflows at d, so "ab " ends here and c moves down.
                    AddBreak(start, lastBreak + 1);
                    start = lastBreak + 1;
                }
                while (start < i && IsSpace(_src[_glyphs[start].Index])) start++;
                width = 0f;
                // Adds up the glyphs already passed that moved to the new line, c in that example,
                // before the current one is added.
                for (var k = start; k < i; k++) width += _glyphs[k].Advance;
                lastBreak = -1;
            }
            width += g.Advance;
            // A glyph that breaks anywhere allows a break after itself; the branch below allows
            // one before it by marking the glyph ahead of it.
            if (space || TextMetrics.BreaksAnywhere(c)) lastBreak = i;
            else if (i + 1 < _glyphCount && TextMetrics.BreaksAnywhere(_src[_glyphs[i + 1].Index])) lastBreak = i;
        }
        // Runs for empty text too, which therefore has one blank line and a height.
        AddBreak(start, _glyphCount);
    }

    private void AddBreak(int start, int end)
    {
        if (_breakCount == _lineStart.Length)
        {
            Array.Resize(ref _lineStart, _breakCount * 2);
            Array.Resize(ref _lineEnd, _breakCount * 2);
        }
        _lineStart[_breakCount] = start;
        _lineEnd[_breakCount] = end;
        _breakCount++;
    }

    /// <summary>A line's width: trailing spaces take no room.</summary>
    private float BreakWidth(int line)
    {
        // With advances of 10, "ab  " measures 20 and a line of spaces 0, so centred and
        // right-aligned lines ignore spaces at their end.
        var start = _lineStart[line];
        var end = _lineEnd[line];
        while (end > start && (_glyphs[end - 1].Newline || IsSpace(_src[_glyphs[end - 1].Index]))) end--;
        var w = 0f;
        for (var i = start; i < end; i++) w += _glyphs[i].Advance;
        return w;
    }

    private float MaxBreakWidth()
    {
        var w = 0f;
        for (var l = 0; l < _breakCount; l++) w = MathF.Max(w, BreakWidth(l));
        return w;
    }

    private int BreakSize(int line, int fallback)
    {
        // The tallest glyph sets the line's size, trailing spaces included. A line without glyphs,
        // such as the middle of "a\n\nb", takes the fallback.
        var size = 0;
        for (var i = _lineStart[line]; i < _lineEnd[line]; i++) size = Math.Max(size, _glyphs[i].Size);
        return size == 0 ? fallback : size;
    }

    private float TotalHeight(float lineSpacing, int lines)
    {
        var h = 0f;
        for (var l = 0; l < lines; l++)
        {
            var box = TextMetrics.LineHeight * BreakSize(l, FontSizeOrFirst());
            // Spacing scales each line but the first: three boxes of 20 at 1.5 give 20 + 30 + 30 =
            // 80. Emit must advance by the same amounts, or alignment and truncation disagree with
            // what is drawn.
            h += l == 0 ? box : box * lineSpacing;
        }
        return lines == 0 ? 0f : h;
    }

    private int FontSizeOrFirst() => _glyphCount > 0 ? _glyphs[0].Size : FontSize;

    private void Emit(int lines, in Settings s, Vector2 size)
    {
        _lineCount = 0;
        _runCount = 0;
        var total = TotalHeight(s.LineSpacing, lines);
        // The alignment number counts through a grid of three columns: 5 gives row 1 and column 2,
        // so half the spare height goes above the text and all the spare width to its left.
        var row = (int)s.Alignment / 3;
        var column = (int)s.Alignment % 3;
        // Measured downwards from the rectangle's top. It turns negative when centred text is too
        // tall: 80 in 50 starts at -15.
        var top = (size.y - total) * row * 0.5f;
        var widest = 0f;
        OverflowsWidth = false;
        for (var l = 0; l < lines; l++)
        {
            var lineSize = BreakSize(l, FontSize);
            var box = TextMetrics.LineHeight * lineSize;
            // The extra or missing spacing goes above the line, so its own box keeps its full
            // height.
            if (l > 0) top += box * (s.LineSpacing - 1f);
            var width = BreakWidth(l);
            widest = MathF.Max(widest, width);
            if (width > size.x + 0.001f) OverflowsWidth = true;
            // Must come before the reference below is taken, since resizing replaces the array and
            // the reference would write to the old one.
            if (_lineCount == _lines.Length) Array.Resize(ref _lines, _lines.Length * 2);
            // Slots are reused between builds, so a field added to TextLine must be set here or it
            // keeps an older value.
            ref var line = ref _lines[_lineCount++];
            line.Top = top;
            line.Height = box;
            line.Baseline = top + TextMetrics.Baseline * lineSize;
            line.X = (size.x - width) * column * 0.5f;
            line.Width = width;
            line.FirstRun = _runCount;
            var x = line.X;
            var start = _lineStart[l];
            var end = _lineEnd[l];
            while (end > start && (_glyphs[end - 1].Newline || IsSpace(_src[_glyphs[end - 1].Index]))) end--;
            for (var i = start; i < end; i++)
            {
                ref var g = ref _glyphs[i];
                // Only a run of this line may be extended, so a style that goes on across a break
                // starts a new run.
                if (_runCount > line.FirstRun)
                {
                    ref var last = ref _runs[_runCount - 1];
                    // A run is one unbroken range of Source, so even a tag pair without effect
                    // splits it: "a<b></b>b" gives two runs of equal style.
                    if (last.Start + last.Length == g.Index && last.FontSize == g.Size && last.Style == g.Style && last.HasColor == g.HasColor && last.Color.Equals(g.Color))
                    {
                        last.Length++;
                        last.Width += g.Advance;
                        x += g.Advance;
                        continue;
                    }
                }
                if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
                _runs[_runCount++] = new TextRun
                {
                    Line = l,
                    Start = g.Index,
                    Length = 1,
                    X = x,
                    Width = g.Advance,
                    FontSize = g.Size,
                    Style = g.Style,
                    HasColor = g.HasColor,
                    Color = g.Color,
                };
                x += g.Advance;
            }
            // Known only now that the line's glyphs have been merged into runs.
            line.RunCount = _runCount - line.FirstRun;
            top += box;
        }
        Width = widest;
        Height = total;
    }
}
