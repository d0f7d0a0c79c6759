/*
 * Pins down the edge cases of the Util helpers and the utility Range type: version comparison,
 * flooring, weighted draws, text checks, time conversion and formatting. Pure helpers are called
 * directly with fixed inputs, and the weighted pickers take an explicit draw so their boundaries
 * can be hit exactly. Helpers that use the engine's random source, time scale or clock run inside
 * a TestHost. Tests whose texts depend on culture set CurrentCulture and restore it in a finally
 * block, so that later tests on the thread are not affected.
 */
using System.Globalization;
using Engine;
using TorvaneGames.Utility;
using UtilRange = TorvaneGames.Utility.Range;

namespace Sdk.Tests.Foundation.Utility;

public sealed class UtilTests
{
    /// <summary>
    /// Pieces are compared as numbers, not as text: in 1.10.0 against 1.9.5 the second piece
    /// decides, 10 over 9. Pieces beyond the shorter version do not count, so 1.2.1 is not ahead of
    /// 1.2.
    /// </summary>
    [Theory]
    [InlineData("1.10.0", "1.9.5", true)]
    [InlineData("1.9", "2.0", false)]
    [InlineData("1.2", "1.2.0", false)]
    [InlineData("1.2.1", "1.2", false)]
    [InlineData("2.0.0", "1.99.99", true)]
    [InlineData("1.0.0", "1.0.0", false)]
    [InlineData("1.0.10", "1.0.9", true)]
    [InlineData("1.0.9", "1.0.10", false)]
    [InlineData("3", "2.9", true)]
    public void CheckVersion_is_true_only_when_the_app_is_ahead_of_the_market(string app, string market, bool expected)
        => Assert.Equal(expected, Util.CheckVersion(app, market));

    /// <summary>
    /// An empty piece fails like a letter does, and an empty version counts as one empty piece.
    /// </summary>
    [Theory]
    [InlineData("1.a", "1.0")]
    [InlineData("1..2", "1.0.2")]
    [InlineData("", "1")]
    public void CheckVersion_of_a_piece_that_is_no_number_is_a_format_error(string app, string market)
        => Assert.Throws<FormatException>(() => Util.CheckVersion(app, market));

    /// <summary>
    /// Flooring goes towards minus infinity, not towards zero: -0.1 gives -1. It also keeps 99.99
    /// at 99, so 100 appears only once the value is really reached.
    /// </summary>
    [Theory]
    [InlineData(57.8f, "57", 57)]
    [InlineData(99.99f, "99", 99)]
    [InlineData(-0.1f, "-1", -1)]
    [InlineData(-0.5f, "-1", -1)]
    [InlineData(2.9f, "2", 2)]
    [InlineData(100f, "100", 100)]
    [InlineData(0f, "0", 0)]
    public void Percent_texts_and_whole_numbers_are_floors(float value, string text, int whole)
    {
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // The sign and digits of a formatted number can follow the current culture, so the
            // expected texts are tied to one.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("en-US");
            Assert.Equal(text, Util.PercentValueToString(value));
            Assert.Equal(whole, Util.FloatToInt(value));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
    }

    private enum State
    {
        Ready,
        Loading,
        Error,
        Closed,
    }

    /// <summary>
    /// The first argument is the value looked for and the rest are the candidates. In the last case
    /// a single 3 among the 2s is enough to make All false.
    /// </summary>
    [Fact]
    public void Any_and_All_compare_by_the_type_s_own_ordering()
    {
        Assert.True(Util.Any(State.Error, State.Ready, State.Loading, State.Error));
        Assert.False(Util.Any(State.Closed, State.Ready, State.Loading, State.Error, State.Ready, State.Loading));
        Assert.True(Util.All(2, 2, 2, 2));
        Assert.False(Util.All(2, 2, 3, 2, 2, 2));
    }

    /// <summary>
    /// The draw is a fraction of the weights' sum, and a running total must be strictly greater to
    /// win. With 25 and 75, a draw of 0.25 scales to 25; the first total, 25, does not pass it, so
    /// index 1 is chosen. For the same reason zero weights are skipped even at draw 0. When no
    /// total passes (a draw of 1, all zeros, an empty list) the answer is 0.
    /// </summary>
    [Theory]
    [InlineData(new[] { 0f, 0f, 5f }, 0f, 2)]
    [InlineData(new[] { 0f, 0f, 5f }, 0.999f, 2)]
    [InlineData(new[] { 0f, 0f, 5f }, 1f, 0)]
    [InlineData(new[] { 0f, 0f, 0f }, 0.5f, 0)]
    [InlineData(new float[0], 0.5f, 0)]
    [InlineData(new[] { 25f, 75f }, 0.24f, 0)]
    [InlineData(new[] { 25f, 75f }, 0.25f, 1)]
    public void The_weighted_index_is_the_first_whose_running_total_passes_the_draw(float[] weights, float draw, int expected)
        => Assert.Equal(expected, Util.RandomPercentageList(weights, draw));

    /// <summary>
    /// Here the draw is in the rates' own units. Rates 1, 2, 3 have running totals 1, 3, 6, so draw
    /// 0 picks index 0, draw 1 picks index 1 and draw 5 picks index 2. Rates that sum to zero fall
    /// back to the first value.
    /// </summary>
    [Theory]
    [InlineData(new[] { 1, 2, 3 }, 0, 0)]
    [InlineData(new[] { 1, 2, 3 }, 1, 1)]
    [InlineData(new[] { 1, 2, 3 }, 5, 2)]
    [InlineData(new[] { 0, 0, 0 }, 0, 0)]
    public void The_weighted_pick_returns_the_value_and_its_index(int[] rates, int draw, int index)
        => Assert.Equal((new[] { "a", "b", "c" }[index], index), Util.Choice(rates, new[] { "a", "b", "c" }, draw));

