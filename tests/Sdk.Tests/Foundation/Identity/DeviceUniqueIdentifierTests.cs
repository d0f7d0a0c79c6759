/*
 * Checks which identifier DeviceUniqueIdentifier.GetAndroidIdentifier hands to its callback, and
 * when. Device builds the platform facts for a host from a MAC reader and an advertising id
 * provider; by default that provider just parks its callback in _pending, so a test decides when,
 * and on which thread, the answer arrives. Ask starts a request and _answers collects what is
 * delivered. The order covered is the MD5 of a real MAC, then the advertising id, then the device
 * id.
 */
using Engine;
using TorvaneGames.Logging;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Identity;

public sealed class DeviceUniqueIdentifierTests
{
    private const string DeviceId = "engine-device-id";
    private const string NoWifi = "[W] [DeviceUniqueIdentifier] No android.permission.ACCESS_WIFI_STATE.";
    private readonly List<string> _answers = new();
    /// <summary>
    /// Stays null until the provider is asked, so a test can also read it as proof that no
    /// advertising id was requested.
    /// </summary>
    private AdvertisingIdentifierCallback? _pending;

    private sealed class Wifi(Func<string?> read) : IWifiInfo
    {
        public string? GetMacAddress() => read();
    }

    /// <summary>
    /// A null reader means no Android services at all, whereas a reader that returns null means
    /// Wi-Fi is there but gives no MAC. The two cases differ in whether a warning is expected.
    /// </summary>
    private DeviceFacts Device(Func<string?>? mac, Action<AdvertisingIdentifierCallback>? ads = null) => new()
    {
        DeviceUniqueIdentifier = DeviceId,
        Android = mac == null ? AndroidServices.Absent : new AndroidServices { Available = true, Wifi = new Wifi(mac) },
        AdvertisingIdProvider = ads ?? (cb => _pending = cb),
    };

    private void Ask(TestHost host) => host.Run(() => DeviceUniqueIdentifier.GetAndroidIdentifier(_answers.Add));

    /// <summary>
    /// No Step is called before the assertion, so the answer must come synchronously, and the null
    /// _pending shows that the provider was not consulted.
    /// </summary>
    [Fact]
    public void A_real_mac_gives_its_md5_before_the_call_returns()
    {
        using var host = SdkLogHost.Start(Log.LogLevel.Warning, device: Device(() => "a4:5e:60:c2:11:9f"));
        Ask(host);
        Assert.Equal(["14213e4132921f99fc4d1485f4c2af6f"], _answers);
        Assert.Null(_pending);
        Assert.Matches("^[0-9a-f]{32}$", DeviceUniqueIdentifier.ToMd5("anything"));
    }

    /// <summary>
    /// Columns are the reason, the MAC reader, the advertising id and whether the permission
    /// warning is due. It is due when the reader throws or Android is absent, not when a MAC is
    /// merely unusable.
    /// </summary>
    public static TheoryData<string, Func<string?>?, string, bool> Fallbacks => new()
    {
        { "placeholder MAC", () => DeviceUniqueIdentifier.UnsupportMacAddress, "ad-123", false },
        { "no MAC given", () => null, "ad-123", false },
        { "bridge error", () => throw new InvalidOperationException("SecurityException"), "ad-123", true },
        { "not Android", null, "ad-123", true },
        { "empty advertising id", () => "", "", false },
    };

    [Theory]
    [MemberData(nameof(Fallbacks))]
    public void Without_a_usable_mac_the_advertising_id_or_else_the_device_id_is_used(string why, Func<string?>? mac, string adId, bool warns)
    {
        using var host = SdkLogHost.Start(Log.LogLevel.Warning, device: Device(mac));
        Ask(host);
        Assert.Empty(_answers);
        Assert.NotNull(_pending);
        host.Run(() => _pending!(adId, true, ""));
        // An empty advertising id falls through to the device id, as in the last row.
        Assert.Equal([adId.Length > 0 ? adId : DeviceId], _answers);
        Assert.Equal(warns ? [NoWifi] : Array.Empty<string>(), host.Lines(LogType.Warning));
        Assert.NotNull(why);
    }

    [Fact]
    public void The_desktop_answer_comes_at_once_with_the_device_id()
    {
        using var host = SdkLogHost.Start(Log.LogLevel.Warning, device: new DeviceFacts { DeviceUniqueIdentifier = DeviceId });
        Ask(host);
        Assert.Equal([DeviceId], _answers);
        // Runs well past the 80 steps after which a pending request times out, so a second,
        // delayed answer would show.
        host.Step(200);
        Assert.Single(_answers);
    }

    /// <summary>
    /// A time scale of zero freezes scaled time, so the timeout can elapse by the unscaled clock
    /// alone. It falls exactly on step 80: nothing after 79, the device id after one more. The
    /// count therefore depends on the host's step length.
    /// </summary>
    [Fact]
    public void An_advertising_id_that_never_comes_gives_the_device_id_after_five_unscaled_seconds()
    {
        using var host = SdkLogHost.Start(Log.LogLevel.Warning, device: Device(() => DeviceUniqueIdentifier.UnsupportMacAddress));
        host.Run(() => Time.timeScale = 0f);
        Ask(host);
        host.Step(79);
        Assert.Empty(_answers);
        host.Step();
        Assert.Equal([DeviceId], _answers);

        // The request has already been answered, so the late id must be dropped and not delivered
        // as a second result.
        host.Run(() => _pending!("late-ad-id", true, ""));
        host.Step(10);
        Assert.Equal([DeviceId], _answers);
    }

    [Fact]
    public void An_answer_from_another_thread_is_delivered_on_the_main_loop_once()
    {
        using var host = SdkLogHost.Start(Log.LogLevel.Warning, device: Device(() => DeviceUniqueIdentifier.UnsupportMacAddress));
        var mainThread = Environment.CurrentManagedThreadId;
        var deliveredOn = -1;
        host.Run(() => DeviceUniqueIdentifier.GetAndroidIdentifier(uid =>
        {
            deliveredOn = Environment.CurrentManagedThreadId;
            _answers.Add(uid);
        }));
        var sdkThread = new Thread(() => _pending!("ad-from-sdk", true, ""));
        sdkThread.Start();
        sdkThread.Join();
        // Join guarantees that the provider's callback has returned, so an empty list here means
        // the answer is waiting for the main loop, not that the thread is slow.
        Assert.Empty(_answers);

        host.Step();
        Assert.Equal(["ad-from-sdk"], _answers);
        Assert.Equal(mainThread, deliveredOn);
        host.Step(100);
        Assert.Single(_answers);
    }

    /// <summary>
    /// A throwing provider must not reach the caller: the exception is logged and the device id is
    /// delivered without waiting for a step or the timeout.
    /// </summary>
    [Fact]
    public void A_request_the_platform_refuses_gives_the_device_id_at_once()
    {
        using var host = SdkLogHost.Start(Log.LogLevel.Warning, device: Device(() => "", _ => throw new PlatformNotSupportedException()));
        Ask(host);
        Assert.Equal([DeviceId], _answers);
        Assert.Contains(host.Lines(LogType.Exception), l => l.Contains(nameof(PlatformNotSupportedException), StringComparison.Ordinal));
    }
}
