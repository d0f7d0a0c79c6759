/*
 * Checks how GooglePlayGameAdapter and TessalEditorAdapter turn sign-in, scores, friends and stats
 * into calls on the platform's game services and into the state LoginHelper keeps. A test scripts
 * the platform's answer first, calls the adapter inside _rig.Run, and then steps the rig, because
 * the platform's answers arrive on a step and not within the call. LoginHelper is reached through
 * static members, so adapter and test look at the same state and uid.
 */
using Engine;
using Engine.Vendors;
using TorvaneGames.Game;
using TorvaneGames.Utility;

namespace Sdk.Tests.Services.Game;

public sealed class GameAdapterTests : IDisposable
{
    private readonly ServiceRig _rig = new();

    public void Dispose() => _rig.Dispose();

    private GooglePlayGameAdapter Adapter() => _rig.Run(() => new GooglePlayGameAdapter());

    /// <summary>
    /// Columns are the stored state, the platform's own sign-in, then the expected IsAuthenticated,
    /// PlatformTag and IsGuestUser. The third row shows that a stored PlatformAuth is not enough
    /// when the platform is signed out; the first shows a guest passing without the platform, with
    /// an empty tag instead of "g".
    /// </summary>
    [Theory]
    [InlineData(LoginState.Guest, false, true, "", true)]
    [InlineData(LoginState.None, false, false, "g", false)]
    [InlineData(LoginState.PlatformAuth, false, false, "g", false)]
    [InlineData(LoginState.None, true, true, "g", false)]
    public void A_guest_counts_as_signed_in_otherwise_the_platform_decides(LoginState stored, bool platformSignedIn, bool authenticated, string tag, bool guest)
    {
        _rig.Games.Authenticated = platformSignedIn;
        var adapter = Adapter();
        _rig.Run(() =>
        {
            LoginHelper.SetLoginState(stored);
            // IsPlatformAuth is compared with the platform's flag itself, so it has to ignore the
            // stored state, even for a guest.
            Assert.Equal((authenticated, tag, guest, platformSignedIn), (adapter.IsAuthenticated, adapter.PlatformTag, adapter.IsGuestUser, adapter.IsPlatformAuth));
        });
    }

    [Fact]
    public void Initialize_asks_for_the_plain_configuration_and_activates_the_platform()
    {
        var adapter = Adapter();
        _rig.Run(() => adapter.Initialize());
        Assert.Equal(new GameServicesConfig(false, false, false, false, false), _rig.Games.Config);
        Assert.True(_rig.Games.Activated);
        // Activating the platform is not a sign-in: IsLoggedIn stays false until a Login succeeds.
        Assert.False(adapter.IsLoggedIn);
    }

    [Fact]
    public void A_sign_in_stores_the_state_and_the_callers_id_before_the_callback_runs()
    {
        var adapter = Adapter();
        (bool Ok, LoginState State, string? Uid)? seen = null;
        Assert.Null(_rig.Run(() => adapter.PlayerImage));
        // The callback copies state and uid at the moment it runs. Reading them after the step
        // would also pass if they were stored too late.
        _rig.Run(() => adapter.Login("device-42", ok => seen = (ok, LoginHelper.State, LoginHelper.UID)));
        // Login has returned but the platform has not answered; the callback waits for the next
        // step.
        Assert.Null(seen);
        _rig.Step();
        // The signed-in player's picture: the stand-in's own, the same one each time.
        var image = _rig.Run(() => adapter.PlayerImage);
        Assert.Equal((StandInGameServices.PlayerImageSize, StandInGameServices.PlayerImageSize), (image!.width, image.height));
        Assert.Same(image, _rig.Run(() => adapter.PlayerImage));
        Assert.Equal((true, LoginState.PlatformAuth, "device-42"), seen);
        Assert.True(adapter.IsLoggedIn);
        // The uid must also be in the encrypted preferences, not just in LoginHelper's property,
        // to be found again at a later start.
        Assert.Equal("device-42", _rig.Run(() => EncryptedPlayerPrefs.GetString(LoginHelper.KeyUID, "")));
        Assert.Equal("standin-player", adapter.PlayerId);
    }

