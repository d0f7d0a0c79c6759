using System.Collections;
using System.Globalization;
using Engine;
using TorvaneGames.Logging;
using TorvaneGames.Utility;

namespace TorvaneGames.UI;

/// <summary>
/// Turns a slider into a progress bar with a value label in one of five formats, and fills it up or down by an
/// amount with a short animation (a task, or a routine with a callback) that gives back what overflowed.
/// </summary>
public class ProgressBarController : Behaviour
{
    private const float TaskFillRate = 3.5f;
    private const float RoutineFillRate = 15f;

    [SerializeField] private Slider? _slider;
    [SerializeField] private Text? _valueLabel;
    [SerializeField] private FormatterType _formatterType;
    [SerializeField] private string _customFormatter = "{0}%";
    private Action<float>? _textDisplay;

    public FormatterType FormatterType => _formatterType;

    public float Value
    {
        get => Slider.value;
        set => Slider.value = value;
    }

    public float MaxValue => Slider.maxValue;

    private Slider Slider => _slider != null ? _slider : throw new InvalidOperationException("The progress bar on '" + name + "' has no slider.");

    protected override void Awake()
    {
        SetDisplayFormat(_formatterType);
        if (_slider != null) _slider.onValueChanged.AddListener(OnValueChangedSlider);
    }

    /// <summary>Editor hook: the slider on this object and the first label on it or below.</summary>
    public override void Reset()
    {
        _slider = GetComponent<Slider>();
        _valueLabel = GetComponentInChildren<Text>(true);
    }

    public void SetValueLabelFormat(string format) => _customFormatter = format;

    public void SetDisplayFormat(FormatterType formatterType)
    {
        _formatterType = formatterType;
        switch (formatterType)
        {
            case FormatterType.Percent:
                _textDisplay = DefaultFormatPercent;
                return;
            case FormatterType.Ratio:
                _textDisplay = DefaultFormatRatio;
                return;
            case FormatterType.Custom:
                _textDisplay = CustomFormat;
                return;
            case FormatterType.CustomRatio:
                _textDisplay = null;
                return;
        }
        if (!string.IsNullOrEmpty(_customFormatter))
        {
            _textDisplay = CustomFormat;
            return;
        }
        Log.Error("ProgressBarController", string.Format(CultureInfo.InvariantCulture, " : Attempts to create a delegate using an unacceptable {0} ({1})", "FormatterType", formatterType.ToString()));
    }

    public void ChangeDisplayFormat(FormatterType formatterType)
    {
        SetDisplayFormat(formatterType);
        OnValueChangedSlider(Value);
    }

    public void SetInitializedValue(FormatterType formatterType, float max, float current, string formatString)
    {
        _customFormatter = formatString;
        SetInitializedValue(formatterType, max, current);
    }

    public void SetInitializedValue(FormatterType formatterType, float max, float current)
    {
        Slider.maxValue = max;
        Slider.value = current;
        ChangeDisplayFormat(formatterType);
    }

    public void SetInitializedValue(float max, float value)
    {
        Slider.maxValue = max;
        Slider.value = value;
        OnValueChangedSlider(Value);
    }

    public void SetInitializedValue(float max) => Slider.maxValue = max;

    public void OnValueChangedSlider(float value)
    {
        if (_formatterType < FormatterType.CustomRatio && _formatterType >= FormatterType.None)
        {
            _textDisplay?.Invoke(value);
        }
        else if (_formatterType == FormatterType.CustomRatio)
        {
            SetLabel(string.Format(CultureInfo.CurrentCulture, _customFormatter, value, Slider.maxValue));
        }
    }

    public bool IsProgressCompleted() => Value >= MaxValue;

    private void CustomFormat(float value)
    {
        var text = value.ToString("N0", CultureInfo.CurrentCulture);
        if (!string.IsNullOrEmpty(_customFormatter)) text = string.Format(CultureInfo.CurrentCulture, _customFormatter, text);
        SetLabel(text);
    }

