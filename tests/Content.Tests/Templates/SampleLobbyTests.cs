/*
 * Boots the game headless, moves it to the lobby scene and drives the lobby's screens by clicks
 * that have to pass the event system. The fixture's constructor brings the game to a settled
 * lobby, the test works through helpers such as Click, Open and Back, and Dispose fails the test
 * when the game logged an exception. Simulated time is moved by Step and RunFor, so a result that
 * comes after an animation must be waited out before it is asserted. The lobby tests follow
 * popups, screen changes and the start of a run, and the last two examine what is drawn.
 */
using Engine;
using Game.Framework.App;
using Game.Framework.Data;
using Game.Framework.Samples;
using Game.Framework.Ui;
using Game.Gameplay;
using Game.Screens;

namespace Content.Tests.Templates;

/// <summary>
/// The game started headless and changed to the scene "Lobby"; the sample screens are then driven by clicks
/// through the event system, each reaching its button only when nothing covers it.
/// </summary>
public abstract class LobbyFixture : IDisposable
{
    /// <summary>
    /// Owned by the fixture, which disposes it. xUnit builds a new instance of the class for each
    /// test case, so every case runs its own game.
    /// </summary>
    protected readonly TestHost _host;

    /// <summary>Records every pulse the game asks for.</summary>
    protected readonly DesktopVibrator _vibrator = new();

    /// <summary>
    /// The order matters: scene 0 is loaded and given a second to start before
    /// BF_SceneManager.Instance is asked for the change, and the half second after it lets the
    /// lobby screen come up before a test looks for it.
    /// </summary>
    protected LobbyFixture()
    {
        // The recording vibrator has to be in the device facts before the host is built from them;
        // as a field initializer it already exists here.
        var device = new DeviceFacts { Android = new AndroidServices { Vibrator = _vibrator } };
        _host = new TestHost(GameContent.Install, device: device);
        _host.Run(() => global::Engine.SceneManagement.SceneManager.LoadScene(0));
        _host.RunFor(1f);
        _host.Run(() => BF_SceneManager.Instance.ChangeScene(BF_Enum.eGameScene.Lobby, false));
        _host.RunFor(0.5f);
    }

    public void Dispose()
    {
        GC.SuppressFinalize(this);
        // Copied into a list while the host is still alive; the assertion waits until after the
        // disposal so that a failing test still releases the host.
        var exceptions = _host.Lines(LogType.Exception).ToList();
        _host.Dispose();
        Assert.Empty(exceptions);
    }

    protected static BF_UiManager Ui => BF_UiManager.Instance;

    /// <summary>
    /// Looked up again at each access, so it fails the test whenever the lobby is not the active
    /// screen. Keep the result in a local if it is needed after leaving the lobby.
    /// </summary>
    protected Lobby_Ui Lobby => Assert.IsType<Lobby_Ui>(Ui.ActiveUI(BF_Enum.eGameUi.Lobby_Ui));

    /// <summary>Clicks the button's centre through the raycast; it must be the topmost thing there.</summary>
    protected void Click(Component owner, string button)
        => Click(owner is IBaseUi ui && ui != null && ui.Buttons is { } map ? map[button].gameObject : owner.GetComponentsInChildren<Button>(true).First(b => b.name == button).gameObject);

    protected void Click(GameObject target)
    {
        // Host.Click returns false when the target is not the one hit. The step that follows gives
        // the game one frame to react, so callers can assert immediate effects straight away.
        Assert.True(_host.Host.Click(target), target.name + " is covered or takes no clicks");
        _host.Step();
    }

    /// <summary>Clicks a lobby button and waits out the button animation of the screen change.</summary>
    protected T Open<T>(string lobbyButton, BF_Enum.eGameUi screen)
        where T : IBaseUi
    {
        Click(Lobby, lobbyButton);
        _host.RunFor(0.5f);
        // IsType wants exactly T: a missing screen, or one of a derived class, fails here and not
        // later in the test.
        return Assert.IsType<T>(Ui.ActiveUI(screen));
    }

    protected void Back()
    {
        // Calls the popup manager's back handler directly, without simulating a key; the handler
        // decides whether a popup or the screen below takes the press.
        _host.Run(BF_PopupManager.Instance.DidInputBack);
        _host.Step();
    }

