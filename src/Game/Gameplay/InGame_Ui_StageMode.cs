using System.Globalization;
using Engine;

namespace Game.Gameplay;

/// <summary>The stage-mode panel: the clock and a progress bar toward the goal line.</summary>
public sealed class InGame_Ui_StageMode : ModePanel
{
    /// <summary>The progress bar, a filled image.</summary>
    public Image? imageDistanceBar;

    private Text? _timeLabel;
    private ClockTexts? _clock;

    protected override void Awake()
    {
        InitInternalLabel();
        _timeLabel = Labels != null && Labels.TryGetValue("Text_TimeValue", out var label) ? label : null;
        // Every text the clock can show up to the longest run, once per culture, before play.
        if (_timeLabel != null) _clock = ClockTexts.For(ClockTexts.Face.Stage, CultureInfo.CurrentCulture);
    }

    /// <summary>"m:ss.ss": whole minutes, then the seconds with two decimals; written only when the text changes.</summary>
    public void UpdateTime(float time)
    {
        if (_timeLabel == null) return;
        var culture = CultureInfo.CurrentCulture;
        if (_clock != null && ReferenceEquals(_clock.Culture, culture) && _clock.TryGet(time, out var text))
        {
            _timeLabel.text = text;
            return;
        }
        // Formatted piece by piece: the interpolated form boxes on every call.
        Span<char> shown = stackalloc char[48];
        if (!((int)time / 60).TryFormat(shown, out var n, default, culture) || n >= shown.Length
            || !(time % 60f).TryFormat(shown[(n + 1)..], out var m, "0#.00", culture))
        {
            _timeLabel.text = string.Create(CultureInfo.CurrentCulture, $"{(int)time / 60}:{time % 60f:0#.00}");
            return;
        }
        shown[n] = ':';
        KeptTexts.Set(_timeLabel, shown[..(n + 1 + m)]);
    }

    public void UpdateDistance(float nowDistance)
    {
        var line = nowDistance / QL_Constant.cBlockSize;
        this.nowDistance = MathF.Round(line * 1000f, MidpointRounding.ToEven) / 1000f;
        if (imageDistanceBar == null) return;
        // A goal on the first line would divide by zero; the bar stays empty then.
        imageDistanceBar.fillAmount = maxDistance > 0f ? this.nowDistance / maxDistance : 0f;
    }
}
