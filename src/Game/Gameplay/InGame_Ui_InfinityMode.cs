using System.Globalization;
using Engine;

namespace Game.Gameplay;

/// <summary>The endless-mode panel: the seconds left and the distance covered.</summary>
public sealed class InGame_Ui_InfinityMode : ModePanel
{
    private Text? _timeLabel;
    private Text? _distanceLabel;
    // Kept for the process: every run's clock shows the same hundredths (up to 180.00 s) and its distance the
    // same whole units, so after the first run no text is new.
    private static readonly KeptNumberTexts s_timeTexts;
    private static readonly KeptNumberTexts s_distanceTexts;

    // An explicit type initializer runs when the first panel is made, not in the first frame of play.
    static InGame_Ui_InfinityMode()
    {
        s_timeTexts = new KeptNumberTexts(1 << 15);
        s_distanceTexts = new KeptNumberTexts(1 << 14);
    }

    // The culture the clock texts were made in, once per process (null: not yet).
    private static CultureInfo? s_preparedFor;

    /// <summary>
    /// Shown for a run (before its first frame of play): every clock text up to the ceiling is made once per
    /// process, so not even the first run's clock makes one while it plays.
    /// </summary>
    protected override void OnEnable()
    {
        var culture = CultureInfo.CurrentCulture;
        if (ReferenceEquals(s_preparedFor, culture)) return;
        s_preparedFor = culture;
        Span<char> shown = stackalloc char[48];
        "Time ".CopyTo(shown);
        var last = (int)(QL_Constant.PLAY_TIME * 100f);
        for (var hundredths = 0; hundredths <= last; hundredths++)
        {
            // Decimal formatting is exact, so each text is what the clock shows for a time that rounds to it.
            if ((hundredths / 100m).TryFormat(shown[5..], out var n, "F2", culture)) s_timeTexts.Get(shown[..(5 + n)]);
        }
    }

    protected override void Awake()
    {
        InitInternalLabel();
        if (Labels == null) return;
        _timeLabel = Labels.TryGetValue("Text_InfinityTime", out var t) ? t : null;
        _distanceLabel = Labels.TryGetValue("Text_InfinityDistance", out var d) ? d : null;
    }

    /// <summary>"Time s.ss"; written only when the text changes.</summary>
    public void UpdateTime(float time)
    {
        if (_timeLabel == null) return;
        Span<char> shown = stackalloc char[48];
        "Time ".CopyTo(shown);
        if (time.TryFormat(shown[5..], out var n, "F2", CultureInfo.CurrentCulture)) Set(_timeLabel, s_timeTexts, shown[..(5 + n)]);
        else _timeLabel.text = string.Create(CultureInfo.CurrentCulture, $"Time {time:F2}");
    }

    /// <summary>Whole units covered, "{0}m"; written only when the text changes.</summary>
    public void UpdateDistance(float nowDistance)
    {
        if (_distanceLabel == null) return;
        var d = nowDistance <= 0f ? 0f : nowDistance;
        Span<char> shown = stackalloc char[48];
        if (d.TryFormat(shown, out var n, "F0", CultureInfo.CurrentCulture) && n < shown.Length)
        {
            shown[n] = 'm';
            Set(_distanceLabel, s_distanceTexts, shown[..(n + 1)]);
        }
        else
        {
            _distanceLabel.text = string.Create(CultureInfo.CurrentCulture, $"{d:F0}m");
        }
    }

    private static void Set(Text label, KeptNumberTexts texts, ReadOnlySpan<char> shown)
    {
        if (!label.text.AsSpan().SequenceEqual(shown)) label.text = texts.Get(shown);
    }
}
