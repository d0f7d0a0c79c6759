/*
 * Builds a whole UI screen in code, object by object, and makes the builder available under a
 * resource path. Register hands Build to the resource system. Build creates the root and its
 * screen component, adds the menu buttons, then calls one method per panel and stores each
 * returned component in a field of the screen. Those methods start from the shared Panel helper,
 * which returns a box to fill and the component that the panel's buttons target, and lay out the
 * rest with Grid, Row and Label. A component has to exist before its buttons, because a binding
 * takes the target instance together with a method name.
 */
using Engine;
using Game.Framework.App;
using Game.Framework.Samples;
using Game.Framework.Services;

namespace Content.Templates;

/// <summary>
/// "Prefabs/Ui/PlatformExample_Ui": the framework's platform sample screen with its seven panels, laid out on the
/// 1080 x 1920 reference screen with the object names and button bindings the screen and its panels use.
/// </summary>
public static class PlatformSampleTemplate
{
    /// <summary>
    /// The key Build is registered under; code that loads the screen has to ask for exactly this
    /// string.
    /// </summary>
    public const string Path = "Prefabs/Ui/PlatformExample_Ui";

    internal static readonly Color ScreenColor = new(0.09f, 0.11f, 0.18f, 1f);
    internal static readonly Color PanelColor = new(0.14f, 0.17f, 0.27f, 0.98f);
    internal static readonly Color ButtonColor = new(0.2f, 0.65f, 0.95f, 1f);
    internal static readonly Color BackColor = new(0.45f, 0.48f, 0.55f, 1f);
    /// <summary>
    /// Grid places its two column centres 470 apart, so a width of 440 leaves a gap of 30. Wider
    /// buttons would need the column offsets in Grid moved as well.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(440f, 110f);
    /// <summary>
    /// Used by the numbered buttons in Row, which stand 165 apart, so a width of 150 leaves 15
    /// between neighbours.
    /// </summary>
    private static readonly Vector2 SmallSize = new(150f, 110f);
    /// <summary>
    /// Distance from one grid row to the next: the button height of 110 plus a gap of 25.
    /// </summary>
    private const float RowStep = 135f;

    /// <summary>A button's object name, its caption (a text-table term, or a literal when it starts with '#'), and its binding.</summary>
    internal readonly record struct Item(string Name, string Caption, PersistentCall Call);

    /// <summary>
    /// Passes the method itself rather than a finished object, so this has to run before anything
    /// asks for Path.
    /// </summary>
    public static void Register(EngineContext engine) => engine.Resources.RegisterTemplate(Path, Build);

    /// <summary>
    /// Creates a new tree with no parent on each call and returns its root; nothing is cached
    /// between calls.
    /// </summary>
    public static GameObject Build()
    {
        var root = UiParts.Rect("PlatformExample_Ui", null);
        root.gameObject.AddComponent<Image>().color = ScreenColor;
        // Added ahead of the buttons because their bindings below take this instance as target.
        var ui = root.gameObject.AddComponent<PlatformExample_Ui>();
        Term(Label("Text_Title", root, new Vector2(1000f, 100f), 0f, 840f, "Platform sample", 60), "Sample/Platform_Title");
        Label("Text_Status_Info", root, new Vector2(1000f, 90f), 0f, 730f, "", 36);
        // Nine items fill five rows, from y 560 down to 560 - 135 * 4 = 20, with the ninth alone
        // in the left column.
        Grid(root, 560f, new Item[]
        {
            new("Button_Login", "Sample/Platform_Login", PersistentCall.Void(ui, nameof(PlatformExample_Ui.BtnLogin))),
            new("Button_Logout", "Sample/Platform_Logout", PersistentCall.Void(ui, nameof(PlatformExample_Ui.BtnLogout))),
            new("Button_SaveData", "Sample/Platform_SaveData", PersistentCall.Void(ui, nameof(PlatformExample_Ui.OpenPopupSaveData))),
            new("Button_SocialShare", "Sample/Platform_Share", PersistentCall.Void(ui, nameof(PlatformExample_Ui.OpenPopupSocialShare))),
            new("Button_Achievement", "Sample/Platform_Achievements", PersistentCall.Void(ui, nameof(PlatformExample_Ui.OpenPopupAchievement))),
            new("Button_Advertise", "Sample/Platform_Ads", PersistentCall.Void(ui, nameof(PlatformExample_Ui.OpenPopupAdvertise))),
            new("Button_Leaderboard", "Sample/Platform_Leaderboards", PersistentCall.Void(ui, nameof(PlatformExample_Ui.OpenPopupLeaderboard))),
            new("Button_LocalPush", "Sample/Platform_Notifications", PersistentCall.Void(ui, nameof(PlatformExample_Ui.OpenPopupLocalPush))),
            new("Button_Multi", "Sample/Platform_Multiplayer", PersistentCall.Void(ui, nameof(PlatformExample_Ui.OpenPopupMulti))),
        });
        BackButton(root, ui, nameof(PlatformExample_Ui.BtnBack));

        // Each call parents a panel to the root and returns its component. The screen's fields are
        // filled here and nowhere else in the build, so a new panel needs both a builder method
        // and an assignment.
        ui.scSaveData = SaveData(root);
        ui.scSocialShare = SocialShare(root);
        ui.scAchievement = Achievement(root);
        ui.scAdvertise = Advertise(root);
        ui.scLeaderboard = Leaderboard(root);
        ui.scLocalPush = LocalPush(root);
        ui.scMulti = Multi(root);
        ui.scSaveData.gameObject.SetActive(false);
        return root.gameObject;
    }

