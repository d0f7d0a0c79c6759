/*
 * Hands TextNumberAnimation a writer that sets the label's text, so a later call on the same label
 * finds the same animator and stops its running routine.
 */
using Engine;
using TorvaneGames.Utility;

namespace TorvaneGames.UI;

/// <summary>Count-ups straight on a text label: the animator is added to the label's object on demand.</summary>
public static class TessalExtension
{
    /// <summary>
    /// From 0 to 100 the label jumps to 50 and counts on; an inactive label shows 100 at once.
    /// </summary>
    public static void PlayNumberAnimation(this Text targetText, int startValue, int endValue, string stringFormat, float duration)
    {
        ArgumentNullException.ThrowIfNull(targetText);
        targetText.GetOrAddComponent<TextNumberAnimation>()
            .PlayNumberAnimation(text => targetText.text = text, startValue, endValue, stringFormat, duration);
    }

    /// <summary>
    /// The task ends after the end value is written, or early without error if the animator is
    /// destroyed.
    /// </summary>
    public static Task WaitPlayNumberAnimation(this Text targetText, int startValue, int endValue, string stringFormat, float duration)
    {
        ArgumentNullException.ThrowIfNull(targetText);
        return targetText.GetOrAddComponent<TextNumberAnimation>()
            .WaitPlayNumberAnimation(text => targetText.text = text, startValue, endValue, stringFormat, duration);
    }
}
