using System.Globalization;
using Engine;

namespace Game.Gameplay;

/// <summary>The stage-mode panel: the clock and a progress bar toward the goal line.</summary>
public sealed class InGame_Ui_StageMode : ModePanel
{
    /// <summary>The progress bar, a filled image.</summary>
    public Image? imageDistanceBar;

    private Text? _timeLabel;
    private readonly LabelTextCache _texts = new();

    protected override void Awake()
    {
        InitInternalLabel();
        _timeLabel = Labels != null && Labels.TryGetValue("Text_TimeValue", out var label) ? label : null;
        if (_timeLabel != null) MakeClockTexts();
    }

    /// <summary>
    /// The clock shows a new text nearly every step: every text up to the longest run is made once per engine,
    /// before play, instead of in the steps that first show it.
    /// </summary>
    private void MakeClockTexts()
    {
        var culture = _texts.Culture;
        if (!_texts.MakeAhead(nameof(InGame_Ui_StageMode))) return;
        Span<char> shown = stackalloc char[48];
        var minutes = ((int)QL_Constant.PLAY_TIME - 1) / 60;
        for (var m = 0; m <= minutes; m++)
        {
            if (!m.TryFormat(shown, out var n, default, culture) || n >= shown.Length) return;
            shown[n] = ':';
            // Up to "60.00": the seconds round up to it just below a whole minute.
            for (var hundredths = 0; hundredths <= 6000; hundredths++)
            {
                if (!(hundredths / 100f).TryFormat(shown[(n + 1)..], out var s, "0#.00", culture)) return;
                _texts.Keep(shown[..(n + 1 + s)]);
            }
        }
    }

    /// <summary>"m:ss.ss": whole minutes, then the seconds with two decimals; written only when the text changes.</summary>
    public void UpdateTime(float time)
    {
        if (_timeLabel == null) return;
        // Formatted piece by piece: the interpolated form boxes on every call.
        Span<char> shown = stackalloc char[48];
        var culture = _texts.Culture;
        if (!((int)time / 60).TryFormat(shown, out var n, default, culture) || n >= shown.Length
            || !(time % 60f).TryFormat(shown[(n + 1)..], out var m, "0#.00", culture))
        {
            _timeLabel.text = string.Create(CultureInfo.CurrentCulture, $"{(int)time / 60}:{time % 60f:0#.00}");
            return;
        }
        shown[n] = ':';
        _texts.Set(_timeLabel, shown[..(n + 1 + m)]);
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