    private static PlatformExample_SaveData SaveData(RectTransform root)
    {
        var (box, p) = Panel<PlatformExample_SaveData>(root, "Panel_SaveData", "Sample/Platform_SaveData");
        Label("Text_LocalScoreInfo", box, new Vector2(900f, 80f), 0f, 450f, "Local score: 0", 40);
        // Caption and argument are independent: "#+5" only displays +5, while the separate 5 is
        // what the method receives, so change them together. Three items take rows at 330 and 195,
        // which leaves room for the cloud label at -20.
        Grid(box, 330f, new Item[]
        {
            new("Button_AddLocalScore", "#+5", PersistentCall.WithArgument(p, nameof(PlatformExample_SaveData.BtnAddLocalScore), 5)),
            new("Button_SaveLocal", "Sample/Platform_Save", PersistentCall.Void(p, nameof(PlatformExample_SaveData.SaveLocalData))),
            new("Button_ClearLocal", "Sample/Platform_Clear", PersistentCall.Void(p, nameof(PlatformExample_SaveData.ClearLocalData))),
        });
        Label("Text_CloudScoreInfo", box, new Vector2(900f, 80f), 0f, -20f, "Cloud score: 0", 40);
        Grid(box, -140f, new Item[]
        {
            new("Button_AddCloudScore", "#+5", PersistentCall.WithArgument(p, nameof(PlatformExample_SaveData.BtnAddCloudScore), 5)),
            new("Button_SaveCloud", "Sample/Platform_SaveCloud", PersistentCall.Void(p, nameof(PlatformExample_SaveData.SaveCloudData))),
            new("Button_LoadCloud", "Sample/Platform_LoadCloud", PersistentCall.Void(p, nameof(PlatformExample_SaveData.LoadCloudData))),
        });
        return p;
    }

