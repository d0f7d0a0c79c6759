using System.Collections;
using System.Globalization;
using Engine;
using TorvaneGames.Utility;

namespace TorvaneGames.UI;

/// <summary>
/// Counts a number in a text up (or down): it jumps to the halfway point between start and end and counts from
/// there to the end over the duration in scaled time, writing each step through a writer and a format pattern.
/// </summary>
public class TextNumberAnimation : Behaviour
{
    private const float StepWait = 0.01f;

    private Coroutine? _routine;

    public void PlayNumberAnimation(ChangeTextNumberAniEvent changeTextEvent, int startValue, int endValue, string format, float duration)
    {
        ArgumentNullException.ThrowIfNull(changeTextEvent);
        if (gameObject.activeInHierarchy)
        {
            if (_routine != null) StopCoroutine(_routine);
            _routine = StartCoroutine(CoPlayNumberAnimation(changeTextEvent, startValue, endValue, format, duration));
            return;
        }
        // No routine runs on an inactive object: show the end at once.
        changeTextEvent(Fill(format, endValue));
    }

    /// <summary>The same count-up as a task on the main loop; a destroyed animator ends it quietly.</summary>
    public async Task WaitPlayNumberAnimation(ChangeTextNumberAniEvent changeTextEvent, int startValue, int endValue, string format, float duration)
    {
        ArgumentNullException.ThrowIfNull(changeTextEvent);
        if (_routine != null)
        {
            StopCoroutine(_routine);
            _routine = null;
        }
        var token = destroyCancellationToken;
        var routine = CoPlayNumberAnimation(changeTextEvent, startValue, endValue, format, duration);
        try
        {
            while (routine.MoveNext())
            {
                if (routine.Current is WaitForSeconds wait) await GameTask.Delay(wait.Seconds, false, token);
                else await GameTask.NextFrame();
                if (token.IsCancellationRequested) return;
            }
        }
        catch (OperationCanceledException) when (token.IsCancellationRequested)
        {
        }
    }

    public IEnumerator CoPlayNumberAnimation(ChangeTextNumberAniEvent targetText, int startValue, int endValue, string stringFormat, float duration)
    {
        // In 64 bits: the difference of two ints can overflow an int.
        var modifiedStart = (int)(startValue + ((long)endValue - startValue) / 2);
        targetText(Fill(stringFormat, modifiedStart));
        var timer = 0f;
        while (timer < duration)
        {
            targetText(Fill(stringFormat, Util.FloatToInt(Mathf.Lerp(modifiedStart, endValue, timer / duration))));
            yield return new WaitForSeconds(StepWait);
            timer += Time.deltaTime;
        }
        targetText(Fill(stringFormat, endValue));
    }

    private static string Fill(string format, int value) => string.Format(CultureInfo.CurrentCulture, format, value);
}
