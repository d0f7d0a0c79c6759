/*
 * Checks text measuring, wrapping, truncation, best fit, alignment, rich text and layout reuse
 * against exact numbers. The expected values rest on simple metrics: a Latin letter or digit is
 * half the font size wide, a space 0.3, an ideograph, kana or Hangul syllable the full size, and a
 * line is 1.2 times the size high. Changing any of these metrics shifts the numbers in nearly all
 * the tests.
 */
using Engine;
using Engine.Hosting;

namespace Engine.Tests.UI;

public class TextLayoutTests
{
    private static Text Label(string text, float w, float h, int size = 20)
    {
        var label = CanvasFixture.Rect("label", CanvasFixture.Canvas(), 0, 0, w, h).gameObject.AddComponent<Text>();
        label.fontSize = size;
        label.text = text;
        return label;
    }

    [Theory]
    [InlineData("abc", 20, 30f)]
    [InlineData("a b", 10, 13f)]
    [InlineData("가나", 20, 40f)]
    [InlineData("スコア 100", 10, 48f)]
    [InlineData("<b>ab</b>", 10, 10f)]
    [InlineData("ab\nabcd", 10, 20f)]
    public void Preferred_width_follows_the_documented_advances(string text, int size, float width)
    {
        using var h = new TestHost();
        // "スコア 100" at size 10 is 3 × 10 + 3 + 3 × 5 = 48. Tags add no width, bold does not widen
        // letters, and with a line break the longest line counts.
        h.Host.Run(() => Assert.Equal(width, Label(text, 500, 500, size).preferredWidth, 3));
    }