    /// <summary>The frontmost of the framework's generic message popups.</summary>
    protected BasePopup NewestMessage()
    {
        // Inactive popups are left out by the false argument, and classes derived from BasePopup
        // by the exact type comparison.
        var popups = Ui.GetComponentsInChildren<BasePopup>(false).Where(p => p.GetType() == typeof(BasePopup)).ToList();
        Assert.NotEmpty(popups);
        return popups.OrderBy(p => p.transform.GetSiblingIndex()).Last();
    }

    protected static string Text(IBaseUi owner, string label) => owner.Labels![label].text;

    /// <summary>Reads something inside the engine.</summary>
    protected T Get<T>(Func<T> read) => _host.Run(read);
}

/// <summary>The sample lobby reached by a scene change to "Lobby".</summary>
public sealed class SampleLobbyTests : LobbyFixture
{
    [Fact]
    public void The_lobby_scene_shows_the_hub_with_its_background_music_and_back_handler()
    {
        Assert.Equal("Lobby", global::Engine.SceneManagement.SceneManager.GetActiveScene().name);
        Assert.Equal(BF_Enum.eGameUi.Lobby_Ui, Ui.now_eUi);
        Assert.True(Ui.uiBg!.gameObject.activeSelf);
        Assert.Equal("Main", BF_Sound.Instance.nowBgm);
        // The history holds the lobby alone: the direct load of scene 0 in the constructor left no
        // entry.
        Assert.Equal([BF_Enum.eGameScene.Lobby], BF_SceneManager.Instance.sceneHistory!);
        // Compares the handler's target by reference, so a handler left over from another lobby
        // instance would not satisfy it.
        Assert.Contains(Ui.m_didBack!.GetInvocationList(), d => ReferenceEquals(d.Target, Lobby));
        Assert.Equal("Sample lobby", Text(Lobby, "Text_Title"));
    }

    [Fact]
    public void The_back_key_asks_before_quitting_and_ok_quits()
    {
        Back();
        var popup = NewestMessage();
        Assert.Equal(("Do you want to quit the game?", "Warning"), (Text(popup, "Text_Info"), Text(popup, "Text_Title")));
        Assert.True(popup.Buttons!["Button_Cancel"].gameObject.activeSelf);
        // Cancelling comes first to show that the quit flag stays unset, so the true at the end
        // can only come from the OK click.
        Click(popup, "Button_Cancel");
        Assert.False(_host.Engine.Application.QuitRequested);
        Back();
        Click(NewestMessage(), "Button_Ok");
        Assert.True(_host.Engine.Application.QuitRequested);
    }

    /// <summary>
    /// Each row gives the button, the expected Text_Info and Text_Title, and whether OK and Cancel
    /// are active. Button_Popup2, for example, must show "Test 2" as its info text with both
    /// buttons visible.
    /// </summary>
    [Theory]
    [InlineData("Button_Popup", "This is a test popup.", "", false, false)]
    [InlineData("Button_Popup0", "A test popup with only an OK button.", "Notice", true, false)]
    [InlineData("Button_Popup1", "Test 1", "A test popup with OK and Cancel buttons.", true, false)]
    [InlineData("Button_Popup2", "Test 2", "A test popup with a long text to scroll through.", true, true)]
    public void Each_test_popup_opens_with_its_texts_and_buttons_and_the_back_key_closes_it(string button, string info, string title, bool ok, bool cancel)
    {
        Click(Lobby, button);
        var popup = NewestMessage();
        Assert.Equal((info, title), (Text(popup, "Text_Info"), Text(popup, "Text_Title")));
        Assert.Equal((ok, cancel), (popup.Buttons!["Button_Ok"].gameObject.activeSelf, popup.Buttons["Button_Cancel"].gameObject.activeSelf));
        Back();
        Assert.False(popup.gameObject.activeSelf);
        // Hiding the popup is not enough; it must also leave the manager's count.
        Assert.Equal(0, BF_PopupManager.Instance.GetDialogPopupCount());
        Assert.Equal(BF_Enum.eGameUi.Lobby_Ui, Ui.now_eUi);
    }

