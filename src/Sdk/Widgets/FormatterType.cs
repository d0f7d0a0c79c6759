/*
 * Selects ProgressBarController's label format; None uses its custom pattern when one is set.
 */
namespace TorvaneGames.UI;

public enum FormatterType
{
    None = 0,
    Custom = 1,
    Percent = 2,
    Ratio = 3,
    CustomRatio = 4,
}