    [Theory]
    [InlineData("hello world foo", 100, "hello\nworld foo")]
    [InlineData("abcdefghijkl", 100, "abcdefghij\nkl")]
    [InlineData("가나다라마바", 100, "가나다라마\n바")]
    [InlineData("점수 최고기록 갱신", 100, "점수\n최고기록\n갱신")]
    [InlineData("最高記録を更新", 100, "最高記録を\n更新")]
    [InlineData("one\n\ntwo", 100, "one\n\ntwo")]
    public void Wrapping_breaks_at_spaces_between_ideographs_and_inside_words_too_long(string text, float width, string shown)
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var label = Label(text, width, 500);
            var layout = label.GetTextLayout();
            Assert.Equal(shown, layout.VisibleText());
            // "hello world" would need 50 + 6 + 50 = 106, so it breaks at 100, while ten letters
            // fit exactly. An empty line counts with its full 24.
            var lines = shown.Split('\n').Length;
            Assert.Equal(lines * 24f, label.preferredHeight, 3);
            foreach (var line in layout.Lines) Assert.True(line.Width <= width + 0.001f);
        });
    }

    [Fact]
    public void A_truncating_label_drops_lines_that_do_not_fit_and_an_overflowing_one_keeps_them()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var label = Label("first line second", 100, 30);
            label.lineSpacing = 1.5f;
            var layout = label.GetTextLayout();
            Assert.Equal("first\nline", Label("first line", 60, 500).GetTextLayout().VisibleText());
            Assert.Equal(1, layout.Lines.Length);
            Assert.True(layout.Truncated);
            label.verticalOverflow = VerticalWrapMode.Overflow;
            layout = label.GetTextLayout();
            Assert.Equal(2, layout.Lines.Length);
            Assert.False(layout.Truncated);
            Assert.Equal(24f + 36f, layout.Height, 3);
            Assert.Equal(24f + 12f, layout.Lines[1].Top, 3);
            label.horizontalOverflow = HorizontalWrapMode.Overflow;
            Assert.Equal(1, label.GetTextLayout().Lines.Length);
            Assert.True(label.GetTextLayout().OverflowsWidth);
        });
    }

    [Theory]
    [InlineData("abcdefghij", HorizontalWrapMode.Overflow, 100, 100, 20)]
    [InlineData("abcdefghij", HorizontalWrapMode.Overflow, 400, 30, 25)]
    [InlineData("abcdefghij", HorizontalWrapMode.Wrap, 100, 60, 25)]
    [InlineData("abcdefghijklmnopqrstuvwxyz", HorizontalWrapMode.Overflow, 10, 10, 10)]
    public void Best_fit_picks_the_largest_size_within_its_range_that_fits(string text, HorizontalWrapMode wrap, float w, float hgt, int expected)
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var label = Label(text, w, hgt, 14);
            label.horizontalOverflow = wrap;
            label.resizeTextForBestFit = true;
            label.resizeTextMinSize = 10;
            label.resizeTextMaxSize = 40;
            // Ten letters at size 20 fill a width of 100; a height of 30 allows 30 / 1.2 = 25.
            // Wrapped in 100 by 60, size 25 gives two lines of 30, and 26 would need 62.4. When
            // nothing fits, the minimum of 10 stays.
            Assert.Equal(expected, label.resolvedFontSize);
            // The label's own size still drives its preferred width.
            Assert.Equal(text.Length * 7f, label.preferredWidth, 3);
        });
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 0f)]
    [InlineData(TextAnchor.MiddleCenter, 40f, 38f)]
    [InlineData(TextAnchor.LowerRight, 80f, 76f)]
    public void Alignment_places_lines_in_the_rectangle(TextAnchor anchor, float x, float top)
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var label = Label("ab", 100, 100);
            label.alignment = anchor;
            // The line is 20 by 24, leaving 80 and 76 free; centring takes half of each.
            var line = label.GetTextLayout().Lines[0];
            Assert.Equal((x, top), (line.X, line.Top));
            Assert.Equal(top + 19f, line.Baseline, 3);
        });
    }

    [Fact]
    public void Rich_text_tags_style_runs_and_unknown_tags_stay_text()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var label = Label("<b>Hi</b> <color=#FF000080>red</color> <size=40>big</size> <x>", 1000, 100);
            label.fontStyle = FontStyle.Italic;
            var layout = label.GetTextLayout();
            Assert.Equal("Hi red big <x>", layout.VisibleText());
            // The spaces between tags form runs of their own, so "Hi", "red" and "big" are runs 0,
            // 2 and 4.
            var runs = layout.Runs;
            Assert.Equal(FontStyle.BoldAndItalic, runs[0].Style);
            // Start indexes the raw text with its tags, not the visible text: "Hi" starts at 3.
            Assert.Equal("Hi", label.text.Substring(runs[0].Start, runs[0].Length));
            var red = runs[2];
            Assert.True(red.HasColor);
            Assert.Equal(new Color32(255, 0, 0, 128), (Color32)red.Color);
            Assert.Equal(40, runs[4].FontSize);
            // The tallest run sets the line height, 40 × 1.2 = 48.
            Assert.Equal(48f, layout.Lines[0].Height, 3);
            Assert.Equal(runs[3].X + runs[3].Width, runs[4].X, 3);
            label.supportRichText = false;
            Assert.Equal(label.text, label.GetTextLayout().VisibleText());
        });
    }

    [Fact]
    public void The_layout_is_kept_until_the_text_or_the_rectangle_changes()
    {
        using var h = new TestHost();
        h.Host.Run(() =>
        {
            var label = Label("hello world", 100, 100);
            var first = label.GetTextLayout();
            Assert.Null(StepAllocations.Of(100, _ => label.GetTextLayout()).Fault);
            // The same instance must come back as long as nothing changed, so callers can ask
            // repeatedly without a rebuild.
            Assert.Same(first, label.GetTextLayout());
            label.rectTransform.sizeDelta = new Vector2(50, 100);
            Assert.Equal("hello\nworld", label.GetTextLayout().VisibleText());
            label.text = "hi";
            Assert.Equal("hi", label.GetTextLayout().VisibleText());
        });
    }
}
