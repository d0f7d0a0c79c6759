/*
 * Holds three capability switches, off by default, and tests whether none is on.
 */
namespace TorvaneGames.EasyBuilder;

[Serializable]
public class XcodeCapability
{
    public bool GameCenter;
    public bool PushNotifications;
    public bool SignInWithApple;

    public bool IsEmpty() => !GameCenter && !PushNotifications && !SignInWithApple;
}
