/*
 * Reported per adapter by IAdNetwork.Initialize; NotReady is the zero value.
 */
namespace Engine.Vendors;

public enum AdapterReadiness
{
    NotReady,
    Ready,
}
