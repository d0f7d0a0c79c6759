/*
 * Supplies the network's country code; null is a possible answer callers must handle.
 */
namespace Engine;

/// <summary>Telephony facts.</summary>
public interface ITelephony
{
    string? GetNetworkCountryIso();
}
