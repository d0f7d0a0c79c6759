/*
 * Walks a two-minute table in steps of a hundredth of a second, once per culture, and compares
 * each text the table gives with minutes and seconds formatted directly.
 */
using System.Globalization;
using Game.Gameplay;

namespace Game.Tests.Gameplay;

/// <summary>The clock's table of texts against the format it stands in for, in cultures with other decimal points.</summary>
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
        using var host = new TestHost();
        var table = ClockTexts.For(culture, 2, new LabelTextCache());
        for (var m = 0; m < 2; m++)
        {
            for (var h = 0; h <= 6000; h++)
            {
                var time = m * 60 + h / 100f;
                var found = table.TryGet(time, out var text);
                // Only times from 0.10 s to 59.99 s have to be in the table. Elsewhere a miss is
                // skipped, but a text that is given must still match.
                if (m == 0 && h is >= 10 and < 6000) Assert.True(found, $"{time} is not in the table");
                if (!found) continue;
                Assert.Equal(((int)time / 60).ToString(culture) + ":" + (time % 60f).ToString("0#.00", culture), text);
            }
        }
    }
}
