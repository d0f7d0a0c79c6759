namespace Engine;

/// <summary>Wi-Fi connection facts.</summary>
public interface IWifiInfo
{
    /// <summary>The Wi-Fi MAC address, or null when the platform will not give it.</summary>
    string? GetMacAddress();
}
