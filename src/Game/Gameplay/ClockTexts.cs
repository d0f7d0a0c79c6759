using System.Globalization;

namespace Game.Gameplay;

/// <summary>
/// A clock's texts, one for each hundredth of a second up to the longest run, made once per culture before play
/// (kept with the other label texts) and found by the time they show: a step of play neither formats nor makes one.
/// The stage clock shows "m:ss.ss", the endless clock "Time s.ss".
/// </summary>
internal sealed class ClockTexts
{
    public enum Face
    {
        /// <summary>"{(int)time / 60}:{time % 60f:0#.00}".</summary>
        Stage,

        /// <summary>"Time {time:F2}".</summary>
        Endless,
    }

    /// <summary>Hundredths a minute can show: "00.00" to "60.00" (the seconds round up to 60 just below a minute).</summary>
    private const int PerMinute = 6001;

    private const string EndlessLead = "Time ";

    private static readonly int s_minutes = ((int)QL_Constant.PLAY_TIME - 1) / 60 + 1;
    private static readonly int s_lastHundredth = (int)(QL_Constant.PLAY_TIME * 100f);

    private readonly string[] _texts;
    private readonly Face _face;

    private ClockTexts(Face face, CultureInfo culture)
    {
        _face = face;
        Culture = culture;
        _texts = face == Face.Stage ? StageTexts(culture) : EndlessTexts(culture);
    }

    public CultureInfo Culture { get; }

    /// <summary>The clock's texts in the culture, made now if the process has none for it.</summary>
    public static ClockTexts For(Face face, CultureInfo culture)
        => s_sets.Keep(face, culture);

    private static readonly KeptTexts.Maker<Face, ClockTexts> s_sets = new(static (f, c) => new ClockTexts(f, c!));

    /// <summary>The text the clock's format would give for the time, when the table holds it.</summary>
    public bool TryGet(float time, out string text)
    {
        var at = _face == Face.Stage ? StageIndex(time) : EndlessIndex(time);
        text = at >= 0 ? _texts[at] : "";
        return at >= 0;
    }

    private static string[] StageTexts(CultureInfo culture)
    {
        var texts = new string[s_minutes * PerMinute];
        Span<char> shown = stackalloc char[48];
        var point = culture.NumberFormat.NumberDecimalSeparator;
        for (var m = 0; m < s_minutes; m++)
        {
            if (!m.TryFormat(shown, out var n, default, culture) || n >= shown.Length) throw new InvalidOperationException("a minute did not format");
            shown[n] = ':';
            var spelled = n + 1 + 4 + point.Length <= shown.Length;
            for (var h = 0; h < PerMinute; h++)
            {
                int end;
                if (spelled)
                {
                    // What "0#.00" makes of h / 100f, digit by digit: below a minute the float's seven digits
                    // hold the hundredths exactly, and formatting twelve thousand floats was most of a
                    // run's start of play.
                    end = n + 1;
                    shown[end++] = (char)('0' + h / 1000);
                    shown[end++] = (char)('0' + h / 100 % 10);
                    point.CopyTo(shown[end..]);
                    end += point.Length;
                    shown[end++] = (char)('0' + h / 10 % 10);
                    shown[end++] = (char)('0' + h % 10);
                }
                else
                {
                    if (!(h / 100f).TryFormat(shown[(n + 1)..], out var s, "0#.00", culture)) throw new InvalidOperationException("a second did not format");
                    end = n + 1 + s;
                }
                // Kept, so the label finds the same string when the clock formats a value the table does not take.
                texts[m * PerMinute + h] = KeptTexts.Keep(shown[..end]);
            }
        }
        return texts;
    }

    private static string[] EndlessTexts(CultureInfo culture)
    {
        var texts = new string[s_lastHundredth + 1];
        // Decimal formatting is exact: each text is what "F2" writes for a time that rounds to it.
        for (var h = 0; h < texts.Length; h++) texts[h] = KeptTexts.Keep(string.Create(culture, $"{EndlessLead}{h / 100m:F2}"));
        return texts;
    }

    /// <summary>
    /// Where "{(int)time / 60}:{time % 60f:0#.00}" stands in the table, or -1. The seconds are rounded as that
    /// format rounds a float (to 7 significant digits, then to 2 decimals), worked out exactly: a float's value
    /// times 10^5, 10^6 or 10^7 is exact in a double. Below 0.1 s into a minute it leaves the text to the format.
    /// </summary>
    private static int StageIndex(float time)
    {
        var minutes = (int)time / 60;
        if (minutes < 0 || minutes >= s_minutes) return -1;
        var seconds = time % 60f;
        if (!(seconds >= 0.1f && seconds < 60f)) return -1;
        double scale, unit;
        if (seconds >= 10f)
        {
            scale = 1e5;
            unit = 1e3;
        }
        else if (seconds >= 1f)
        {
            scale = 1e6;
            unit = 1e4;
        }
        else
        {
            scale = 1e7;
            unit = 1e5;
        }
        var digits = (double)seconds * scale;
        var whole = Math.Floor(digits);
        // At exactly one half the 7th digit rounds either way alike: no float in [0.1, 60) ends on a tie that
        // reaches the hundredths.
        if (digits - whole >= 0.5) whole += 1;
        var hundredths = (int)Math.Floor((whole + unit / 2) / unit);
        if ((uint)hundredths >= PerMinute) return -1;
        return minutes * PerMinute + hundredths;
    }

    /// <summary>
    /// Where "{time:F2}" stands in the table, or -1. "F2" rounds a float's exact value to the hundredth, a half to
    /// the even one, and a float times 100 is exact in a double. Below zero (and at -0, "-0.00") and past the
    /// longest run it leaves the text to the format.
    /// </summary>
    private int EndlessIndex(float time)
    {
        if (float.IsNegative(time)) return -1;
        var hundredths = Math.Round((double)time * 100.0, MidpointRounding.ToEven);
        return hundredths < _texts.Length ? (int)hundredths : -1;
    }
}