    private static PlatformExample_SocialShare SocialShare(RectTransform root)
    {
        var (box, p) = Panel<PlatformExample_SocialShare>(root, "Panel_SocialShare", "Sample/Platform_Share");
        Grid(box, 420f, new Item[]
        {
            new("Button_PostTwitter", "Sample/Platform_ShortPost", PersistentCall.Void(p, nameof(PlatformExample_SocialShare.BtnPostTwitter))),
            new("Button_PostTwitterWithScreenShot", "Sample/Platform_ShortPostShot", PersistentCall.Void(p, nameof(PlatformExample_SocialShare.BtnPostTwitterWithScreenShot))),
            new("Button_PostFB", "Sample/Platform_FeedPost", PersistentCall.Void(p, nameof(PlatformExample_SocialShare.BtnPostFB))),
            new("Button_PostFBWithScreenShot", "Sample/Platform_FeedPostShot", PersistentCall.Void(p, nameof(PlatformExample_SocialShare.BtnPostFBWithScreenShot))),
            new("Button_PostFBWithTexture", "Sample/Platform_FeedPostPicture", PersistentCall.Void(p, nameof(PlatformExample_SocialShare.BtnPostFBWithTexture))),
            new("Button_PostWithScreenShot", "Sample/Platform_ShareShot", PersistentCall.Void(p, nameof(PlatformExample_SocialShare.BtnPostWithScreenShot))),
        });
        // Parented to the panel rather than to the box, so its placement is not tied to the box's
        // area. It gets a plain colour and no texture, and ignores pointer hits so it cannot block
        // a button beneath it.
        var icon = UiParts.Add<RawImage>("RawImage_AddIcon", p.transform, new Vector2(160f, 160f));
        icon.color = new Color(1f, 0.84f, 0.2f, 1f);
        icon.raycastTarget = false;
        p.addIcon = icon;
        // The corner and the gap from it are only stored on the component here; this method does
        // not position the icon itself.
        p.addIconAnchor = BF_Enum.eAnchor.BottomRight;
        p.addIconGapPosition = new Vector2(30f, 30f);
        return p;
    }

    private static PlatformExample_Achievement Achievement(RectTransform root)
    {
        var (box, p) = Panel<PlatformExample_Achievement>(root, "Panel_Achievement", "Sample/Platform_Achievements");
        Grid(box, 450f, new Item[]
        {
            new("Button_ShowAchievement", "Sample/Platform_Show", PersistentCall.Void(p, nameof(PlatformExample_Achievement.BtnShowAchievement))),
            new("Button_ResetAchievement", "Sample/Platform_Reset", PersistentCall.Void(p, nameof(PlatformExample_Achievement.BtnResetAchievement))),
        });
        // One button per entry in the ID array, each passing its array index. Growing the array
        // adds buttons without a change here, but see Row for how many fit in the box.
        Row(box, 270f, "Sample/Platform_Unlock", "Button_UnLock", BF_Define.aAcievementID.Length, p, nameof(PlatformExample_Achievement.BtnUnLockAchievement));
        Row(box, 120f, "Sample/Platform_Increment", "Button_Increment", BF_Define.aAcievementID.Length, p, nameof(PlatformExample_Achievement.BtnIncrementAchievement));
        // Starting text written as a literal, with no Term call, so it is not bound to the text
        // table. The same goes for the other score, rate and delay labels.
        Label("Text_AchieveRate_Info", box, new Vector2(900f, 80f), 0f, -40f, "진행률 0%", 40);
        Grid(box, -190f, new Item[]
        {
            new("Button_IncreaseRate10", "#+10%", PersistentCall.WithArgument(p, nameof(PlatformExample_Achievement.BtnIncreaseAchieveRate), 10)),
            new("Button_IncreaseRate30", "#+30%", PersistentCall.WithArgument(p, nameof(PlatformExample_Achievement.BtnIncreaseAchieveRate), 30)),
        });
        return p;
    }

    private static PlatformExample_Advertise Advertise(RectTransform root)
    {
        var (box, p) = Panel<PlatformExample_Advertise>(root, "Panel_Advertise", "Sample/Platform_Ads");
        Grid(box, 420f, new Item[]
        {
            new("Button_LoadAndShowInterstitialAd", "Sample/Platform_FullScreenAd", PersistentCall.Void(p, nameof(PlatformExample_Advertise.BtnLoadAndShowInterstitialAd))),
            new("Button_CreateAndShowBanner", "Sample/Platform_CreateBanner", PersistentCall.Void(p, nameof(PlatformExample_Advertise.BtnCreateAndShowBanner))),
            new("Button_ShowBanner", "Sample/Platform_ShowBanner", PersistentCall.Void(p, nameof(PlatformExample_Advertise.BtnShowBanner))),
            new("Button_HideBanner", "Sample/Platform_HideBanner", PersistentCall.Void(p, nameof(PlatformExample_Advertise.BtnHideBanner))),
            new("Button_DestroyBanner", "Sample/Platform_RemoveBanner", PersistentCall.Void(p, nameof(PlatformExample_Advertise.BtnDestroyBanner))),
        });
        return p;
    }

