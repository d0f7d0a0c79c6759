/*
 * Private is zero and also NotificationChannel's default; Secret is negative.
 */
namespace Engine.Vendors;

public enum LockScreenVisibility
{
    Private = 0,
    Public = 1,
    Secret = -1,
}
