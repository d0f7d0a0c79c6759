/*
 * Checks how the framework derives identifiers and device descriptions from the facts a platform
 * reports. Each test fills a DeviceFacts, hands it to a TestHost and then reads the static
 * framework classes, which take their answers from that host's device.
 */
using Game.Tests.Support;

namespace Game.Tests.Framework.Services;

public sealed class DeviceFactsTests
{
    /// <summary>
    /// Returns the given address, or throws when fail is set, to show that an error in the Wi-Fi
    /// call leads to the next source and does not reach the caller.
    /// </summary>
    private sealed class FakeWifi(string? mac, bool fail = false) : IWifiInfo
    {
        public string? GetMacAddress() => fail ? throw new InvalidOperationException("bridge") : mac;
    }

    [Theory]
    [InlineData("AB:CD:EF:01:02:03", "ad-id", "md5")]
    [InlineData("02:00:00:00:00:00", "ad-id", "ad-id")]
    [InlineData(null, "ad-id", "ad-id")]
    [InlineData(null, "", "device")]
    [InlineData("throws", "", "device")]
    public void The_device_identifier_comes_from_the_mac_address_else_the_ad_id_else_the_device_id(string? mac, string adId, string expected)
    {
        var device = new DeviceFacts
        {
            DeviceUniqueIdentifier = "device-id",
            Android = new AndroidServices { Available = true, Wifi = new FakeWifi(mac, mac == "throws") },
            AdvertisingIdProvider = cb => cb(adId, true, ""),
        };
        using var host = TestHost.Game(device: device);
        string? got = null;
        // The callback has to run before this call returns, because got is compared straight
        // afterwards; the provider above therefore answers at once. The address 02:00:00:00:00:00
        // counts as no address and falls through to the ad id.
        DeviceUniqueIdentifier.GetUniqueIdentifier(id => got = id);
        var want = expected switch
        {
            "md5" => DeviceUniqueIdentifier.ToMd5("AB:CD:EF:01:02:03"),
            "device" => "device-id",
            _ => adId,
        };
        Assert.Equal(want, got);
        Assert.Equal("e10adc3949ba59abbe56e057f20f883e", DeviceUniqueIdentifier.ToMd5("123456"));
    }

    [Fact]
    public void Device_facts_as_the_framework_reports_them()
    {
        var device = new DeviceFacts { DeviceModel = "Robo Phone  X", DeviceUniqueIdentifier = "short-id", Platform = RuntimePlatform.Android };
        using var host = TestHost.Game(device: device);
        Assert.Equal("Robo_Phone__X", BF_SystemInfomation.DeviceModel);
        Assert.Equal("SHORT-ID", BF_SystemInfomation.USER_ID);
        // The device is read again on each access. Of these 20 characters the last 12 are kept and
        // put in upper case, whereas the 8 of "short-id" were kept whole.
        device.DeviceUniqueIdentifier = "0123456789abcdefghij";
        Assert.Equal("89ABCDEFGHIJ", BF_SystemInfomation.USER_ID);
        Assert.True(BF_SystemInfomation.IsMobileDevice && BF_SystemInfomation.IsAndroid);
        Assert.Equal("kr", BF_DeviceLocale.GetCountry());

        // The identifier is made on first use and stored in PlayerPrefs, which is why the second
        // call returns the same 32 hex digits.
        var uuid = BF_SystemInfomation.GetUUID();
        Assert.Matches("^[0-9a-f]{32}$", uuid);
        Assert.Equal(uuid, BF_SystemInfomation.GetUUID());
        Assert.Equal(uuid, PlayerPrefs.GetString("UUID"));
    }
}