    [Theory]
    [InlineData("Button_Setting", BF_Enum.eGameUi.Setting_Ui, true)]
    [InlineData("Button_SettingQuick", BF_Enum.eGameUi.Setting_Ui, false)]
    [InlineData("Button_Platform", BF_Enum.eGameUi.PlatformExample_Ui, false)]
    public void A_sample_button_opens_its_screen_after_the_button_animation_or_at_once_and_the_back_key_returns(string button, BF_Enum.eGameUi screen, bool animated)
    {
        Click(Lobby, button);
        // Read one step after the click. The animated row still expects the lobby with a touch
        // blocker up, while the other two expect their screen already there and no blocker.
        Assert.Equal((animated ? BF_Enum.eGameUi.Lobby_Ui : screen, animated), (Ui.now_eUi, Ui.BlockTouchTransparency != null));
        _host.RunFor(0.5f);
        Assert.Equal(screen, Ui.now_eUi);
        Assert.Null(Ui.ActiveUI(BF_Enum.eGameUi.Lobby_Ui));
        Back();
        _host.RunFor(0.5f);
        Assert.Equal(BF_Enum.eGameUi.Lobby_Ui, Ui.now_eUi);
        // One handler must remain after the round trip; if screens left theirs behind, a single
        // back press would run several.
        Assert.Single(Ui.m_didBack!.GetInvocationList());
    }

    [Fact]
    public void The_shop_button_opens_the_shop_on_its_first_tab()
    {
        // Starts from tab 2 so that the 0 asserted below proves the button resets the selection.
        _host.Run(() => Ui.selectShopListType = 2);
        Click(Lobby, "Button_Shop");
        // No wait here: showUi already names the shop while the blocker of the button animation is
        // still up.
        Assert.Equal((0, BF_Enum.eGameUi.Shop_Ui), (Ui.selectShopListType, Ui.showUi));
        Assert.NotNull(Ui.BlockTouchTransparency);
    }

    [Fact]
    public void The_stage_mode_has_no_screen_so_the_lobby_stays_and_the_missing_template_is_logged()
    {
        Click(Lobby, "Button_StageMode");
        _host.RunFor(0.5f);
        Assert.Equal(BF_Enum.eGameUi.Lobby_Ui, Ui.now_eUi);
        Assert.True(Lobby.gameObject.activeInHierarchy);
        Assert.Contains(_host.Log.Entries, e => e.Type == LogType.Error && e.Message.Contains("\"StageSelect_Ui\"", StringComparison.Ordinal));
        // The blocker has to be removed even though the screen could not be opened, or the hub
        // would stay dead to touches.
        Assert.Null(Ui.BlockTouchTransparency);
        Assert.True(_host.Host.Click(Lobby.Buttons!["Button_Popup"].gameObject)); // nothing is left blocking the hub
    }

    [Fact]
    public void The_endless_button_blocks_touches_for_the_button_time_then_starts_an_endless_run()
    {
        Click(Lobby, "Button_InfinityMode");
        Assert.NotNull(Ui.BlockTouchTransparency);
        Assert.False(_host.Host.Click(Lobby.Buttons!["Button_Shop"].gameObject));
        // Brackets the button time: 0.3 s after the click the lobby scene is still active, and by
        // 0.5 s the blocker is gone and the mode is stored. The scene change then gets two more
        // seconds.
        _host.RunFor(0.3f);
        Assert.Equal("Lobby", global::Engine.SceneManagement.SceneManager.GetActiveScene().name);
        _host.RunFor(0.2f);
        Assert.Null(Ui.BlockTouchTransparency);
        Assert.Equal(QL_Enum.ePlayMode.Infinity, BF_DataManager.Instance.playerData.selectGameMode);
        _host.RunFor(2f);
        Assert.Equal("InGame", global::Engine.SceneManagement.SceneManager.GetActiveScene().name);
    }

    [Fact]
    public void The_lobby_draws_with_the_top_bar_above_its_buttons()
    {
        _host.Run(() => Ui.topInfo!.SetActive(true));
        // The nodes below come from the latest presented frame, so frames must pass after the bar
        // is switched on.
        _host.Step(2);
        var path = Shot("sample-lobby.png");
        Assert.True(new FileInfo(path).Length > 0);
        var nodes = global::Engine.Presentation.PresentationSystem.Of(_host.Engine).Latest.Ui.ToArray();
        var bar = nodes.Single(u => u.Name == "TopInfo").ScreenRect;
        foreach (var button in Lobby.Buttons!.Keys)
        {
            // Single also demands that each button name occurs just once among the drawn
            // interface's nodes.
            var node = nodes.Single(u => u.Name == button);
            Assert.True(node.Drawn, button);
            Assert.False(node.ScreenRect.Overlaps(bar), button + " sits under the top bar");
        }
    }

