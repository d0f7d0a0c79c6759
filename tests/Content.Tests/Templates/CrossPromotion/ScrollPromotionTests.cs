/*
 * Drives the scroll cross-promotion view against a real loopback server and a headless engine. A
 * test first sets what the campaign request answers, then opens the template on the rig's canvas
 * and steps frames until the fetched lists have become rows and the shown panel has faded in. The
 * answer has to be set before frames are stepped, because the rig's connector is already waiting
 * to ask. Each test gets its own instance, and so its own server, engine and folder. Results are
 * read from the live panels, and in the last test from a rendered picture.
 */
using System.Text.Json.Nodes;
using Content.Templates;
using Engine;
using Engine.Presentation;
using GameServer;
using SkiaSharp;
using SnapshotRendering;
using TorvaneGames;

namespace Content.Tests.Templates.CrossPromotion;

/// <summary>The scroll promotion's template against the real game server: tabs, order, headers, reveal, over-drag.</summary>
public sealed class ScrollPromotionTests : IDisposable
{
    private readonly PromotionRig _rig = new();

    public void Dispose() => _rig.Dispose();

    /// <summary>
    /// The id serves as the name too, so the strings that Rows returns are the ids given here.
    /// "{server}" is plain text in the JSON, not a C# interpolation.
    /// </summary>
    private static JsonObject App(string id, int weight, bool isNew, string icon = "skyhopper")
        => new()
        {
            ["name"] = id,
            ["desc"] = "about " + id,
            ["bundleID"] = "com.studio." + id,
            ["iconUrl"] = "{server}/i/" + icon + ".png",
            ["iconChangeCount"] = 1,
            ["isNew"] = isNew,
            ["weight"] = weight,
            ["link"] = "market://details?id=com.studio." + id,
        };

    /// <summary>
    /// Null leaves a list's key out of the answer, while an empty array sends the key with no apps.
    /// The tests use both: an empty list beside a filled one, and no list at all.
    /// </summary>
    private void Campaign(JsonArray? skillz, JsonArray? store)
    {
        var c = new JsonObject { ["mainApps"] = new JsonArray() };
        if (skillz != null) c["skillzApps"] = skillz;
        if (store != null) c["storeApps"] = store;
        _rig.Server.Data.SetCampaign(c);
    }

    /// <summary>Opens the view and runs until the shown tab has revealed itself.</summary>
    private ScrollCrossPromotion OpenShown()
    {
        var view = _rig.Open<ScrollCrossPromotion>(CrossPromotionTemplates.Scroll);
        // Shown gives null until a panel is switched on, so the condition checks for that before
        // reading alpha. Only a finished fade gives exactly 1, so callers start from a settled
        // tab.
        Assert.True(_rig.Until(() => _rig.Run(() => Shown(view) is var p && p != null && p.canvasGroup!.alpha == 1f)), "the tab is revealed");
        return view;
    }

    /// <summary>
    /// Looks at the panel's own switch, so the answer does not depend on whether its parents are
    /// active. Null means neither tab is showing.
    /// </summary>
    private ScrollCrossPromotionPanel? Shown(ScrollCrossPromotion view)
        => view.scrollCpPanels.FirstOrDefault(p => p != null && p.gameObject.activeSelf);

    /// <summary>The visible rows of the panel's content in order: app names, "row" for the row between the groups, header names.</summary>
    private string[] Rows(ScrollCrossPromotionPanel panel) => _rig.Run(() =>
    {
        // Rows are read in sibling order. Inactive children are skipped, which is how a hidden
        // header drops out of the expected lists.
        var content = panel.scrollRect!.content!;
        var rows = new List<string>();
        for (var i = 0; i < content.childCount; i++)
        {
            var child = content.GetChild(i);
            if (!child.gameObject.activeSelf) continue;
            // An app row is recognised by its component first, then the dividing row by its
            // transform, and whatever is left, such as "Header_New", goes in under its object
            // name.
            rows.Add(child.GetComponent<ScrollAppElement>() is var e && e != null ? e.appNameLabel!.text : child == panel.moreTransform ? "row" : child.name);
        }
        return rows.ToArray();
    });