    private static PlatformExample_Leaderboard Leaderboard(RectTransform root)
    {
        var (box, p) = Panel<PlatformExample_Leaderboard>(root, "Panel_Leaderboard", "Sample/Platform_Leaderboards");
        Label("Text_Score_Info", box, new Vector2(900f, 80f), 0f, 450f, "점수: 100", 40);
        Grid(box, 320f, new Item[]
        {
            new("Button_AddScore", "#+10", PersistentCall.WithArgument(p, nameof(PlatformExample_Leaderboard.BtnAddScore), 10)),
            new("Button_ShowLeaderBoard", "Sample/Platform_AllBoards", PersistentCall.Void(p, nameof(PlatformExample_Leaderboard.BtnShowLeaderBoard))),
        });
        // The same method name is bound above with no argument and here with an index, so both
        // forms must stay callable. The object names stay distinct because Row appends the index
        // to the prefix.
        Row(box, 140f, "Sample/Platform_Board", "Button_ShowLeaderBoard", BF_Define.aLeaderBoardID.Length, p, nameof(PlatformExample_Leaderboard.BtnShowLeaderBoard));
        Row(box, -10f, "Sample/Platform_Submit", "Button_SubmitScore", BF_Define.aLeaderBoardID.Length, p, nameof(PlatformExample_Leaderboard.BtnSubmitScore));
        return p;
    }

    private static PlatformExample_LocalPush LocalPush(RectTransform root)
    {
        var (box, p) = Panel<PlatformExample_LocalPush>(root, "Panel_LocalPush", "Sample/Platform_Notifications");
        // Four items end at y 315, the delay label follows at 170, and the second grid starts at
        // 30. Adding a fifth item here would put a button at 180, on top of the label.
        Grid(box, 450f, new Item[]
        {
            new("Button_ShowLocalPoup", "Sample/Platform_NoticePopup", PersistentCall.Void(p, nameof(PlatformExample_LocalPush.ShowLocalPoup))),
            new("Button_ToastShort", "Sample/Platform_ShortToast", PersistentCall.Void(p, nameof(PlatformExample_LocalPush.SetToastShort))),
            new("Button_ToastLong", "Sample/Platform_LongToast", PersistentCall.Void(p, nameof(PlatformExample_LocalPush.SetToastLong))),
            new("Button_AddDelay", "#+10", PersistentCall.WithArgument(p, nameof(PlatformExample_LocalPush.BtnAddLocalPushDelayTime), 10)),
        });
        Label("Text_localPushDelayTime_Info", box, new Vector2(900f, 80f), 0f, 170f, "0sec", 40);
        Grid(box, 30f, new Item[]
        {
            new("Button_SetLocalPush", "Sample/Platform_Schedule", PersistentCall.Void(p, nameof(PlatformExample_LocalPush.SetLocalPush))),
            new("Button_SetLocalPush2", "Sample/Platform_ScheduleLater", PersistentCall.Void(p, nameof(PlatformExample_LocalPush.SetLocalPush2))),
            new("Button_CancelLocalPush", "Common/Common_Cancel", PersistentCall.Void(p, nameof(PlatformExample_LocalPush.CancelLocalPush))),
            new("Button_CancelAll", "Sample/Platform_CancelAll", PersistentCall.Void(p, nameof(PlatformExample_LocalPush.CancelAllLocalNotifications))),
        });
        return p;
    }

