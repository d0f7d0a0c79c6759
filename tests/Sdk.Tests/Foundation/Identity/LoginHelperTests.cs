/*
 * Checks how LoginHelper keeps the login state and the UID across application starts. Launch
 * starts a new host on the same temporary folder, so disposing one host and launching another acts
 * as a restart in which stored values alone carry over. The state can be read straight away, while
 * UID stays null until LoadUID has run with a default value.
 */
using Engine;
using Sdk.Tests.Foundation.Utility;
using TorvaneGames.Logging;
using TorvaneGames.Utility;

namespace Sdk.Tests.Foundation.Identity;

public sealed class LoginHelperTests : IDisposable
{
    /// <summary>
    /// Contains the default UID, so it matches only if LoadUID is called with "device-1".
    /// </summary>
    private const string Warning = "[W] [LoginHelper] 기존에 저장된 UID가 잘못되어 기본값(device-1)으로 설정되었다.";
    private readonly TempFolder _folder = new();

    /// <summary>
    /// Runs after the test method, when the hosts held by its using statements are already disposed
    /// and no longer need the folder.
    /// </summary>
    public void Dispose()
    {
        _folder.Dispose();
    }

    private TestHost Launch() => SdkLogHost.Start(Log.LogLevel.Warning, persistent: _folder.Path);

    [Fact]
    public void A_fresh_install_has_no_state_and_takes_the_default_uid_with_a_warning()
    {
        using var host = Launch();
        host.Run(() =>
        {
            Assert.Equal(LoginState.None, LoginHelper.State);
            Assert.False(LoginHelper.IsGuest());
            Assert.False(LoginHelper.IsPlatformAuth());
            Assert.Null(LoginHelper.UID);
            LoginHelper.LoadUID("device-1");
            Assert.Equal("device-1", LoginHelper.UID);
        });
        Assert.Equal([Warning], host.Lines(LogType.Warning));
    }

    [Fact]
    public void Uid_and_state_survive_a_restart_and_sign_out_brings_the_default_back()
    {
        // Disposed before the second launch, so that the two hosts do not use the folder at the
        // same time.
        using (var first = Launch())
            first.Run(() =>
            {
                LoginHelper.SetLoginState(LoginState.PlatformAuth);
                LoginHelper.SetNewUID("device-1");
            });

        using (var second = Launch())
        {
            second.Run(() =>
            {
                Assert.Null(LoginHelper.UID);
                LoginHelper.LoadUID("device-1");
                Assert.Equal("device-1", LoginHelper.UID);
                Assert.True(LoginHelper.IsPlatformAuth());
                // Deleting leaves UID as an empty string, not null as before a load.
                LoginHelper.DeleteUID();
                LoginHelper.SetLoginState(LoginState.None);
                Assert.Equal("", LoginHelper.UID);
            });
            // A stored UID equal to the default is still a stored UID: no warning.
            Assert.Empty(second.Lines(LogType.Warning));
        }

        using var third = Launch();
        third.Run(() =>
        {
            Assert.Equal(LoginState.None, LoginHelper.State);
            LoginHelper.LoadUID("device-1");
            Assert.Equal("device-1", LoginHelper.UID);
            // The entry exists again or still after the fallback, so the presence of the key does
            // not tell whether a real UID was stored.
            Assert.True(PlayerPrefs.HasKey(TestStore.Name(LoginHelper.KeyUID)));
        });
        Assert.Equal([Warning], third.Lines(LogType.Warning));
    }

    /// <summary>
    /// The value is written to the store behind LoginHelper's back, so a cached Guest would be
    /// caught: storing 2 must give PlatformAuth at once. Numbers without a matching state, here 7
    /// and -1, read as None.
    /// </summary>
    [Theory]
    [InlineData(1, LoginState.Guest)]
    [InlineData(2, LoginState.PlatformAuth)]
    [InlineData(7, LoginState.None)]
    [InlineData(-1, LoginState.None)]
    public void The_state_is_read_from_the_store_on_every_access(int stored, LoginState expected)
    {
        using var host = Launch();
        host.Run(() =>
        {
            LoginHelper.SetLoginState(LoginState.Guest);
            Assert.True(LoginHelper.IsGuest());
            EncryptedPlayerPrefs.SetInt(LoginHelper.KeyLoginState, stored);
            Assert.Equal(expected, LoginHelper.State);
        });
    }

    [Fact]
    public void A_damaged_state_entry_reads_as_None()
    {
        using var host = Launch();
        host.Run(() =>
        {
            LoginHelper.SetLoginState(LoginState.Guest);
            var name = TestStore.Name(LoginHelper.KeyLoginState);
            // Overwrites the last three characters and keeps the length, so the entry is present
            // but corrupt. Guest was stored first, which means None cannot come from a missing
            // entry.
            PlayerPrefs.SetString(name, PlayerPrefs.GetString(name)[..^3] + "AAA");
            Assert.Equal(LoginState.None, LoginHelper.State);
        });
    }
}