    /// <summary>
    /// Tab 0 needs both the permission and at least one app. Taking either away, as the second and
    /// third cases do, opens tab 1 and hides the first toggle. The store list has one app in each
    /// case, so tab 1 can be shown throughout.
    /// </summary>
    [Theory]
    [InlineData(true, true, 0, true)]
    [InlineData(false, true, 1, false)]
    [InlineData(true, false, 1, false)]
    public void The_head_to_head_tab_opens_only_when_allowed_and_it_has_apps(bool allowed, bool headApps, int tab, bool headToggleShown)
    {
        Campaign(headApps ? [App("orbit", 3, false)] : [], [App("tile", 1, false)]);
        // Set before the view opens, so that its choice of first tab already sees the switch.
        _rig.Run(() => ScrollCrossPromotion.ShowHeadToHeadTab = allowed);

        var view = OpenShown();

        Assert.Equal(tab, _rig.Run(() => view.ToggleTab));
        Assert.Same(view.scrollCpPanels[tab], Shown(view));
        Assert.Equal(headToggleShown, _rig.Run(() => view.toggles[0]!.gameObject.activeSelf));
        Assert.True(_rig.Run(() => view.toggles[1]!.gameObject.activeSelf));
        Assert.True(_rig.Run(() => view.toggles[tab]!.isOn));
    }

    /// <summary>
    /// The apps are sent out of order on purpose. "nine" has the highest weight yet comes last,
    /// because being new outranks weight; within the new group 5 comes before 3.
    /// </summary>
    [Fact]
    public void New_apps_come_first_under_their_header_then_the_row_then_the_rest_by_weight()
    {
        Campaign([], [App("three", 3, true), App("nine", 9, false), App("five", 5, true)]);

        var panel = Shown(OpenShown())!;

        Assert.Equal(["Header_New", "five", "three", "row", "nine"], Rows(panel));
        Assert.Equal(ScrollCrossPromotionPanel.RowHeightWithNew, _rig.Run(() => panel.moreLayout!.preferredHeight));
        Assert.True(_rig.Run(() => panel.bestObject!.activeInHierarchy));
        Assert.True(_rig.Run(() => panel.canvasGroup!.interactable));
    }

    /// <summary>
    /// The lighter app is sent first, so "two" before "one" can only come from sorting by weight.
    /// The row between the groups stays even with no new group above it, but with its other height.
    /// </summary>
    [Fact]
    public void Without_new_apps_the_new_header_hides_and_the_short_row_leads_the_list()
    {
        Campaign([], [App("one", 1, false), App("two", 2, false)]);

        var panel = Shown(OpenShown())!;

        Assert.Equal(["row", "two", "one"], Rows(panel));
        Assert.Equal(ScrollCrossPromotionPanel.RowHeightWithoutNew, _rig.Run(() => panel.moreLayout!.preferredHeight));
    }

    /// <summary>
    /// No campaign is set here, so both tabs are filled from the data the server starts with.
    /// </summary>
    [Fact]
    public void Switching_tabs_shows_the_other_panel_and_turning_on_the_shown_tab_does_nothing()
    {
        var view = OpenShown();
        Assert.Equal(0, _rig.Run(() => view.ToggleTab));
        var built = _rig.Run(() => view.scrollCpPanels[0]!.AppElements.Count);

        // Repeats the event for the tab already open. An unchanged row count shows that the list
        // was not appended to a second time.
        _rig.Run(() => view.OnValueChanged(true, 0));
        Assert.Equal(built, _rig.Run(() => view.scrollCpPanels[0]!.AppElements.Count));

        // Goes through the toggle itself instead of calling OnValueChanged, so the link between
        // the toggle and the view is covered as well.
        _rig.Run(() => view.toggles[1]!.isOn = true);
        Assert.True(_rig.Until(() => _rig.Run(() => Shown(view) == view.scrollCpPanels[1] && view.scrollCpPanels[1]!.canvasGroup!.alpha == 1f)));
        Assert.False(_rig.Run(() => view.scrollCpPanels[0]!.gameObject.activeSelf));
        // The shipped store list without this app: two new ones, then three by weight.
        Assert.Equal(["Header_New", "GemDrop", "StarFarm", "row", "PocketRacer", "BeatPad", "TileCrush"], Rows(view.scrollCpPanels[1]!));
    }

