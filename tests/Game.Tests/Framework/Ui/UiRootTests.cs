/*
 * Drives the UI root through screen switches and its shared overlays, on a host whose resources
 * hold a few small templates. The constructor builds the root and the pool and lets one frame
 * pass, so each test starts from a running root with no screen chosen by the test yet. Tests then
 * call the root directly and read back its current screen, sibling order and the number of pooled
 * overlays shown. Time moves only when a test steps or runs the host, which makes the delayed
 * switch measurable.
 */
using Game.Tests.Support;

namespace Game.Tests.Framework.Ui;

/// <summary>The UI root's delayed screen switch, touch blocker, loading overlay, background and sizing.</summary>
public sealed class UiRootTests : IDisposable
{
    /// <summary>
    /// Empty on purpose: the templates need a component of type IBaseUi on their object, and no
    /// behaviour of its own.
    /// </summary>
    private sealed class Screen : IBaseUi
    {
    }

    /// <summary>
    /// InGame_Ui is left out of these templates, and the test of the failed switch depends on that
    /// gap.
    /// </summary>
    private readonly TestHost _host = TestHost.Game(e =>
    {
        UiFixture.RegisterPopups(e);
        e.Resources.RegisterTemplate("Prefabs/Ui/Title_Ui", () => UiFixture.Rect("Title_Ui", null).AddComponent<Screen>().gameObject);
        e.Resources.RegisterTemplate("Prefabs/Ui/Lobby_Ui", () => UiFixture.Rect("Lobby_Ui", null).AddComponent<Screen>().gameObject);
        e.Resources.RegisterAsset("Ui/Bg/Night", () => new Sprite { name = "Night" });
    });

    private readonly BF_UiManager _ui;

    public UiRootTests()
    {
        _ui = UiFixture.BuildRootAndPool(_host, "Title_Ui", "Lobby_Ui", "BlockTouchTransparency", "Loading");
        _host.Step();
    }

    public void Dispose() => _host.Dispose();

    [Fact]
    public void A_switch_to_a_screen_without_a_template_keeps_the_current_screen()
    {
        _ui.ChangeUI(BF_Enum.eGameUi.Title_Ui);
        // InGame_Ui has no template, so the switch must give up before it changes now_eUi or
        // removes the Title screen.
        _host.Run(() => _ui.ChangeUI(BF_Enum.eGameUi.InGame_Ui));
        Assert.Equal(BF_Enum.eGameUi.Title_Ui, _ui.now_eUi);
        Assert.NotNull(_ui.ActiveUI(BF_Enum.eGameUi.Title_Ui));
    }

    [Fact]
    public void A_delayed_switch_blocks_touches_at_once_and_changes_after_the_button_animation_in_scaled_time()
    {
        _ui.ChangeUI(BF_Enum.eGameUi.Title_Ui);
        _host.Run(() => _ui.ChangeUIFromBtnAni(BF_Enum.eGameUi.Lobby_Ui));
        var blocker = _ui.BlockTouchTransparency!;
        // The last sibling is drawn over the others and gets touches first, so the blocker has to
        // sit at childCount - 1. Its scale of 1080 by 1920 spreads it over the screen.
        Assert.Equal((_ui.transform.childCount - 1, new Vector3(1080f, 1920f, 1f)), (blocker.GetSiblingIndex(), blocker.localScale));

        // With time stopped, a full second passes without the switch; a delay counted in unscaled
        // time would have run out here.
        _host.Engine.Time.timeScale = 0f;
        _host.RunFor(1f);
        Assert.Equal((BF_Enum.eGameUi.Title_Ui, 1), (_ui.now_eUi, UiFixture.Shown("BlockTouchTransparency")));

        _host.Engine.Time.timeScale = 1f;
        // The two checks bracket the delay: not yet at 0.38 seconds, done by 0.38 + 0.04 = 0.42.
        _host.RunFor(0.38f);
        Assert.Equal(BF_Enum.eGameUi.Title_Ui, _ui.now_eUi);
        _host.RunFor(0.04f);
        Assert.Equal((BF_Enum.eGameUi.Lobby_Ui, 0), (_ui.now_eUi, UiFixture.Shown("BlockTouchTransparency")));
        Assert.Null(_ui.ActiveUI(BF_Enum.eGameUi.Title_Ui));
    }

    [Fact]
    public void The_blocker_and_the_loading_overlay_are_shown_once_each_so_one_hide_clears_them()
    {
        // The second call must not take another copy from the pool, or the single hide below would
        // leave one on screen.
        _ui.SetBlockTouchTransparency(true);
        _ui.SetBlockTouchTransparency(true);
        _ui.SetLoading(true);
        _ui.SetLoading(true);
        Assert.Equal((1, 1), (UiFixture.Shown("BlockTouchTransparency"), UiFixture.Shown("Loading")));
        Assert.Equal(_ui.transform.childCount - 1, _ui.LodingTrans!.GetSiblingIndex());

        _ui.SetBlockTouchTransparency(false);
        _ui.SetLoading(false);
        // Hiding what is already hidden must do no harm, so the counts stay at 0.
        _ui.SetBlockTouchTransparency(false);
        _ui.SetLoading(false);
        Assert.Equal((0, 0), (UiFixture.Shown("BlockTouchTransparency"), UiFixture.Shown("Loading")));
    }

    [Fact]
    public void The_background_keeps_its_sprite_for_NoBg_and_a_screen_change_hides_it_and_the_top_bar()
    {
        _ui.SetUiBg(true, "Ui/Bg/Night");
        // "NoBg" is not loaded as a path; it leaves both the Night sprite and the visible state as
        // they were.
        _ui.SetUiBg(true, "NoBg");
        Assert.Equal(("Night", true), (_ui.uiBg!.sprite!.name, _ui.uiBg.gameObject.activeSelf));
        _ui.topInfo!.SetActive(true);

        _ui.ChangeUI(BF_Enum.eGameUi.Title_Ui);
        // The change switches the background object off but leaves its sprite assigned.
        Assert.Equal((false, false, "Night"), (_ui.uiBg.gameObject.activeSelf, _ui.topInfo.gameObject.activeSelf, _ui.uiBg.sprite!.name));
    }

    [Fact]
    public void Full_size_copies_the_roots_size_delta_whatever_the_anchors_and_the_joystick_switch_leaves_its_object_alone()
    {
        var image = UiFixture.Rect("Blind", null, new Vector2(10f, 10f)).AddComponent<Image>();
        _ui.ExtendScreenFullSize(image);
        Assert.Equal(UiFixture.RootSize, ((RectTransform)image.transform).sizeDelta);
        // Under stretched anchors sizeDelta is added to the parent's size, yet the root's value is
        // copied here just the same.
        var stretched = UiFixture.Rect("Stretched", _ui.gameObject);
        _ui.ExtendScreenFullSize(stretched);
        Assert.Equal(UiFixture.RootSize, ((RectTransform)stretched.transform).sizeDelta);

        _ui._joystick = UiFixture.Rect("Joystick", _ui.gameObject).AddComponent<VirtualJoystick>();
        _ui.SetActiveJoystick(false);
        // The switch acts on the component's enabled flag, so the joystick's object stays active.
        Assert.Equal((false, true), (_ui._joystick.enabled, _ui._joystick.gameObject.activeSelf));
    }
}