    private static PlatformExample_Multi Multi(RectTransform root)
    {
        var (box, p) = Panel<PlatformExample_Multi>(root, "Panel_Multi", "Sample/Platform_Multiplayer");
        Label("Text_PlayerInfo", box, new Vector2(900f, 70f), 0f, 500f, "", 34);
        // Score labels are 240 apart starting at -120, which is centred for two players (-120 and
        // 120); another count would need a new starting offset.
        for (var i = 0; i < BF_Define.MAX_MULTI_PLAYER_COUNT; i++)
            Label("Text_Score_" + i, box, new Vector2(200f, 90f), -120f + 240f * i, 400f, "0", 56);

        // The three state containers share the same area of the box and their contents overlap in
        // height: this grid runs from 250 down to -155, the game timer sits at 220 and the result
        // text at 200. They are therefore meant to be shown one at a time.
        var ready = UiParts.Rect("State_Ready", box);
        Grid(ready, 250f, new Item[]
        {
            new("Button_Connect", "Sample/Platform_Connect", PersistentCall.Void(p, nameof(PlatformExample_Multi.SetConnectToggle))),
            new("Button_Disconnect", "Sample/Platform_Disconnect", PersistentCall.Void(p, nameof(PlatformExample_Multi.SetDisconnect))),
            new("Button_Match", "Sample/Platform_FindMatch", PersistentCall.Void(p, nameof(PlatformExample_Multi.FindMatchMulti))),
            new("Button_Invite", "Sample/Platform_Invite", PersistentCall.Void(p, nameof(PlatformExample_Multi.InviteFriendsMulti))),
            new("Button_ShowWaitRoom", "Sample/Platform_WaitingRoom", PersistentCall.Void(p, nameof(PlatformExample_Multi.ShowWatingMultiRoom))),
            new("Button_LeaveRoom", "Sample/Platform_LeaveRoom", PersistentCall.Void(p, nameof(PlatformExample_Multi.LeaveRoomMulti))),
            new("Button_StartGame", "Sample/Platform_Start", PersistentCall.Void(p, nameof(PlatformExample_Multi.StartMultiGame))),
        });
        // Looks up the button the grid has just made, so it must run after Grid and use the same
        // name. The null-forgiving marks only silence the compiler; a mismatch would fail at run
        // time.
        var connectCaption = BF_Util.FindObject(ready.gameObject, "Button_Connect", true)!.GetComponentInChildren<Text>()!;
        // CaptionButton names every caption "Text"; a distinct name lets this one be found apart
        // from the others.
        connectCaption.gameObject.name = "Text_BtnConnect";

        var game = UiParts.Rect("State_Game", box);
        Label("Text_MultiGameTimer", game, new Vector2(900f, 90f), 0f, 220f, "Time : 5", 56);
        Grid(game, 60f, new Item[] { new("Button_AddScore", "Sample/Platform_Tap", PersistentCall.Void(p, nameof(PlatformExample_Multi.AddScore))) });
        // Showing the game panel starts its clock.
        game.gameObject.AddComponent<EnableCall>().onEnable.AddPersistentCall(PersistentCall.Void(p, nameof(PlatformExample_Multi.StartGameTimer)));

        var result = UiParts.Rect("State_Result", box);
        Term(Label("Text_Result", result, new Vector2(900f, 100f), 0f, 200f, "Game over", 56), "Sample/Platform_GameOver");

        // The order is ready, game, result. Code that picks a state by index depends on it, so
        // keep positions stable when adding one.
        p.goState = [ready.gameObject, game.gameObject, result.gameObject];
        // Game and result start hidden, leaving ready as the visible state. Since the game
        // container starts inactive, activating it later is what fires the enable call that starts
        // the timer.
        game.gameObject.SetActive(false);
        result.gameObject.SetActive(false);
        return p;
    }

    // ---- pieces ---------------------------------------------------------------------------------------------