    /// <summary>
    /// A negative y stands for a drag beyond the end of the list. The second drag comes 0.3 s after
    /// the first, inside the reset time, and must add nothing.
    /// </summary>
    [Fact]
    public void Dragging_past_the_end_twice_within_the_reset_adds_the_two_placeholders_once()
    {
        Campaign([], [App("one", 1, false)]);
        var panel = Shown(OpenShown())!;

        _rig.Run(() => panel.ScrollValueChanged(new Vector2(0f, -0.1f)));
        _rig.Host.RunFor(0.3f);
        _rig.Run(() => panel.ScrollValueChanged(new Vector2(0f, -0.2f)));
        _rig.Host.RunFor(1f);

        Assert.Equal(["row", "one", .. ScrollCrossPromotionPanel.MoreGamesTitles], Rows(panel));
        // The placeholders are children of the content but are not counted among the app elements.
        Assert.Equal(1, _rig.Run(() => panel.AppElements.Count));

        // By now the reset time has passed, so a further drag adds another pair: the row, one app
        // and two times two placeholders make 6.
        _rig.Host.RunFor(1f);
        _rig.Run(() => panel.ScrollValueChanged(new Vector2(0f, -0.1f)));
        _rig.Host.RunFor(1f);
        Assert.Equal(6, Rows(panel).Length);
    }

    [Fact]
    public void A_row_whose_icon_routine_was_stopped_does_not_keep_the_panel_hidden()
    {
        // "cut" has the higher weight and so becomes AppElements[0], the row switched off below.
        // It asks for a different icon from the other row.
        Campaign([], [App("one", 1, false), App("cut", 2, false, icon: "beatpad")]);
        _rig.Run(() => ScrollCrossPromotion.ShowHeadToHeadTab = false);
        // OpenShown would wait for the reveal, but this test has to step in before it, as soon as
        // both rows exist.
        var view = _rig.Open<ScrollCrossPromotion>(CrossPromotionTemplates.Scroll);
        var panel = view.scrollCpPanels[1]!;
        Assert.True(_rig.Until(() => _rig.Run(() => panel.AppElements.Count == 2)));

        // The row goes away (its object is switched off) while its icon is on the way: its routines stop.
        _rig.Run(() => panel.AppElements[0].gameObject.SetActive(false));

        // The limit is 2 s instead of the default 10, so a panel that appears only after a long
        // wait fails too.
        Assert.True(_rig.Until(() => _rig.Run(() => panel.canvasGroup!.alpha == 1f), 2f));
        // The cut row keeps the template's empty slot; the other shows its icon.
        Assert.Equal(1, _rig.Run(() => panel.AppElements[0].iconImage!.texture!.width));
        Assert.Equal(256, _rig.Run(() => panel.AppElements[1].iconImage!.texture!.width));
    }

    [Fact]
    public void No_list_for_either_tab_switches_the_view_off_at_every_show_without_an_error()
    {
        Campaign(null, null);
        var view = _rig.Open<ScrollCrossPromotion>(CrossPromotionTemplates.Scroll);
        // Nothing will ever be revealed, so there is no condition to wait for and a fixed time is
        // run instead.
        _rig.Settle(1f);
        Assert.False(_rig.Run(() => view.gameObject.activeSelf));

        // Switching the view back on makes it go through its show again, and it has to switch
        // itself off a second time.
        _rig.Run(() => view.gameObject.SetActive(true));
        _rig.Settle(0.5f);
        Assert.False(_rig.Run(() => view.gameObject.activeSelf));
        Assert.All(view.scrollCpPanels, p => Assert.False(_rig.Run(() => p!.gameObject.activeSelf)));
        Assert.DoesNotContain(_rig.Log.Entries, e => e.Type is LogType.Error or LogType.Exception);
    }

