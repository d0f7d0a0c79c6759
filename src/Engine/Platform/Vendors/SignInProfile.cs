/*
 * Names three sign-in outcomes; Ok is zero, so an unset value means Ok.
 */
namespace Engine.Vendors;

public enum SignInProfile
{
    Ok,
    Fail,
    Never,
}