    [Fact]
    public void A_refused_sign_in_reports_the_platforms_message_and_changes_nothing()
    {
        _rig.Games.ScriptSignIn(SignInAnswer.Fail, "no account");
        var adapter = Adapter();
        (bool, string)? seen = null;
        _rig.Run(() =>
        {
            // A uid other than the one offered to Login, so that finding "kept" afterwards proves
            // the refused sign-in did not write device-42.
            LoginHelper.SetNewUID("kept");
            adapter.Login("device-42", (ok, message) => seen = (ok, message));
        });
        _rig.Step();
        Assert.Equal((false, "no account"), seen);
        _rig.Run(() => Assert.Equal((LoginState.None, "kept"), (LoginHelper.State, LoginHelper.UID)));
        Assert.False(adapter.IsLoggedIn);
    }

    [Fact]
    public void A_score_without_any_leaderboard_is_refused_and_logged_not_sent()
    {
        var adapter = Adapter();
        var answers = new List<bool>();
        // No default board and no named one: the refusal comes back within the call, so answers
        // holds false before any step.
        _rig.Run(() => adapter.PostScore(10, answers.Add, null));
        Assert.Equal([false], answers);
        Assert.Empty(_rig.Games.SubmittedScores);
        Assert.Contains(_rig.Warnings, w => w.Contains("no leaderboard id"));

        // With a default set, a null id falls back to it, while a named id wins over it. The score
        // of 30 passes no callback, so two scores are sent but answers grows by one only, to
        // false, true.
        _rig.Run(() =>
        {
            adapter.SetDefaultLeaderBoard("board-default");
            adapter.PostScore(20, answers.Add, null);
            adapter.PostScore(30, null, "board-named");
        });
        _rig.Step();
        Assert.Equal([false, true], answers);
        Assert.Equal([(20L, "board-default"), (30L, "board-named")], _rig.Games.SubmittedScores.Select(s => (s.Score, s.LeaderboardId!)));
    }

    [Fact]
    public void Logout_clears_the_uid_and_the_state_and_signs_out()
    {
        var adapter = Adapter();
        _rig.Run(() =>
        {
            // A guest sign-in gives Logout something to clear. The check runs in the same Run
            // without a step, so uid and state must be gone as soon as Logout returns, and the
            // platform is signed out even though the user was a guest.
            adapter.LoginGuest("guest-1", null);
            adapter.Logout();
            Assert.Equal((LoginState.None, ""), (LoginHelper.State, LoginHelper.UID));
        });
        Assert.Equal(1, _rig.Games.SignOuts);
    }

    [Fact]
    public void Friends_stats_and_screens_reach_the_platform()
    {
        _rig.Games.ScriptedFriends.Add(new Friend("f1", "Ada"));
        _rig.Games.Stats = new PlayerStats(4);
        var adapter = Adapter();
        IReadOnlyList<UserProfile>? friends = null;
        var stats = new List<PlayerStats>();
        _rig.Run(() =>
        {
            // The list is kept only when ok is true, so the comparison below also proves that the
            // load succeeded.
            adapter.LoadFriends((ok, list) => friends = ok ? list : null);
            adapter.RequestPlayerStats(stats.Add);
            adapter.ShowLeaderBoardUi();
        });
        _rig.Step();
        Assert.Equal([new UserProfile("f1", "Ada")], friends!);
        Assert.Equal([new PlayerStats(4)], stats);
        Assert.Equal(["leaderboards"], _rig.Games.ScreenRequests);

        // A failure code, or stats without the days, call nobody back.
        _rig.Games.StatsStatus = 1;
        _rig.Run(() => adapter.RequestPlayerStats(stats.Add));
        _rig.Step();
        // Still the one entry from the first request; a callback for the failed one would have
        // added a second.
        Assert.Single(stats);
    }

    [Fact]
    public void The_editor_adapter_signs_everyone_in_as_a_guest()
    {
        var adapter = new TessalEditorAdapter();
        var answers = new List<(bool, string)>();
        _rig.Run(() =>
        {
            // This adapter answers within the Login call, so no step is needed before answers is
            // checked. It reports platform sign-in and guest at once, which the other adapter's
            // rows show only when the platform itself is signed in.
            adapter.Login("editor-1", (ok, message) => answers.Add((ok, message)));
            Assert.Equal((LoginState.Guest, "editor-1"), (LoginHelper.State, LoginHelper.UID));
            Assert.Equal((true, true, "n", true), (adapter.IsAuthenticated, adapter.IsGuestUser, adapter.PlatformTag, adapter.IsPlatformAuth));
        });
        Assert.Equal([(true, "")], answers);
    }
}