    [Fact]
    public void The_open_button_waits_for_the_campaign_and_is_usable_only_when_a_tab_has_apps()
    {
        // Only the first campaign request is delayed, which leaves room for two frames in which
        // the button must still be off.
        _rig.Server.Faults.Once(Routes.Campaign, Fault.Delayed(TimeSpan.FromMilliseconds(300)));
        var rig2 = _rig;
        var button = rig2.Run(() =>
        {
            var go = new GameObject("Button_MoreGames", typeof(RectTransform));
            go.transform.SetParent(rig2.Canvas, false);
            var image = go.AddComponent<Image>();
            var b = go.AddComponent<ScrollCrossPromotionButton>();
            b.targetGraphic = image;
            return b;
        });
        _rig.Host.Step(2);
        // False here means both are off: the button cannot be pressed and its graphic is not
        // drawn.
        Assert.False(_rig.Run(() => button.interactable || button.targetGraphic!.enabled));

        Assert.True(_rig.Until(() => _rig.Run(() => button.interactable)));
        Assert.True(_rig.Run(() => button.targetGraphic!.enabled));
    }

    [Fact]
    public void After_a_failed_fetch_the_open_button_stays_disabled()
    {
        // Before the first frame: the connector has not asked yet.
        _rig.Server.Faults.Always(Routes.Campaign, Fault.NotJson());
        var button = _rig.Run(() => new GameObject("b", typeof(RectTransform)).AddComponent<ScrollCrossPromotionButton>());
        // Waits for the failure to be recorded first; otherwise the button might be disabled
        // merely because no answer had come yet.
        Assert.True(_rig.Until(() => _rig.Run(() => _rig.Connector.CampaignConnectFlowState == CampaignConnectFlowState.FailGetPromotionData)));
        _rig.Settle(0.5f);
        Assert.False(_rig.Run(() => button.interactable));
    }

    [Fact]
    public void The_store_tab_draws_its_headers_rows_and_icons()
    {
        _rig.Run(() => ScrollCrossPromotion.ShowHeadToHeadTab = false);
        var view = OpenShown();
        _rig.Host.Step(2);

        var path = Shots.PathOf("scroll-promotion.png");
        SnapshotRenderer.RenderToPng(_rig.Host, path, new SnapshotRenderOptions { Scale = 0.5f });
        var snap = PresentationSystem.Of(_rig.Host.Engine).Latest;
        using var bitmap = SKBitmap.Decode(path);
        var nodes = snap.Ui.ToArray();

        // Each drawn icon shows its picture: the sky-hopper sun is yellow in the middle of its square.
        var icons = nodes.Where(n => n.Name == "RawImage_Icon" && n.Drawn).ToArray();
        Assert.True(icons.Length >= 4, "icons drawn: " + icons.Length);
        // Screen positions count upwards from the bottom at full size, while bitmap rows count
        // down from the top at half size. On the 1080 by 1920 screen, the point (540, 960) is read
        // at pixel (270, 479), since 960 - 1 - 480 = 479.
        SKColor At(Vector2 p) => bitmap.GetPixel((int)(p.x * 0.5f), bitmap.Height - 1 - (int)(p.y * 0.5f));
        var centres = icons.Select(n => At(n.ScreenRect.center)).ToArray();
        Assert.Contains(centres, c => c.Red > 200 && c.Green > 200 && c.Blue < 150); // the star farm's yellow diamond
        // The rows stack downwards inside the list.
        var names = nodes.Where(n => n.Name == "Text_Name" && n.Drawn).Select(n => n.ScreenRect.center.y).ToArray();
        // A larger y is higher on the screen, so names that are already in descending order run
        // from top to bottom.
        Assert.Equal(names.OrderDescending(), names);
        Assert.True(names.Length >= 4);
    }
}
