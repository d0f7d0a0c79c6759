/*
 * Sign-in results, including one where no answer comes.
 */
namespace Engine.Vendors;

public enum SignInAnswer
{
    Succeed,
    Fail,
    Cancel,
    NeverAnswer,
}
