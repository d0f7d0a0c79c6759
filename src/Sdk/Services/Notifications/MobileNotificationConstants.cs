/*
 * Declares a static class with no members, so it has no behaviour.
 */
namespace TorvaneGames.Notification;

public static class MobileNotificationConstants
{
}
