/*
 * Shared by both review steps; zero means success.
 */
namespace Engine.Vendors;

public enum ReviewError
{
    NoError = 0,
    ErrorRequestingFlow = 1,
    ErrorLaunchingFlow = 2,
    PlayStoreNotFound = 3,
}