    private void DefaultFormatPercent(float value)
    {
        var max = Slider.maxValue;
        // An empty range has made no progress.
        SetLabel(max == 0f ? "0%" : Util.PercentValueToString(value / max * 100f) + "%");
    }

    private void DefaultFormatRatio(float value)
        => SetLabel(string.Format(CultureInfo.CurrentCulture, "{0:N0} / {1:N0}", (int)value, Slider.maxValue));

    private void SetLabel(string text)
    {
        if (_valueLabel != null) _valueLabel.text = text;
    }

    /// <summary>
    /// The next step of a fill on a bar destroyed meanwhile fails, so an awaiting caller can tell it from a
    /// finished fill.
    /// </summary>
    private void ThrowIfDestroyed()
    {
        if (this == null || _slider == null) throw new InvalidOperationException("The progress bar was destroyed during its fill.");
    }

    /// <summary>
    /// Fills by <paramref name="increaseAmount"/> in about 0.29 s of scaled time; the result is what overflowed
    /// the maximum (negative: what is still missing). A bar destroyed meanwhile fails the task.
    /// </summary>
    public async Task<float> IncreaseProduction(float increaseAmount)
    {
        var start = Value;
        var target = Mathf.Clamp(start + increaseAmount, Slider.minValue, Slider.maxValue);
        var result = start + increaseAmount - Slider.maxValue;
        var t = 0f;
        while (true)
        {
            t += Time.deltaTime * TaskFillRate;
            Value = Mathf.Lerp(start, target, Mathf.Min(t, 1f));
            await GameTask.NextFrame();
            ThrowIfDestroyed();
            if (Value >= target || t >= 1f) break;
        }
        Value = target;
        return result;
    }

    /// <summary>
    /// Adds <paramref name="decreaseAmount"/> (a decrease is a negative amount); an empty bar starts again from
    /// full. The result is the unclamped new value. A bar destroyed meanwhile fails the task.
    /// </summary>
    public async Task<float> DecreaseProduction(float decreaseAmount)
    {
        if (Value == 0f) Value = MaxValue;
        var start = Value;
        var target = Mathf.Clamp(start + decreaseAmount, Slider.minValue, Slider.maxValue);
        var result = start + decreaseAmount;
        var t = 0f;
        while (Value > target && t < 1f)
        {
            t += Time.deltaTime * TaskFillRate;
            Value = start - Mathf.Lerp(0f, start - target, Mathf.Min(t, 1f));
            await GameTask.NextFrame();
            ThrowIfDestroyed();
        }
        Value = target;
        return result;
    }

    public IEnumerator coIncreaseProduction(float increaseAmount, float progressSpeed, Action<float>? callback)
    {
        var start = Value;
        var target = Mathf.Clamp(start + increaseAmount, Slider.minValue, Slider.maxValue);
        var result = start + increaseAmount - Slider.maxValue;
        // A speed of 0 or less would never arrive: it fills at once.
        var t = progressSpeed > 0f ? 0f : 1f;
        while (t < 1f)
        {
            t += Time.deltaTime * RoutineFillRate * progressSpeed;
            Value = Mathf.Lerp(start, target, Mathf.Min(t, 1f));
            yield return null;
            if (Value >= target) break;
        }
        Value = target;
        callback?.Invoke(result);
    }

    public IEnumerator coDecreaseProduction(float decreaseAmount, float progressSpeed, Action<float>? callback)
    {
        if (Value == 0f) Value = MaxValue;
        var start = Value;
        var target = Mathf.Clamp(start + decreaseAmount, Slider.minValue, Slider.maxValue);
        var result = start + decreaseAmount;
        var t = progressSpeed > 0f ? 0f : 1f;
        while (Value > target && t < 1f)
        {
            t += Time.deltaTime * RoutineFillRate * progressSpeed;
            Value = start - Mathf.Lerp(0f, start - target, Mathf.Min(t, 1f));
            yield return null;
        }
        Value = target;
        callback?.Invoke(result);
    }
}
