using System.Globalization;
using Engine;

namespace Game.Gameplay;

/// <summary>
/// The stage clock's texts, "m:ss.ss", made once per engine and culture before play and found by the value they
/// show: a step of play neither formats nor makes one.
/// </summary>
internal sealed class ClockTexts
{
    /// <summary>Hundredths a minute can show: "00.00" to "60.00" (the seconds round up to 60 just below a minute).</summary>
    private const int PerMinute = 6001;

    private readonly string[] _texts;
    private readonly int _minutes;

    private ClockTexts(CultureInfo culture, int minutes, LabelTextCache kept)
    {
        Culture = culture;
        _minutes = minutes;
        _texts = new string[minutes * PerMinute];
        Span<char> shown = stackalloc char[48];
        var point = culture.NumberFormat.NumberDecimalSeparator;
        for (var m = 0; m < minutes; m++)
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
                // The label cache finds the same string when the clock formats a value the table does not take.
                _texts[m * PerMinute + h] = kept.Keep(shown[..end]);
            }
        }
    }

    public CultureInfo Culture { get; }

    /// <summary>The engine's table for the culture, made now if it has none for it.</summary>
    public static ClockTexts For(CultureInfo culture, int minutes, LabelTextCache kept)
    {
        var slot = EngineContext.Current.Singletons.GetOrCreate(static () => new Slot());
        if (slot.Table is not { } table || !ReferenceEquals(table.Culture, culture) || table._minutes < minutes)
            slot.Table = table = new ClockTexts(culture, minutes, kept);
        return table;
    }

    /// <summary>
    /// The text "{(int)time / 60}:{time % 60f:0#.00}" would give, when the table holds it. The seconds are rounded
    /// as that format rounds a float (to 7 significant digits, then to 2 decimals), worked out exactly: a float's
    /// value times 10^5, 10^6 or 10^7 is exact in a double. Below 0.1 s into a minute it leaves the text to the
    /// format.
    /// </summary>
    public bool TryGet(float time, out string text)
    {
        text = "";
        var minutes = (int)time / 60;
        if (minutes < 0 || minutes >= _minutes) return false;
        var seconds = time % 60f;
        if (!(seconds >= 0.1f && seconds < 60f)) return false;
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
        if ((uint)hundredths >= PerMinute) return false;
        text = _texts[minutes * PerMinute + hundredths];
        return true;
    }

    private sealed class Slot
    {
        public ClockTexts? Table;
    }
}
