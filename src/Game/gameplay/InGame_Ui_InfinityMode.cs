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