    [Fact]
    public void Draws_use_the_engine_s_seeded_source_and_keep_their_bounds()
    {
        using var host = TestHost.Sdk();
        host.Run(() =>
        {
            // The fixed seed makes the counts below repeat from run to run.
            Random.InitState(42);
            var perTenThousand = Enumerable.Range(0, 4000).Count(_ => Util.RandomPerTenThousandSignList([2500, 7500]) == 1);
            // A rate of 7500 in 10000 predicts 3000 hits in 4000 draws; the margin of 200 is about
            // seven standard deviations.
            Assert.InRange(perTenThousand, 2800, 3200);
            var units = Enumerable.Range(0, 400).Select(_ => Util.RandomRange(0f, 1f, 0.25f)).ToHashSet();
            // The step cuts the span into quarters and the upper bound is left out, so 1 must not
            // appear; 400 draws are ample to hit all four values.
            Assert.Equal(new HashSet<float> { 0f, 0.25f, 0.5f, 0.75f }, units);
            Assert.All(Enumerable.Range(0, 200), _ => Assert.InRange(Util.RandomRange(3, 5), 3, 4));
            Assert.All(Enumerable.Range(0, 200), _ => Assert.Equal(0, Util.RandomRange(0, 100, 10) % 10));
            Assert.Throws<ArgumentOutOfRangeException>(() => Util.Choice(new List<int>()));
            Assert.Throws<ArgumentOutOfRangeException>(() => Util.Choice(Array.Empty<int>()));

            Util.PauseTime();
            // Pausing leaves a tiny positive time scale instead of zero, so a check for exactly 0
            // would not detect this pause.
            Assert.Equal(0.00001f, Time.timeScale);
            Util.ResumeTime();
            Assert.Equal(1f, Time.timeScale);
        });
    }

    [Theory]
    [InlineData("abc123", false)]
    [InlineData("under_score", true)]
    [InlineData("two words", true)]
    [InlineData("euro€", true)]
    [InlineData("한글이름", false)]
    public void ExistSpecialChar_finds_the_listed_characters_and_spaces(string text, bool expected)
        => Assert.Equal(expected, Util.ExistSpecialChar(text));

    /// <summary>
    /// One lone letter is enough to fail a text that otherwise holds whole syllables, while text
    /// without Hangul, or no text, passes.
    /// </summary>
    [Theory]
    [InlineData("한글ㄱ", false)]
    [InlineData("ㅏ", false)]
    [InlineData("한글", true)]
    [InlineData("Latin", true)]
    [InlineData("", true)]
    public void CheckHangul_is_false_only_for_a_lone_consonant_or_vowel(string text, bool expected)
        => Assert.Equal(expected, Util.CheckHangul(text));

    /// <summary>
    /// Replaces just the zone; the current time still comes from the system clock.
    /// </summary>
    private sealed class ZoneClock(TimeZoneInfo zone) : TimeProvider
    {
        public override TimeZoneInfo LocalTimeZone => zone;
    }

    [Fact]
    public void Utc_stamps_become_device_local_time_and_a_mismatch_gives_the_smallest_date()
    {
        // A custom zone with a fixed nine-hour offset keeps the result independent of the
        // machine's own zone and its installed zone data.
        var seoul = TimeZoneInfo.CreateCustomTimeZone("Test/Seoul", TimeSpan.FromHours(9), "Seoul", "Seoul");
        using var host = TestHost.Sdk(setup: e => e.Clock = new ZoneClock(seoul));
        host.Run(() =>
        {
            Assert.Equal(new DateTime(2024, 3, 7, 18, 30, 0, 500), Util.UniversalToLocalDateTime("2024-03-07T09:30:00.500Z"));
            // A stamp without milliseconds does not match the expected format. The fallback is the
            // smallest date, which then still goes through the zone conversion and so ends up nine
            // hours later.
            Assert.Equal(DateTime.MinValue.AddHours(9), Util.UniversalToLocalDateTime("2024-03-07T09:30:00Z"));
        });
        Assert.Equal("<color=#FF8800>hi</color>", Util.CombineTextWithColorCode("FF8800", "hi"));
    }

    [Fact]
    public void Range_indexes_formats_and_compares_by_value()
    {
        var r = new UtilRange(1.24f, 3f);
        Assert.Equal(1.24f, r[0]);
        r[1] = 4f;
        Assert.Equal(4f, r.max);
        Assert.Equal("Invalid Range index!", Assert.Throws<IndexOutOfRangeException>(() => r[2]).Message);
        var previous = CultureInfo.CurrentCulture;
        try
        {
            // German uses a decimal comma, which shows that the plain ToString follows the culture
            // while the one given a format keeps the point.
            CultureInfo.CurrentCulture = CultureInfo.GetCultureInfo("de-DE");
            Assert.Equal("(1,2, 4,0)", r.ToString());
            Assert.Equal("(1.24, 4.00)", r.ToString("F2"));
        }
        finally
        {
            CultureInfo.CurrentCulture = previous;
        }
        // Equality must see the 4 written through the indexer, not the 3 the range was built with.
        Assert.True(r.Equals(new UtilRange(1.24f, 4f)));
        Assert.False(r.Equals((object)"(1.2, 4.0)"));
        Assert.Equal(new UtilRange(1.24f, 4f).GetHashCode(), r.GetHashCode());
    }
}
