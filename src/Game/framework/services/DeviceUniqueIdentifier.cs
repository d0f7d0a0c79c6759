using System.Security.Cryptography;
using System.Text;
using Engine;

namespace Game.Framework.Services;

/// <summary>A stable device identifier: the MD5 of the Wi-Fi MAC address, else the advertising id, else the device id.</summary>
public static class DeviceUniqueIdentifier
{
    /// <summary>The address the platform reports when it hides the real one.</summary>
    public const string UnsupportMacAddress = "02:00:00:00:00:00";

    public static void GetUniqueIdentifier(Action<string> callback) => GetAndroidIdentifier(callback);

    /// <summary>The identifier arrives through <paramref name="callback"/>, at once or later.</summary>
    public static void GetAndroidIdentifier(Action<string> callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var address = "";
        try
        {
            // Without a Wi-Fi service (off Android, headless) there is no address.
            address = EngineContext.Current.Device.Android.Wifi?.GetMacAddress() ?? "";
        }
        catch (Exception e)
        {
            Debug.LogException(e);
            address = "";
        }
        if (string.IsNullOrEmpty(address) || address == UnsupportMacAddress)
        {
            var accepted = Application.RequestAdvertisingIdentifierAsync((advertisingId, _, _) =>
                callback(string.IsNullOrEmpty(advertisingId) ? SystemInfo.deviceUniqueIdentifier : advertisingId));
            if (!accepted) callback(SystemInfo.deviceUniqueIdentifier);
            return;
        }
        callback(ToMd5(address));
    }

    /// <summary>MD5 of the UTF-8 bytes as 32 lower-case hexadecimal digits.</summary>
    [System.Diagnostics.CodeAnalysis.SuppressMessage("Security", "CA5351", Justification = "The device id is an MD5 by its format; it is an identifier, not a secret.")]
    public static string ToMd5(string s) => Convert.ToHexStringLower(MD5.HashData(Encoding.UTF8.GetBytes(s ?? "")));
}
