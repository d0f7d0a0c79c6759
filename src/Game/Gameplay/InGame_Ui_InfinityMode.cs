using System.Globalization;
using Engine;

namespace Game.Gameplay;

/// <summary>The endless-mode panel: the seconds left and the distance covered.</summary>
public sealed class InGame_Ui_InfinityMode : ModePanel
{
    private Text? _timeLabel;
    private Text? _distanceLabel;
    private ClockTexts? _clock;

    /// <summary>Shown for a run, before its first frame of play: every text the clock can show, once per culture.</summary>
    protected override void OnEnable() => _clock = ClockTexts.For(ClockTexts.Face.Endless, CultureInfo.CurrentCulture);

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
        var culture = CultureInfo.CurrentCulture;
        if (_clock != null && ReferenceEquals(_clock.Culture, culture) && _clock.TryGet(time, out var text))
        {
            _timeLabel.text = text;
            return;
        }
        Span<char> shown = stackalloc char[48];
        "Time ".CopyTo(shown);
        if (time.TryFormat(shown[5..], out var n, "F2", culture)) KeptTexts.Set(_timeLabel, shown[..(5 + n)]);
        else _timeLabel.text = string.Create(culture, $"Time {time:F2}");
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
            KeptTexts.Set(_distanceLabel, shown[..(n + 1)]);
        }
        else
        {
            _distanceLabel.text = string.Create(CultureInfo.CurrentCulture, $"{d:F0}m");
        }
    }
}
