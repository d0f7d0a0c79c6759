using System.Globalization;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

/// <summary>The clocks' tables of texts against the formats they stand in for, in cultures with other decimal points.</summary>
public sealed class ClockTextsTests
{
    [Theory]
    [InlineData("")]
    [InlineData("en-US")]
    [InlineData("de-DE")]
    [InlineData("ko-KR")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void Every_hundredth_the_table_gives_reads_as_the_format_writes_it(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        var table = ClockTexts.For(ClockTexts.Face.Stage, culture);
        for (var m = 0; m < 2; m++)
        {
            for (var h = 0; h <= 6000; h++)
            {
                var time = m * 60 + h / 100f;
                var found = table.TryGet(time, out var text);
                if (m == 0 && h is >= 10 and < 6000) Assert.True(found, $"{time} is not in the table");
                if (!found) continue;
                Assert.Equal(((int)time / 60).ToString(culture) + ":" + (time % 60f).ToString("0#.00", culture), text);
            }
        }
    }

    [Theory]
    [InlineData("")]
    [InlineData("de-DE")]
    [InlineData("ar-SA")]
    [InlineData("fa-IR")]
    public void The_endless_clock_reads_as_F2_writes_every_time_up_to_the_ceiling_and_leaves_the_rest_to_it(string name)
    {
        var culture = CultureInfo.GetCultureInfo(name);
        var table = ClockTexts.For(ClockTexts.Face.Endless, culture);
        var wrong = new List<string>();
        void Check(float time)
        {
            var found = table.TryGet(time, out var text);
            var expected = "Time " + time.ToString("F2", culture);
            // Every time from zero up to the ceiling is in the table; below zero ("-0.00" too) is not.
            var inTable = !float.IsNegative(time) && time <= QL_Constant.PLAY_TIME;
            if (inTable && !found) wrong.Add($"{time:R} is not in the table");
            if (found && text != expected) wrong.Add($"{time:R}: {text}, not {expected}");
            if (found && float.IsNegative(time)) wrong.Add($"{time:R} is in the table");
        }
        for (var h = 0; h <= (int)(QL_Constant.PLAY_TIME * 100f) + 1; h++)
        {
            // Each hundredth and the halves between them (ties that round to the even hundredth: 7.125 reads
            // 7.12), with the floats on either side.
            foreach (var t in new[] { h / 100f, (h + 0.5f) / 100f, h / 8f })
            {
                Check(t);
                Check(MathF.BitIncrement(t));
                Check(MathF.BitDecrement(t));
            }
        }
        Check(-0f);
        Check(-0.001f);
        Check(QL_Constant.PLAY_TIME + 0.004f);
        Check(QL_Constant.PLAY_TIME + 0.006f);
        Check(float.NaN);
        Check(float.PositiveInfinity);
        Assert.Empty(wrong);
    }

    [Fact]
    public void Texts_made_from_a_key_are_kept_per_culture_object_not_per_culture_name()
    {
        // A culture made anew may format otherwise under the same name: each has its own clock.
        var comma = (CultureInfo)CultureInfo.GetCultureInfo("en-US").Clone();
        comma.NumberFormat.NumberDecimalSeparator = ",";
        var point = ClockTexts.For(ClockTexts.Face.Stage, CultureInfo.GetCultureInfo("en-US"));
        var other = ClockTexts.For(ClockTexts.Face.Stage, comma);
        Assert.True(point.TryGet(12.5f, out var a));
        Assert.True(other.TryGet(12.5f, out var b));
        Assert.Equal(("0:12.50", "0:12,50"), (a, b));
        Assert.Same(point, ClockTexts.For(ClockTexts.Face.Stage, CultureInfo.GetCultureInfo("en-US")));
    }
}
