using System.Collections.Concurrent;
using System.Globalization;
using Engine;
using TorvaneGames;

namespace Game.Gameplay;

/// <summary>The notice of the seconds left, with a vibration, when the stage clock first reaches 30 s and 10 s.</summary>
public sealed class InGame_RemainTimeNoti : Behaviour
{
    public TweenAnimation? ani;
    public Text? textRemainTimeInfo;

    public void SetActive(bool active)
    {
        gameObject.SetActive(active);
        if (!active && ani != null) ani.DORewindAll();
    }

    public void PlayAni(int remainTime)
    {
        BF_Vibration.WarningRemainTime();
        gameObject.SetActive(true);
        if (textRemainTimeInfo != null)
            textRemainTimeInfo.text = InGameTexts.Format(BF_Localization.Instance.GetTextInGame("X_SecondsRemain"), remainTime);
        if (ani == null) return;
        ani.DORewindAll();
        ani.DOPlayAll();
    }
}

/// <summary>
/// Formats a localised text with one number; a missing or malformed text gives the bare number. The texts are
/// kept for the process (the same few notices and time gains come back run after run), up to a bound.
/// </summary>
internal static class InGameTexts
{
    private const int MaxKept = 1024;

    private static readonly ConcurrentDictionary<(string Format, int Value, CultureInfo Culture, bool Gain), string> s_kept = new();

    public static string Format(string format, int value) => Kept(format, value, false);

    /// <summary>The same with a plus sign in front: a gain.</summary>
    public static string FormatGain(string format, int value) => Kept(format, value, true);

    private static string Kept(string format, int value, bool gain)
    {
        var culture = CultureInfo.CurrentCulture;
        var key = (format ?? "", value, culture, gain);
        if (s_kept.TryGetValue(key, out var kept)) return kept;
        var made = Make(format, value, culture);
        if (gain) made = "+" + made;
        if (s_kept.Count < MaxKept) s_kept.TryAdd(key, made);
        return made;
    }

    private static string Make(string? format, int value, CultureInfo culture)
    {
        if (string.IsNullOrEmpty(format)) return value.ToString(culture);
        try
        {
            return string.Format(culture, format, value);
        }
        catch (FormatException)
        {
            return value.ToString(culture);
        }
    }
}