    /// <summary>
    /// The gear is drawn as a gear, not as the box a font draws for a character it lacks: the top bar's star,
    /// drawn beside it, is a symbol of the same block that another font file has.
    /// </summary>
    [Fact]
    public void The_settings_gear_is_drawn_as_a_gear_beside_the_top_bar_star()
    {
        _host.Run(() => Ui.topInfo!.SetActive(true));
        _host.Step(2);
        var snap = _host.Run(() => SnapshotRendering.SnapshotRenderer.Capture(_host.Engine));
        var nodes = snap.Ui.ToArray();
        var gear = nodes.Single(u => u.Drawn && u.Kind == global::Engine.Presentation.UiKind.Text && u.Text == "⚙");
        // Scale 1 keeps one bitmap pixel per screen unit, which the box below relies on when it
        // uses the gear's rectangle unscaled.
        using var bitmap = SnapshotRendering.SnapshotRenderer.Render(snap, new SnapshotRendering.SnapshotRenderOptions { Scale = 1f });
        var pixels = bitmap.GetPixelSpan().ToArray();
        var r = gear.ScreenRect;
        // The screen rectangle counts y upwards and the bitmap counts rows downwards, so the top
        // row is the height minus yMax: 1080 - 1000 gives row 80. Rounding the start up and taking
        // one off the size keeps the box inside the rectangle: xMin 10.4 and width 20 give columns
        // 11 to 29.
        var box = ((int)MathF.Ceiling(r.xMin), (int)MathF.Ceiling(bitmap.Height - r.yMax), (int)(r.width - 1f), (int)(r.height - 1f));
        var colour = ((byte)MathF.Round(gear.Color.r * 255f), (byte)MathF.Round(gear.Color.g * 255f), (byte)MathF.Round(gear.Color.b * 255f));
        var sides = SidesInked(pixels, bitmap.Width, box, colour);
        // A box outline inks all four sides almost fully, so even its least inked side scores
        // high; a gear needs just one side below 60% to pass.
        Assert.True(sides.Min() < 0.6, $"the gear is drawn as a box: its ink covers {string.Join(", ", sides.Select(s => s.ToString("P0", System.Globalization.CultureInfo.InvariantCulture)))} of the four sides around it");
    }

    /// <summary>How much of each side (top, bottom, left, right) of the box around the colour's ink in the box is inked.</summary>
    private static double[] SidesInked(byte[] pixels, int stride, (int X, int Y, int Width, int Height) box, (byte, byte, byte) colour)
    {
        // Scans the box in strips one pixel thick and keeps those with any ink; the first and last
        // kept strips bound the glyph, which is usually smaller than its text rectangle.
        var rows = Enumerable.Range(box.Y, box.Height).Where(y => Ink.Of(pixels, stride, (box.X, y, box.Width, 1), colour).Share > 0).ToArray();
        var columns = Enumerable.Range(box.X, box.Width).Where(x => Ink.Of(pixels, stride, (x, box.Y, 1, box.Height), colour).Share > 0).ToArray();
        Assert.NotEmpty(rows);
        // Both ends are inclusive, hence the + 1 in the lengths below: ink from column 4 to column
        // 9 is 6 pixels wide.
        int top = rows[0], bottom = rows[^1], left = columns[0], right = columns[^1];
        return
        [
            Ink.Of(pixels, stride, (left, top, right - left + 1, 1), colour).Share,
            Ink.Of(pixels, stride, (left, bottom, right - left + 1, 1), colour).Share,
            Ink.Of(pixels, stride, (left, top, 1, bottom - top + 1), colour).Share,
            Ink.Of(pixels, stride, (right, top, 1, bottom - top + 1), colour).Share,
        ];
    }

    private string Shot(string name)
    {
        var path = Shots.PathOf(name);
        SnapshotRendering.SnapshotRenderer.RenderToPng(_host.Host, path, new SnapshotRendering.SnapshotRenderOptions { Scale = 0.5f });
        return path;
    }
}
