/*
 * Checks the helpers that read facts about the device and drive its vibrator, on simulated
 * devices. `Phone` builds an Android host from a vibrator, a locale, a network country and an API
 * level, and other hosts stand for an iPhone and a desktop. The vibrator tests compare the whole
 * ordered list of calls that reached the device, so an extra call fails them just as a missing one
 * does. The later tests replace the recording fake by a `DesktopVibrator`, which also keeps
 * amplitudes and refuses bad arguments.
 */
using Engine;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Device;

public sealed class DeviceUtilityTests
{
    /// <summary>
    /// Turns each call into a line of text, arguments included, so that a test can compare the
    /// sequence at once.
    /// </summary>
    private sealed class FakeVibrator(bool has = true) : IVibrator
    {
        public readonly List<string> Calls = new();

        public bool HasVibrator => has;

        public void Vibrate(long milliseconds) => Calls.Add("vibrate " + milliseconds);

        public void Vibrate(long[] pattern, int repeat) => Calls.Add("pattern " + string.Join(",", pattern) + " @" + repeat);

        public void Cancel() => Calls.Add("cancel");
    }

    private sealed class Telephony(string? iso) : ITelephony
    {
        public string? GetNetworkCountryIso() => iso;
    }

    /// <summary>
    /// The defaults describe a Korean phone at API level 30 with no vibrator and no network
    /// country, and each test changes only what it is about.
    /// </summary>
    private static TestHost Phone(IVibrator? vibrator = null, string locale = "ko_KR", string? sim = null, int api = 30)
        => TestHost.Sdk(device: new DeviceFacts
        {
            Platform = RuntimePlatform.Android,
            DeviceModel = "Galaxy S 23",
            Android = new AndroidServices { Available = true, Vibrator = vibrator, Telephony = new Telephony(sim), DefaultLocale = locale, SdkVersion = api },
        });

    /// <summary>
    /// The language is the locale's first part with its case kept, so "EN_gb_#Latn" gives "EN". The
    /// country comes from the network when it names one, "US" beating the locale's BR, and
    /// otherwise from the locale's second part, in small letters. An empty locale without a network
    /// yields two empty codes.
    /// </summary>
    [Theory]
    [InlineData("ko_KR", null, "ko", "kr")]
    [InlineData("pt_BR", "US", "pt", "us")]
    [InlineData("EN_gb_#Latn", "", "EN", "gb")]
    [InlineData("", null, "", "")]
    public void Language_and_country_codes_come_from_the_locale_and_the_network(string locale, string? sim, string language, string country)
    {
        using var host = Phone(locale: locale, sim: sim);
        Assert.Equal(language, host.Run(DetecteISOCode.GetLanguageCode));
        Assert.Equal(country, host.Run(DetecteISOCode.GetCountryCode));
        Assert.Contains("Android lang: " + language, host.Lines(LogType.Log));
    }

    [Fact]
    public void System_facts_come_from_the_engine()
    {
        using var phone = Phone();
        phone.Run(() =>
        {
            // Spaces in the model's name come back as underscores.
            Assert.Equal("Galaxy_S_23", SystemInformation.DeviceModel);
            Assert.True(SystemInformation.IsAndroid());
            Assert.True(SystemInformation.IsMobileDevice());
            Assert.False(SystemInformation.IsIPhone());
            // No language was set for this phone, and it then counts as English; its Korean locale
            // plays no part.
            Assert.True(SystemInformation.IsCountry(SystemLanguage.English));
        });
        using var iphone = TestHost.Sdk(device: new DeviceFacts { Platform = RuntimePlatform.IPhonePlayer });
        iphone.Run(() => Assert.Equal((true, false, true), (SystemInformation.IsIPhone(), SystemInformation.IsAndroid(), SystemInformation.IsMobileDevice())));
        // Off Android the bridge answers nothing: no codes, and no failure.
        using var desktop = TestHost.Sdk(device: new DeviceFacts { DeviceModel = "Linux Desktop", SystemLanguage = SystemLanguage.Korean });
        desktop.Run(() =>
        {
            Assert.Equal(("Linux_Desktop", false, false), (SystemInformation.DeviceModel, SystemInformation.IsMobileDevice(), SystemInformation.IsIPhone()));
            Assert.Equal((true, false), (SystemInformation.IsCountry(SystemLanguage.Korean), SystemInformation.IsCountry(SystemLanguage.English)));
            Assert.Equal(("", ""), (DetecteISOCode.GetLanguageCode(), DetecteISOCode.GetCountryCode()));
        });
        Assert.Empty(desktop.Lines(LogType.Exception));
    }

    [Fact]
    public void The_vibrator_switch_confirms_cancels_and_silences_named_effects()
    {
        var vibrator = new FakeVibrator();
        using var host = Phone(vibrator);
        host.Run(() =>
        {
            Vibrator.SetActive(true);
            Vibrator.SetActive(true);
            Vibrator.Drag();
            Vibrator.Vibrate([10, 20], true);
            Vibrator.SetActive(false);
            Vibrator.Vibrate(300);
            Vibrator.Success();
        });
        // Each switching on confirms with 1000 ms, even when it was on already. A repeat of 0
        // plays the pattern again from its start, and -1 plays it once. After the pattern 10,20
        // only cancels follow, so neither Vibrate(300) nor Success sounds once the switch is off.
        Assert.Equal(["vibrate 1000", "vibrate 1000", "cancel", "vibrate 30", "pattern 450,30 @-1", "pattern 10,20 @0", "cancel", "cancel"], vibrator.Calls);
        Assert.Contains("Vibrate Duration Repeat : False", host.Lines(LogType.Log));
    }

