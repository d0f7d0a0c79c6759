/*
 * Ways a show can end, including one where no close comes.
 */
namespace Engine.Vendors;

public enum InterstitialShowOutcome
{
    Close,
    FailToShow,
    NoClose,
}
