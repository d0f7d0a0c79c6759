/*
 * Checks BF_Vibration against a fake phone and BF_Input against a virtual joystick. The
 * constructor puts a recording vibrator and telephony into an Android device before the host is
 * built, and the tests call the static classes and compare what the fakes recorded. The setting
 * lives both in a static flag and in the stored preferences, and the game pulses obey it while a
 * direct Vibrate does not.
 */
using Game.Tests.Support;

namespace Game.Tests.Framework.Services;

/// <summary>The vibration setting and pulses on a phone's vibrator, and the joystick axes split into one-sided values.</summary>
public sealed class VibrationAndInputTests : IDisposable
{
    private sealed class FakeVibrator : IVibrator
    {
        /// <summary>
        /// Pulse lengths in the order they were sent; a pattern adds all of its entries, so one
        /// list shows both kinds of call.
        /// </summary>
        public readonly List<long> Pulses = new();
        public int Cancels;

        public bool HasVibrator => true;
        public void Vibrate(long milliseconds) => Pulses.Add(milliseconds);
        public void Vibrate(long[] pattern, int repeat) => Pulses.AddRange(pattern);
        public void Cancel() => Cancels++;
    }

    private sealed class FakeTelephony : ITelephony
    {
        /// <summary>
        /// Counts the queries, so a test can tell an answer given without asking from one that was
        /// looked up.
        /// </summary>
        public int Asked;

        public string? GetNetworkCountryIso()
        {
            Asked++;
            return "kr";
        }
    }

    private readonly FakeVibrator _vibrator = new();
    private readonly FakeTelephony _telephony = new();
    private readonly TestHost _host;

    public VibrationAndInputTests()
    {
        _host = TestHost.Game(device: new DeviceFacts
        {
            Platform = RuntimePlatform.Android,
            Android = new AndroidServices { Available = true, Vibrator = _vibrator, Telephony = _telephony },
        });
    }

    public void Dispose() => _host.Dispose();

    private static void GamePulses()
    {
        // With the setting on, these three calls give 20, 40 and 800 milliseconds in this order.
        BF_Vibration.ForwardJump();
        BF_Vibration.DoubleForwardJump();
        BF_Vibration.WarningRemainTime();
    }

    [Fact]
    public void With_nothing_stored_the_setting_is_on_and_the_game_pulses_vibrate()
    {
        BF_Vibration.Init();
        GamePulses();
        Assert.Equal([20L, 40L, 800L], _vibrator.Pulses);
    }

    [Fact]
    public void Switching_on_always_gives_the_long_pulse_and_switching_off_stops_and_silences_the_game_pulses()
    {
        // Storing off first makes the next call a real change from off to on, which gives the 1000
        // millisecond pulse.
        BF_Vibration.SaveOnOff(false);
        BF_Vibration.SetVibration(true);
        Assert.Equal([1000L], _vibrator.Pulses);
        // The default passed here is false, so true can come only from the stored value.
        Assert.Equal((true, true), (BF_Vibration.isActiveVibration, BF_PlayerPrefs.GetBool(BF_Define.KEY_SETTING_VIBRATION, false)));

        // Emptied so that the list holds just what is sent after switching off: the 5 from the
        // direct call and none of the game pulses.
        _vibrator.Pulses.Clear();
        BF_Vibration.SetVibration(false);
        GamePulses();
        BF_Vibration.Vibrate(5L);
        Assert.Equal((1, false), (_vibrator.Cancels, BF_Vibration.LoadOnOff()));
        Assert.Equal([5L], _vibrator.Pulses);
    }

    [Fact]
    public void The_country_code_is_null_text_without_internet_and_never_asks_the_telephony_then()
    {
        Assert.Equal("kr", BF_Vibration.CountryCode());
        _host.Device.InternetReachability = NetworkReachability.NotReachable;
        // Tuple items are evaluated from left to right, so Asked is read after the second
        // CountryCode call; it still shows the one query made while online.
        Assert.Equal(("null", 1), (BF_Vibration.CountryCode(), _telephony.Asked));
    }

    [Fact]
    public void Without_a_vibrator_the_pulses_do_nothing_and_the_setting_is_still_kept()
    {
        // The device is changed after the host was built, and the vibration calls must see that
        // the services have gone. Storing the setting does not depend on them.
        _host.Device.Android = AndroidServices.Absent;
        BF_Vibration.SetVibration(false);
        BF_Vibration.SetVibration(true);
        GamePulses();
        Assert.Empty(_vibrator.Pulses);
        Assert.True(BF_Vibration.LoadOnOff());
    }

    [Theory]
    [InlineData(0f, -1f, 0f, -1f, 0f, 0f)]
    [InlineData(0.5f, 0.25f, 0.25f, 0f, 0.5f, 0f)]
    [InlineData(-0.75f, 0f, 0f, 0f, 0f, -0.75f)]
    public void Joystick_axes_split_into_up_down_right_and_left(float x, float y, float up, float down, float right, float left)
    {
        var stick = new GameObject("Stick").AddComponent<VirtualJoystick>();
        var input = BF_Input.Instance;
        // The stick is addressed by the name of its game object, and the step lets the input take
        // up the new axes before they are read.
        _host.Engine.Input().SetJoystick("Stick", new Vector2(x, y));
        _host.Step();
        Assert.Equal((1, "Stick", true), (input.GetJoyStickCount(), input.GetJoyStickName(), input.isJoyStick()));
        // Positive values go to up and right, negative ones to down and left with their sign kept:
        // x = -0.75 gives left = -0.75 and right = 0.
        Assert.Equal((up, down, right, left), (input.GetAxisUp(), input.GetAxisDown(0), input.GetAxisRight("Horizontal"), input.GetAxisLeft()));
        Assert.Same(stick, input.easyJoyStick.Single());
    }
}