    [Fact]
    public void Without_a_vibrator_the_handheld_fallback_is_used_and_nothing_breaks()
    {
        var none = new FakeVibrator(has: false);
        using var host = Phone(none);
        host.Run(() =>
        {
            Vibrator.Vibrate(100);
            Vibrator.Touch();
        });
        // A device that reports no vibrator gets no vibration from either call, only a cancel.
        Assert.Equal(["cancel"], none.Calls);

        // On the desktop the switch still lets a vibration through to the handheld fallback, which has nothing to drive.
        using var desktop = TestHost.Sdk();
        desktop.Run(() =>
        {
            Vibrator.SetActive(true);
            Vibrator.Cancel();
            Vibrator2.Initialize(true);
            Vibrator2.Vibrate(100);
            Assert.Equal((false, false), (Vibrator.HasVibrator(), Vibrator2.HasVibrator()));
        });
        Assert.Contains("Vibrate Duration : 1000", desktop.Lines(LogType.Log));
        Assert.Empty(desktop.Lines(LogType.Exception));
    }

    [Theory]
    [InlineData(26, "vibrate 50", "pattern 1,2 @-1")]
    [InlineData(30, "vibrate 50", "pattern 1,2 @-1")]
    public void The_effect_vibrator_works_only_once_initialised_and_some_calls_ignore_the_switch(int api, string shot, string wave)
    {
        var vibrator = new FakeVibrator();
        using var host = Phone(vibrator, api: api);
        host.Run(() =>
        {
            // Has to come before Initialize, as it shows that nothing is played until then.
            Vibrator2.Vibrate(10);
            Assert.Empty(vibrator.Calls);
            // Initialised but switched off: the duration and the waveform without amplitudes stay
            // silent, while CreateOneShot and the waveform with amplitudes play all the same.
            Vibrator2.Initialize(false);
            Assert.Equal(api, Vibrator2.ApiLevel);
            Assert.Equal(1, Vibrator2.DefaultAmplitude);
            Vibrator2.Vibrate(10);
            Vibrator2.CreateWaveform([1, 2], false);
            Assert.Empty(vibrator.Calls);
            Vibrator2.CreateOneShot(50, 128);
            Vibrator2.CreateWaveform([1, 2], [255, 0], false);
            // Either name ends in a MissingMethodException, "nothing" at level 26 and
            // "createPredefined" at level 30.
            Assert.Throws<MissingMethodException>(() => Vibrator2.CreateVibrationEffect(api < 27 ? "nothing" : "createPredefined", 1));
        });
        // This vibrator takes only durations and patterns, so the amplitudes 128 and 255,0 do not
        // appear, whatever the API level.
        Assert.Equal([shot, wave], vibrator.Calls);
    }

    /// <summary>
    /// Level 26 is the first to report amplitude control, but the amplitudes arrive only in the
    /// case of level 27. Below that the same calls come through as a plain one-shot and pattern.
    /// </summary>
    [Theory]
    [InlineData(25, false, "one-shot 50 ms", "pattern 0,100,50,200 repeat 0")]
    [InlineData(26, true, "one-shot 50 ms", "pattern 0,100,50,200 repeat 0")]
    [InlineData(27, true, "one-shot 50 ms at 128", "waveform 0,100,50,200 at 0,255,0,128 repeat 0")]
    public void Effects_carry_their_amplitudes_to_a_vibrator_that_controls_them(int api, bool control, string shot, string wave)
    {
        var vibrator = new DesktopVibrator();
        using var host = Phone(vibrator, api: api);
        host.Run(() =>
        {
            // Before Initialize the answer is false even on a device that has the control.
            Assert.False(Vibrator2.HasAmplitudeControl());
            Vibrator2.Initialize(true);
            Assert.Equal(control, Vibrator2.HasAmplitudeControl());
            Vibrator2.CreateOneShot(50, 128);
            Vibrator2.CreateWaveform([0, 100, 50, 200], [0, 255, 0, 128], true);
            Vibrator2.Cancel();
        });
        Assert.Equal([shot, wave, "cancel"], vibrator.Played.Select(v => v.ToString()));
    }

    [Fact]
    public void A_call_the_phone_would_refuse_fails_on_the_desktop_vibrator_too()
    {
        // The device has no amplitude control although its API level would allow it, and
        // HasAmplitudeControl must follow the device.
        var vibrator = new DesktopVibrator { HasAmplitudeControl = false };
        using var host = Phone(vibrator, api: 30);
        host.Run(() =>
        {
            Vibrator2.Initialize(true);
            Assert.False(Vibrator2.HasAmplitudeControl());
            Vibrator2.Vibrate(100);
            // Three refusals: an amplitude of 300, above the limit of 255; two timings with one
            // amplitude; and a negative timing.
            Assert.Throws<ArgumentOutOfRangeException>(() => Vibrator2.CreateOneShot(100, 300));
            Assert.Throws<ArgumentException>(() => Vibrator2.CreateWaveform([10, 20], [255], false));
            Assert.Throws<ArgumentOutOfRangeException>(() => Vibrator2.CreateWaveform([10, -5], false));
        });
        // Only the first call was played, at the default amplitude of 1; the refused ones left no
        // trace.
        Assert.Equal(["one-shot 100 ms at 1"], vibrator.Played.Select(v => v.ToString()));
    }
}
