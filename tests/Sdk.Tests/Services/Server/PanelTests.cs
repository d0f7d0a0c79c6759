/*
 * Checks the update panel and the review panel on object trees built in code: UpdatePanel and
 * ReviewPanel create the buttons and texts and assign them to the panel's fields. Each test opens
 * a TestHost, does its engine work inside host.Run and reads the outcome through Layout or State,
 * which condense the visible buttons into one comparable value. Clicks are made by invoking
 * onClick directly, so a test can also press a button that the panel has hidden. Logs and opened
 * addresses are read from the host after the run.
 */
using Engine;
using TorvaneGames;
using TorvaneGames.Server;

namespace Sdk.Tests.Services.Server;

public class PanelTests
{
    /// <summary>
    /// The caption goes on a child object and comes back through the out parameter, so one call
    /// fills both the button field and the text field of a panel.
    /// </summary>
    private static Button NewButton(string name, Transform parent, out Text caption)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var button = go.AddComponent<Button>();
        caption = new GameObject(name + "Text").AddComponent<Text>();
        caption.transform.SetParent(go.transform, false);
        return button;
    }

    /// <summary>
    /// The two texts stay outside the root because the tests read only their text. The three
    /// buttons start out active, which lets a call that changes no layout show up as all true.
    /// </summary>
    private static RequireUpdatePanel UpdatePanel()
    {
        var root = new GameObject("RequireUpdatePanel");
        var panel = root.AddComponent<RequireUpdatePanel>();
        panel.mainText = new GameObject("main").AddComponent<Text>();
        panel.subText = new GameObject("sub").AddComponent<Text>();
        panel.updateButton = NewButton("update", root.transform, out panel.updateButtonText);
        panel.onlyUpdateButton = NewButton("onlyUpdate", root.transform, out panel.onlyUpdateButtonText);
        panel.closeButton = NewButton("close", root.transform, out panel.closeButtonText);
        return panel;
    }

    /// <summary>
    /// Reads each button's own active flag, whatever its parents are set to, in the order update,
    /// only-update, close. A forced update gives (false, true, false).
    /// </summary>
    private static (bool Update, bool Only, bool Close) Layout(RequireUpdatePanel p) =>
        (p.updateButton!.gameObject.activeSelf, p.onlyUpdateButton!.gameObject.activeSelf, p.closeButton!.gameObject.activeSelf);

    [Fact]
    public void The_update_panel_lays_out_by_version_state()
    {
        using var host = TestHost.Sdk();
        host.Run(() =>
        {
            var panel = UpdatePanel();
            // Equal is no reason to show this panel: the three buttons stay as built and "m" does
            // not reach the main text. The call leaves a log line, which is checked once the run
            // is over.
            panel.SetUpdatePanel(VersionState.Equal, "m", "s", () => { }, () => { });
            Assert.Equal((true, true, true), Layout(panel));
            Assert.Equal("", panel.mainText!.text);

            panel.SetUpdatePanel(VersionState.RequireUpdate, "Update to 1.0.2", "", () => { }, () => { });
            Assert.Equal((true, false, true), Layout(panel));
            Assert.Equal("Update to 1.0.2", panel.mainText.text);

            // The same panel moves from the optional to the forced layout, so the call has to
            // bring back the only-update button that the previous one hid, and to take away the
            // close button.
            panel.SetUpdatePanel(VersionState.RequireForceUpdate, "Must update", "now", () => { }, () => { });
            Assert.Equal((false, true, false), Layout(panel));
            Assert.Equal("now", panel.subText!.text);

            // With two arguments the first labels both update buttons and the second the close
            // button. With three, each button gets its own label.
            panel.SetButtonString("App_Update", "Not_Now");
            Assert.Equal(("App_Update", "App_Update", "Not_Now"), (panel.updateButtonText!.text, panel.onlyUpdateButtonText!.text, panel.closeButtonText!.text));
            panel.SetButtonString("a", "b", "c");
            Assert.Equal(("a", "b", "c"), (panel.updateButtonText.text, panel.onlyUpdateButtonText.text, panel.closeButtonText.text));
        });
        Assert.Contains("VersionState is not correct: Equal", host.Lines(LogType.Log));
    }

    [Fact]
    public void Filling_the_panel_again_replaces_its_actions_so_one_click_runs_each_once()
    {
        using var host = TestHost.Sdk();
        host.Run(() =>
        {
            var panel = UpdatePanel();
            var updates = 0;
            var closes = 0;
            panel.SetUpdatePanel(VersionState.RequireUpdate, "m", "", () => updates++, () => closes++);
            // The different amounts tell which actions ran: 10 means just the second set, 11 would
            // mean both sets and 1 just the first.
            panel.SetUpdatePanel(VersionState.RequireUpdate, "m", "", () => updates += 10, () => closes += 10);

            panel.updateButton!.onClick.Invoke();
            panel.closeButton!.onClick.Invoke();
            Assert.Equal((10, 10), (updates, closes));

            // In the forced layout, clicks on the hidden update and close buttons must run neither
            // the new nor the earlier actions. Only the only-update click counts: 10 + 100 = 110
            // updates, while closes stay at 10.
            panel.SetUpdatePanel(VersionState.RequireForceUpdate, "m", "", () => updates += 100, () => closes += 100);
            panel.updateButton.onClick.Invoke();
            panel.closeButton.onClick.Invoke();
            panel.onlyUpdateButton!.onClick.Invoke();
            Assert.Equal((110, 10), (updates, closes));
        });
    }

    /// <summary>
    /// The root is inactive while the fields are filled and is switched on last, so any code the
    /// panel runs on waking finds its arrays and buttons in place.
    /// </summary>
    private static AppReviewPanel ReviewPanel()
    {
        var root = new GameObject("AppReviewPanel");
        root.SetActive(false);
        var panel = root.AddComponent<AppReviewPanel>();
        panel.starButton = new Button[5];
        panel.starOnImgs = new Image[5];
        for (var i = 0; i < 5; i++)
        {
            panel.starButton[i] = NewButton("star" + i, root.transform, out _);
            panel.starOnImgs[i] = new GameObject("on" + i).AddComponent<Image>();
            // Each lit image hangs under its own star button, so putting out the image leaves the
            // button itself active.
            panel.starOnImgs[i].transform.SetParent(panel.starButton[i].transform, false);
        }
        panel.closeButton = NewButton("close", root.transform, out panel.closeButtonText);
        panel.onlyCloseButton = NewButton("onlyClose", root.transform, out panel.onlyCloseButtonText);
        panel.submitButton = NewButton("submit", root.transform, out panel.submitButtonText);
        root.SetActive(true);
        return panel;
    }

    /// <summary>
    /// Writes one character per star, then the names of the visible buttons. Three lit stars with
    /// the single close button read "***.. only-close".
    /// </summary>
    private static string State(AppReviewPanel p) =>
        new string(p.starOnImgs.Select(i => i.gameObject.activeSelf ? '*' : '.').ToArray())
        + (p.submitButton!.gameObject.activeSelf ? " submit" : "")
        + (p.closeButton!.gameObject.activeSelf ? " close" : "")
        + (p.onlyCloseButton!.gameObject.activeSelf ? " only-close" : "");

    [Fact]
    public void The_stars_light_up_to_the_one_pressed_and_four_or_five_offer_the_store()
    {
        using var host = TestHost.Sdk();
        host.Run(() =>
        {
            var panel = ReviewPanel();
            // New objects start active, so the images are switched off by hand to begin from an
            // unlit row.
            foreach (var img in panel.starOnImgs) img.gameObject.SetActive(false);
            Assert.EndsWith("only-close", State(panel));

            // The index is zero-based: 2 lights stars 0 to 2, which makes three and is still too
            // few for the submit button.
            panel.starButton[2].onClick.Invoke();
            Assert.Equal("***.. only-close", State(panel));
            panel.starButton[3].onClick.Invoke();
            Assert.Equal("****. submit close", State(panel));
            // Going back from four stars to two has to put out the stars above the pressed one and
            // withdraw the submit button again.
            panel.starButton[1].onClick.Invoke();
            Assert.Equal("**... only-close", State(panel));
            // An index past the last star lights all five and counts as a high rating instead of
            // throwing.
            panel.ClickStarButton(9);
            Assert.Equal("***** submit close", State(panel));
        });
    }

    [Fact]
    public void Submit_stores_2_and_opens_the_store_page_close_stores_0_both_run_the_close_action()
    {
        using var host = TestHost.Sdk(device: new DeviceFacts { AppIdentifier = "com.studio.robobounce" });
        host.Run(() =>
        {
            var panel = ReviewPanel();
            var closed = 0;
            panel.SetReviewPanel(() => closed++);
            panel.SetPanelString("t", "st", "Close", "Rate");
            Assert.Equal(("Close", "Close", "Rate"), (panel.closeButtonText!.text, panel.onlyCloseButtonText!.text, panel.submitButtonText!.text));

            // The stored value is read after each click because both clicks write the same key.
            // The later 0 is a real change, since the key held 2 just before.
            panel.submitButton!.onClick.Invoke();
            Assert.Equal(2, PlayerPrefs.GetInt(AppReviewPanel.SubmitCheckPrefsName));
            panel.onlyCloseButton!.onClick.Invoke();
            Assert.Equal(0, PlayerPrefs.GetInt(AppReviewPanel.SubmitCheckPrefsName));
            Assert.Equal(2, closed);
        });
        // The list holds exactly one address, so the close click must not open the store. Its id
        // is the app identifier given to the host above.
        Assert.Equal(["market://details?id=com.studio.robobounce"], host.Engine.Application.OpenedUrls);
    }
}