    /// <summary>A full-screen panel with its title, its status line "Text_Status" and its back button.</summary>
    private static (RectTransform Box, T Panel) Panel<T>(RectTransform root, string name, string titleTerm)
        where T : PlatformExamplePanel
    {
        // Created without a size, unlike the box below, so that the translucent backdrop covers
        // the parent while the box keeps fixed dimensions.
        var rect = UiParts.Rect(name, root);
        rect.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.6f);
        var panel = rect.gameObject.AddComponent<T>();
        // At 1560 high the box reaches 780 above and below its centre. The title at 700, the
        // status line at 600 and the back button at -700 take the ends, so panel content belongs
        // roughly between 550 and -640.
        var box = UiParts.Rect("Box", rect, new Vector2(1000f, 1560f));
        box.gameObject.AddComponent<Image>().color = PanelColor;
        // The term doubles as the initial text, then Term binds the label to it.
        Term(Label("Text_Title", box, new Vector2(900f, 90f), 0f, 700f, titleTerm, 52), titleTerm);
        Label("Text_Status", box, new Vector2(900f, 80f), 0f, 600f, "", 32);
        // The method is named through the base class, which works for any T because of the type
        // constraint.
        BackButton(box, panel, nameof(PlatformExamplePanel.BtnBack));
        return (box, panel);
    }

    /// <summary>
    /// Lays items out left to right in two columns, going down from top, and binds each button to
    /// its item's call. An empty array adds nothing.
    /// </summary>
    internal static void Grid(RectTransform parent, float top, Item[] items)
    {
        for (var i = 0; i < items.Length; i++)
        {
            // A lone item is centred; otherwise even indexes go left and odd ones right. The
            // integer division i / 2 gives the row, so with top 420 item 3 lands at x 235, y 420 -
            // 135 = 285.
            var x = items.Length == 1 ? 0f : (i % 2 == 0 ? -235f : 235f);
            var button = CaptionButton(items[i].Name, parent, ButtonSize, new Vector2(x, top - RowStep * (i / 2)), ButtonColor, items[i].Caption);
            button.onClick.AddPersistentCall(items[i].Call);
        }
    }

    /// <summary>A captioned row of numbered buttons, each passing its index.</summary>
    private static void Row(RectTransform parent, float y, string term, string prefix, int count, Engine.Object target, string method)
    {
        // The caption spans x -460 to -200, just left of the first button, whose left edge is at
        // -195.
        Term(Label(prefix + "_Caption", parent, new Vector2(260f, 90f), -330f, y, term, 36), term);
        for (var i = 0; i < count; i++)
        {
            // Names and arguments count from 0 while captions count from 1, so the third button is
            // prefix + "2", shows 3 and passes 2. Its centre is at -120 + 165 * 2 = 210. Buttons
            // do not wrap: the fourth ends at x 450, and a fifth would pass the box edge at 500.
            var button = CaptionButton(prefix + i, parent, SmallSize, new Vector2(-120f + 165f * i, y), ButtonColor, "#" + (i + 1));
            button.onClick.AddPersistentCall(PersistentCall.WithArgument(target, method, i));
        }
    }

    private static void BackButton(RectTransform parent, Engine.Object target, string method)
    {
        // An anchorMin of zero is taken to mean a parent stretched over the full screen, where the
        // button can sit lower. In a panel box, -700 puts its bottom edge at -755, inside the
        // box's lower edge at -780.
        var y = parent.anchorMin == Vector2.zero ? -840f : -700f;
        CaptionButton("Button_Back", parent, ButtonSize, new Vector2(0f, y), BackColor, "Sample/Platform_Back").onClick.AddPersistentListener(target, method);
    }

    /// <summary>
    /// Shared by the grids, rows and back buttons. It leaves the click binding to the caller, which
    /// is why it returns the Button.
    /// </summary>
    internal static Button CaptionButton(string name, RectTransform parent, Vector2 size, Vector2 position, Color color, string caption)
    {
        var rect = UiParts.Rect(name, parent, size);
        rect.anchoredPosition = position;
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        var button = rect.gameObject.AddComponent<Button>();
        // The button's state tinting applies to this background image, not to the caption.
        button.targetGraphic = image;
        // A leading '#' marks literal text and is cut off before display, so "#+10%" shows +10%.
        // Any other caption, even an empty one, is treated as a text-table term.
        var literal = caption.StartsWith('#');
        var label = Label("Text", rect, size, 0f, 0f, literal ? caption[1..] : caption, 34);
        if (!literal) Term(label, caption);
        return button;
    }

    /// <summary>
    /// Creates centred text at an offset from the parent's anchor. The text is set as given;
    /// callers wanting a table term pass the result to Term.
    /// </summary>
    internal static Text Label(string name, RectTransform parent, Vector2 size, float x, float y, string text, int fontSize)
    {
        var rect = UiParts.Rect(name, parent, size);
        rect.anchoredPosition = new Vector2(x, y);
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = fontSize;
        label.alignment = TextAnchor.MiddleCenter;
        // Captions cover their whole button, so text is kept out of pointer hit tests and the
        // image behind it receives the click.
        label.raycastTarget = false;
        return label;
    }

    internal static Text Term(Text label, string term) => UiParts.Term(label, term);
}
