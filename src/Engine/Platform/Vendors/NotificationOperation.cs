/*
 * Tells scheduling, updating and cancelling apart; Schedule is zero.
 */
namespace Engine.Vendors;

public enum NotificationOperation
{
    Schedule,
    Update,
    Cancel,
}
