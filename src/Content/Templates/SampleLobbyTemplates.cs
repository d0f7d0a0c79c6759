/*
 * Builds the lobby, the settings screen, three popups and the top bar entirely in code, as trees
 * of rects, images, labels and buttons. Register hands the screen and popup builders to the
 * engine's resources under path keys; BuildTopInfo is not among them and is called directly with
 * the parent to build under. A builder first adds the screen's component to its root, because each
 * button press is then stored as that component plus a method name. Positions are offsets in
 * reference pixels, so sizes and offsets in neighbouring calls depend on each other. The private
 * helpers below set the shared look, and Label, Term and CaptionButton come from the statically
 * imported PlatformSampleTemplate.
 */
using Engine;
using Game.Framework.Samples;
using Game.Screens;
using static Content.Templates.PlatformSampleTemplate;

namespace Content.Templates;

/// <summary>
/// The framework's sample lobby and the screens and popups it and the sample top bar open, laid out on the
/// 1080 x 1920 reference screen with the object names and button bindings their components use.
/// </summary>
public static class SampleLobbyTemplates
{
    /// <summary>
    /// Joined with the component's type name to form a template key, for example
    /// "Prefabs/Ui/Lobby_Ui". The same nameof also names the root object, so renaming a component
    /// class changes both.
    /// </summary>
    public const string Folder = "Prefabs/Ui/";

    /// <summary>
    /// The colours go by role: ModeColor marks the play modes and the shop's buy button, TestColor
    /// the test popups, and BackColor the back, cancel, close and small square buttons.
    /// </summary>
    internal static readonly Color PanelColor = new(0.14f, 0.17f, 0.27f, 0.98f);
    internal static readonly Color ButtonColor = new(0.2f, 0.65f, 0.95f, 1f);
    internal static readonly Color ModeColor = new(0.96f, 0.62f, 0.18f, 1f);
    internal static readonly Color TestColor = new(0.36f, 0.42f, 0.62f, 1f);
    internal static readonly Color BackColor = new(0.45f, 0.48f, 0.55f, 1f);
    /// <summary>
    /// The lobby's two sample columns are spaced for this width: their centres lie 470 apart, which
    /// leaves a gap of 30. A wider button needs the column offsets in BuildLobby moved as well.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(440f, 120f);

    public static void Register(EngineContext engine)
    {
        // The builders are passed as methods and not called here, so each must work with no
        // arguments and return its root object.
        var r = engine.Resources;
        r.RegisterTemplate(Folder + nameof(Lobby_Ui), BuildLobby);
        r.RegisterTemplate(Folder + nameof(Setting_Ui), BuildSetting);
        r.RegisterTemplate(Folder + nameof(Popup_InputNickName), BuildInputNickName);
        r.RegisterTemplate(Folder + nameof(Popup_ChangePlayerImage), BuildChangePlayerImage);
        r.RegisterTemplate(Folder + nameof(Popup_ShopList), BuildShopList);
    }

    /// <summary>
    /// "Lobby_Ui": under the top bar's strip, the two play modes, the sample screens in two columns and a row of
    /// four test popups; a small gear opens the settings without the button animation.
    /// </summary>
    public static GameObject BuildLobby()
    {
        // No picture of its own: the screen manager's background shows through, and the top bar above it.
        var root = UiParts.Rect(nameof(Lobby_Ui), null);
        // Must exist before the buttons, since every Bind below stores this instance as the target
        // of the press.
        var ui = root.gameObject.AddComponent<Lobby_Ui>();
        // Centred in the room the top bar leaves.
        var hub = UiParts.Rect("Hub", root);
        // The top bar is 160 high, so the middle of what remains lies half of that, 80, below the
        // screen's centre. A change to the bar's height in BuildTopInfo needs a matching change
        // here.
        hub.anchoredPosition = new Vector2(0f, -80f);
        // Shifted 60 to the left to make way for the gear: the 900 wide title ends at x 390, and
        // the 110 wide gear at x 440 starts at 385.
        Term(Label("Text_Title", hub, new Vector2(900f, 110f), -60f, 650f, "Sample lobby", 64), "Sample/Lobby_Title");
        // Bound to BtnSetting, while the "Button_Setting" entry in the grid below is bound to
        // OnBtnSetting. They are two separate handlers, so one cannot simply stand in for the
        // other.
        Bind(Square("Button_SettingQuick", hub, new Vector2(440f, 650f), "#⚙"), ui, nameof(Lobby_Ui.BtnSetting)).GetComponentInChildren<Text>()!.fontSize = 64;

        // The two mode buttons are larger than the rest, so the upper limit for their best-fit
        // text is set to 48 on the label inside the button.
        Bind(CaptionButton("Button_StageMode", hub, new Vector2(900f, 170f), new Vector2(0f, 430f), ModeColor, "Sample/Lobby_StageMode"), ui, nameof(Lobby_Ui.OnBtnStageMode)).GetComponentInChildren<Text>()!.resizeTextMaxSize = 48;
        Bind(CaptionButton("Button_InfinityMode", hub, new Vector2(900f, 170f), new Vector2(0f, 230f), ModeColor, "Sample/Lobby_InfinityMode"), ui, nameof(Lobby_Ui.OnBtnInfinityMode)).GetComponentInChildren<Text>()!.resizeTextMaxSize = 48;

        Term(Label("Text_Samples", hub, new Vector2(900f, 70f), 0f, 90f, "Samples", 40), "Sample/Lobby_Samples");
        // The order of the entries decides their place in the grid, filled left to right and then
        // down. The method column mixes names with and without "On", so copy each name as the
        // component declares it.
        var samples = new (string Name, string Caption, string Method)[]
        {
            ("Button_Shop", "Sample/Lobby_Shop", nameof(Lobby_Ui.OnBtnShop)),
            ("Button_Item", "Sample/Lobby_Item", nameof(Lobby_Ui.OnBtnItem)),
            ("Button_Setting", "Sample/Lobby_Setting", nameof(Lobby_Ui.OnBtnSetting)),
            ("Button_Platform", "Sample/Lobby_Platform", nameof(Lobby_Ui.BtnPlatform)),
            ("Button_Sound", "Sample/Lobby_Sound", nameof(Lobby_Ui.BtnSound)),
            ("Button_Pool", "Sample/Lobby_Pool", nameof(Lobby_Ui.BtnPool)),
        };
        for (var i = 0; i < samples.Length; i++)
        {
            // The remainder picks the column and the integer division the row. Entry 3 gives
            // column 1 and row 1, so x 235 and y -175. The sixth entry ends at y -380; a fourth
            // row would be centred at -465 and run into the "Test popups" heading at -480.
            var position = new Vector2(i % 2 == 0 ? -235f : 235f, -30f - 145f * (i / 2));
            Bind(CaptionButton(samples[i].Name, hub, ButtonSize, position, ButtonColor, samples[i].Caption), ui, samples[i].Method);
        }

        Term(Label("Text_Popups", hub, new Vector2(900f, 70f), 0f, -480f, "Test popups", 40), "Sample/Lobby_Popups");
        var popups = new (string Name, string Caption, string Method)[]
        {
            ("Button_Popup", "#Popup", nameof(Lobby_Ui.BtnPopup_btn)),
            ("Button_Popup0", "#Popup 0", nameof(Lobby_Ui.BtnPopup_btn0)),
            ("Button_Popup1", "#Popup 1", nameof(Lobby_Ui.BtnPopup_btn1)),
            ("Button_Popup2", "#Popup 2", nameof(Lobby_Ui.BtnPopup_btn2)),
        };
        // Four buttons 210 wide at steps of 230 have their centres at -345, -115, 115 and 345, and
        // together fill the same 900 width as the headings. A fifth would need a new step and
        // start.
        for (var i = 0; i < popups.Length; i++)
            Bind(CaptionButton(popups[i].Name, hub, new Vector2(210f, 110f), new Vector2(-345f + 230f * i, -590f), TestColor, popups[i].Caption), ui, popups[i].Method);
        return root.gameObject;
    }

    /// <summary>The native names on the language panel's buttons, in the order of the language numbers.</summary>
    private static readonly string[] LanguageNames = ["한국어", "English", "简体中文", "日本語", "Español", "Português"];

    /// <summary>
    /// "Setting_Ui": four switch rows (a caption, and a button whose label shows on or off), the language row
    /// that opens the language panel, and the back button. The panel covers the screen with its blind.
    /// </summary>
    public static GameObject BuildSetting()
    {
        var root = UiParts.Rect(nameof(Setting_Ui), null);
        var ui = root.gameObject.AddComponent<Setting_Ui>();
        Term(Label("Text_Title", root, new Vector2(900f, 110f), 0f, 650f, "Settings", 64), "Sample/Lobby_Setting");
        var rows = new (string Caption, string Button, string Label, string Method)[]
        {
            ("Sample/Setting_Bgm", "Button_Bgm", "Text_SoundBgmOnOff", nameof(Setting_Ui.OnBtnBgm)),
            ("Sample/Setting_Effect", "Button_Effect", "Text_SoundEffectOnOff", nameof(Setting_Ui.OnBtnEffect)),
            ("Sample/Setting_Vibration", "Button_Vibration", "Text_VibrationOnOff", nameof(Setting_Ui.OnBtnVibration)),
            ("Sample/Setting_Push", "Button_Push", "Text_PushOnOff", nameof(Setting_Ui.OnBtnPush)),
            ("Sample/Setting_Language", "Button_Language", "Text_LanguageType", nameof(Setting_Ui.OnBtnSetPopupLanguage)),
        };
        for (var i = 0; i < rows.Length; i++)
        {
            // Rows run down from 430 in steps of 170, so the fifth, the language row, sits at
            // -250. With strips 140 high, 30 stays free between them.
            var y = 430f - 170f * i;
            // Strip, caption and button are siblings under the root, not nested. The strip has to
            // be added first, because later siblings are drawn over earlier ones.
            var strip = UiParts.Add<Image>("Row_" + i, root, new Vector2(920f, 140f));
            ((RectTransform)strip.transform).anchoredPosition = new Vector2(0f, y);
            strip.color = PanelColor;
            strip.raycastTarget = false;
            // The label starts empty and Term gives it the row's key. The index in the object name
            // keeps the five captions apart.
            var caption = Term(Label("Text_Caption" + i, root, new Vector2(460f, 100f), -210f, y, "", 42), rows[i].Caption);
            caption.alignment = TextAnchor.MiddleLeft;
            var button = Bind(CaptionButton(rows[i].Button, root, new Vector2(320f, 110f), new Vector2(260f, y), ButtonColor, "#"), ui, rows[i].Method);
            // The label gets its own object name, distinct from the button's, so the text that
            // shows the current value can be told from the other rows' labels.
            button.GetComponentInChildren<Text>()!.gameObject.name = rows[i].Label;
        }
        Bind(CaptionButton("Button_Back", root, ButtonSize, new Vector2(0f, -700f), BackColor, "Sample/Platform_Back"), ui, nameof(Setting_Ui.OnBtnBack));

        // Added after all the rows and the back button, so the panel is drawn above them and its
        // blind takes their touches.
        var panel = UiParts.Rect("Popup_Language", root);
        ui.PopupLanguage = panel.gameObject;
        var blind = UiParts.Add<Image>("Blind_Popup_Language", panel, new Vector2(1080f, 1920f));
        blind.color = new Color(0f, 0f, 0f, 0.6f);
        // The language row, this blind and the panel's close button all call the same method
        // without an argument, so the handler cannot tell which of them was pressed.
        Bind(blind.gameObject.AddComponent<Button>(), ui, nameof(Setting_Ui.OnBtnSetPopupLanguage));
        // A later sibling of the blind and not its child: touches on the box stop at its image and
        // do not reach the blind's button, so only a press outside the box counts as one on the
        // blind.
        var box = UiParts.Add<Image>("Box", panel, new Vector2(760f, 1120f));
        box.color = PanelColor;
        var boxRect = (RectTransform)box.transform;
        Term(Label("Text_Title", boxRect, new Vector2(700f, 100f), 0f, 470f, "Language", 52), "Sample/Setting_Language");
        for (var i = 0; i < LanguageNames.Length; i++)
        {
            // Six buttons run from y 330 down to -320. A seventh would land at -450, on top of the
            // close button at -470, so a longer list needs a new layout.
            var button = CaptionButton("Button_Language" + i, boxRect, new Vector2(560f, 110f), new Vector2(0f, 330f - 130f * i), ButtonColor, "#" + LanguageNames[i]);
            // The position in LanguageNames is stored as the argument of the press, for example 1
            // for "English". Reordering the names therefore changes which number each button
            // sends.
            button.onClick.AddPersistentCall(PersistentCall.WithArgument(ui, nameof(Setting_Ui.OnBtnSetLanguage), i));
        }
        Bind(CaptionButton("Button_CloseLanguage", boxRect, new Vector2(560f, 110f), new Vector2(0f, -470f), BackColor, "Sample/Setting_Close"), ui, nameof(Setting_Ui.OnBtnSetPopupLanguage));
        return root.gameObject;
    }

    /// <summary>
    /// GoldColor is shared by the top bar's coin and the icon in the shop list's rows, so a change
    /// shows in both.
    /// </summary>
    private static readonly Color GoldColor = new(1f, 0.8f, 0.2f, 1f);
    private static readonly Color GemColor = new(0.45f, 0.85f, 1f, 1f);
    private static readonly Color BarColor = new(0.05f, 0.06f, 0.1f, 0.92f);

    /// <summary>
    /// The sample top bar "TopInfo" along the top edge, hidden: the player's picture (the image menu) with a
    /// camera badge (the permission prompt), the name (the nickname popup), level and experience, gold (the gold
    /// list), gems (the shop's second tab) and the rating popup.
    /// </summary>
    public static TopInfo BuildTopInfo(RectTransform root)
    {
        var bar = UiParts.Rect("TopInfo", root, new Vector2(1080f, 160f));
        // Anchored to the middle of the top edge, so the bar stays at the top if the parent's
        // height changes. The offset of -80 is half the bar's height and brings its upper edge
        // level with the parent's.
        bar.anchorMin = bar.anchorMax = new Vector2(0.5f, 1f);
        bar.anchoredPosition = new Vector2(0f, -80f);
        bar.gameObject.AddComponent<Image>().color = BarColor;
        var top = bar.gameObject.AddComponent<TopInfo>();

        var picture = Picture("Button_PlayerImage", bar, new Vector2(120f, 120f), new Vector2(-455f, 0f), new Color(0.55f, 0.6f, 0.75f, 1f));
        Bind(picture.gameObject.AddComponent<Button>(), top, nameof(TopInfo.OpenPopupChangePlayerImageMenu));
        // Sits on the picture's lower right corner: the picture's right edge is at x -395, which
        // is the badge's centre. It is added after the picture and beside it, so it lies on top
        // and its press goes to its own handler.
        Bind(Square("Button_ChangePlayerImage", bar, new Vector2(-395f, -45f), "#+", new Vector2(48f, 48f)), top, nameof(TopInfo.OnBtnChangePlayerImage));

        var name = Bind(CaptionButton("Button_NickName", bar, new Vector2(300f, 64f), new Vector2(-220f, 32f), new Color(1f, 1f, 1f, 0.08f), "#"), top, nameof(TopInfo.OnBtnChangeNickName));
        // The button's caption doubles as the name display, so its label is renamed, aligned left
        // and given a starting text instead of adding a second label.
        var nameLabel = name.GetComponentInChildren<Text>()!;
        nameLabel.gameObject.name = "Text_NickName";
        nameLabel.alignment = TextAnchor.MiddleLeft;
        nameLabel.text = "nickName";
        BarLabel("Text_Level", bar, new Vector2(110f, 44f), new Vector2(-310f, -36f), "Lv.0", TextAnchor.MiddleLeft);
        Picture("ExpBarBack", bar, new Vector2(200f, 26f), new Vector2(-150f, -36f), new Color(1f, 1f, 1f, 0.15f));
        // Same size and place as "ExpBarBack" and added after it, so the filled part covers the
        // back from the left. The fill amount runs from 0 to 1 and works only with the Filled
        // type; at 0 the back alone is visible.
        var exp = Picture("ExpBar", bar, new Vector2(200f, 26f), new Vector2(-150f, -36f), new Color(0.4f, 0.9f, 0.45f, 1f));
        exp.type = Image.Type.Filled;
        exp.fillMethod = Image.FillMethod.Horizontal;
        exp.fillAmount = 0f;
        BarLabel("Text_Exp", bar, new Vector2(200f, 30f), new Vector2(-150f, -36f), "0%", TextAnchor.MiddleCenter).fontSize = 22;

        // Gold passes -1 and so binds a handler without an argument, while gems pass tab 1 to
        // theirs. The 200 wide pills at x 100 and 320 leave 20 between them.
        Currency(bar, top, "Button_Gold", "Text_GoldCount", 100f, GoldColor, nameof(TopInfo.OnBtnShopGold), -1);
        Currency(bar, top, "Button_Dia", "Text_DiaCount", 320f, GemColor, nameof(TopInfo.OnBtnShop), 1);
        Bind(Square("Button_Review", bar, new Vector2(480f, 0f), "#★", new Vector2(90f, 90f)), top, nameof(TopInfo.OnBtnReview));
        // Hidden only once everything is built. The caller receives the component and has to
        // activate its object to show the bar.
        bar.gameObject.SetActive(false);
        return top;
    }

    /// <summary>A currency pill: a coin, the amount and a plus; a shop tab of 0 or more passes it to the handler.</summary>
    private static void Currency(RectTransform bar, TopInfo top, string name, string label, float x, Color coin, string method, int shopTab)
    {
        var button = CaptionButton(name, bar, new Vector2(200f, 76f), new Vector2(x, 0f), new Color(1f, 1f, 1f, 0.1f), "#");
        // Fetched before the plus sign is added, while the button's own caption is the text to be
        // found.
        var amount = button.GetComponentInChildren<Text>()!;
        amount.gameObject.name = label;
        amount.text = "0";
        amount.fontSize = 36;
        var rect = (RectTransform)button.transform;
        var icon = Picture(name + "_Icon", rect, new Vector2(44f, 44f), new Vector2(-72f, 0f), coin);
        icon.raycastTarget = false;
        var plus = BarLabel(name + "_Plus", rect, new Vector2(44f, 60f), new Vector2(76f, 0f), "+", TextAnchor.MiddleCenter);
        plus.color = coin;
        // Tab 0 is a valid argument, so the test is for 0 or more and a negative number means no
        // argument. The named method has to match: one taking an int in the first case, one
        // without parameters in the second.
        if (shopTab >= 0) button.onClick.AddPersistentCall(PersistentCall.WithArgument(top, method, shopTab));
        else Bind(button, top, method);
    }

    /// <summary>
    /// Adds a plain coloured image and then moves it, since UiParts.Add is given a size but no
    /// position. The image is returned so that callers can turn it into a button, a fill bar or an
    /// icon.
    /// </summary>
    private static Image Picture(string name, RectTransform parent, Vector2 size, Vector2 position, Color color)
    {
        var image = UiParts.Add<Image>(name, parent, size);
        ((RectTransform)image.transform).anchoredPosition = position;
        image.color = color;
        return image;
    }

    /// <summary>
    /// A label with a fixed font size of 30 and a chosen alignment, used in the top bar and in the
    /// shop rows. Callers that need another size change it on the returned text, as the experience
    /// label does with 22.
    /// </summary>
    private static Text BarLabel(string name, RectTransform parent, Vector2 size, Vector2 position, string text, TextAnchor alignment)
    {
        var label = Label(name, parent, size, position.x, position.y, text, 30);
        label.alignment = alignment;
        return label;
    }

    /// <summary>A popup's full-screen dimming blind, which takes the touches meant for what lies under it.</summary>
    private static Image Blind(RectTransform root)
    {
        // Callers create this before their box, so that the box is drawn above it and receives its
        // own touches. What a press on the blind does, if anything, is left to the caller.
        var blind = UiParts.Add<Image>("Blind", root, new Vector2(1080f, 1920f));
        blind.color = new Color(0f, 0f, 0f, 0.6f);
        return blind;
    }

    /// <summary>
    /// Adds a popup's panel in the centre and its title 75 below the upper edge: a box 560 high
    /// gets the title at y 205. It returns the panel's rect, so whatever is placed in it is
    /// measured from the panel's centre.
    /// </summary>
    private static RectTransform Box(RectTransform root, Vector2 size, string titleTerm, string title)
    {
        var box = UiParts.Add<Image>("Box", root, size);
        box.color = PanelColor;
        var rect = (RectTransform)box.transform;
        Term(Label("Text_Title", rect, new Vector2(size.x - 60f, 90f), 0f, size.y / 2f - 75f, title, 50), titleTerm);
        return rect;
    }

    /// <summary>"Popup_InputNickName": a one-line field for 2 to 8 characters, OK and close.</summary>
    public static GameObject BuildInputNickName()
    {
        var root = UiParts.Rect(nameof(Popup_InputNickName), null);
        var popup = root.gameObject.AddComponent<Popup_InputNickName>();
        // This blind gets no button, unlike the one in BuildChangePlayerImage; it is only handed
        // to the popup component.
        popup.blind = Blind(root);
        var box = Box(root, new Vector2(820f, 560f), "Sample/NickName_Title", "Nickname");
        Term(Label("Text_Rule", box, new Vector2(740f, 60f), 0f, 120f, "2 to 8 characters", 32), "Sample/NickName_Rule");

        var field = UiParts.Add<Image>("InputField_NickName", box, new Vector2(660f, 110f));
        field.color = new Color(1f, 1f, 1f, 0.92f);
        ((RectTransform)field.transform).anchoredPosition = new Vector2(0f, 10f);
        var fieldRect = (RectTransform)field.transform;
        // The typed text and the placeholder share one size, position and left alignment, so the
        // entry begins where the hint stood. Both are dark because the field behind them is almost
        // white.
        var text = Label("Text", fieldRect, new Vector2(620f, 90f), 0f, 0f, "", 44);
        text.color = new Color(0.1f, 0.1f, 0.15f, 1f);
        text.alignment = TextAnchor.MiddleLeft;
        var hint = Term(Label("Placeholder", fieldRect, new Vector2(620f, 90f), 0f, 0f, "Enter a nickname", 40), "Sample/NickName_Placeholder");
        hint.color = new Color(0.1f, 0.1f, 0.15f, 0.45f);
        hint.alignment = TextAnchor.MiddleLeft;
        // The input field works on texts made beforehand, so both labels must exist before they
        // are assigned. It sits on the object with the background image, which makes the whole
        // field the touch area.
        var input = field.gameObject.AddComponent<InputField>();
        input.textComponent = text;
        input.placeholder = hint;
        input.lineType = InputField.LineType.SingleLine;
        popup.input = input;

        Bind(CaptionButton("Button_Close", box, new Vector2(300f, 110f), new Vector2(-170f, -180f), BackColor, "Common/Common_Cancel"), popup, nameof(Popup_InputNickName.BtnClose));
        Bind(CaptionButton("Button_Ok", box, new Vector2(300f, 110f), new Vector2(170f, -180f), ButtonColor, "Common/Common_Ok"), popup, nameof(Popup_InputNickName.BtnOk));
        return root.gameObject;
    }

    /// <summary>"Popup_ChangePlayerImage": gallery, camera and close.</summary>
    public static GameObject BuildChangePlayerImage()
    {
        var root = UiParts.Rect(nameof(Popup_ChangePlayerImage), null);
        var popup = root.gameObject.AddComponent<Popup_ChangePlayerImage>();
        // The blind is a button here, so a press outside the box calls the same method as the
        // close button.
        Bind(Blind(root).gameObject.AddComponent<Button>(), popup, nameof(Popup_ChangePlayerImage.OnBtnClose));
        var box = Box(root, new Vector2(760f, 620f), "Sample/PlayerImage_Title", "Player picture");
        Bind(CaptionButton("Button_Gallery", box, new Vector2(560f, 110f), new Vector2(0f, 120f), ButtonColor, "Sample/PlayerImage_Gallery"), popup, nameof(Popup_ChangePlayerImage.OnBtnSelectGallery));
        Bind(CaptionButton("Button_Camera", box, new Vector2(560f, 110f), new Vector2(0f, -10f), ButtonColor, "Sample/PlayerImage_Camera"), popup, nameof(Popup_ChangePlayerImage.OnBtnSelectCamera));
        Bind(CaptionButton("Button_Close", box, new Vector2(560f, 110f), new Vector2(0f, -200f), BackColor, "Sample/Setting_Close"), popup, nameof(Popup_ChangePlayerImage.OnBtnClose));
        return root.gameObject;
    }

    /// <summary>The gold list's row height; ten rows show at once.</summary>
    public const float ShopRowHeight = 120f;

    /// <summary>"Popup_ShopList": a blind, and a box with the column heads, the recycling list of gold rows and close.</summary>
    public static GameObject BuildShopList()
    {
        var root = UiParts.Rect(nameof(Popup_ShopList), null);
        var popup = root.gameObject.AddComponent<Popup_ShopList>();
        popup.blind = Blind(root);
        var box = Box(root, new Vector2(940f, 1560f), "Sample/ShopList_Title", "Gold");
        // The heads for count and price use the same x, 10 and 170, as the matching texts in the
        // row below. Moving a column means changing both places.
        var heads = new (string Name, string Term, string Caption, float X)[]
        {
            ("Text_HeadName", "Sample/ShopList_Name", "Item", -250f),
            ("Text_HeadCount", "Sample/ShopList_Count", "Gold", 10f),
            ("Text_HeadPrice", "Sample/ShopList_Price", "Price", 170f),
        };
        foreach (var h in heads) Term(Label(h.Name, box, new Vector2(240f, 60f), h.X, 620f, h.Caption, 30), h.Term).color = new Color(1f, 1f, 1f, 0.6f);

        // The height is ten rows of 120, so 1200. Moved down by 10, the view spans y 590 to -610:
        // it starts where the heads end and stops 30 above the close button.
        var view = UiParts.Add<Image>("Scroll", box, new Vector2(880f, 10 * ShopRowHeight));
        view.color = new Color(0f, 0f, 0f, 0.25f);
        var viewRect = (RectTransform)view.transform;
        viewRect.anchoredPosition = new Vector2(0f, -10f);
        // Clips the rows to the view's rectangle; without it, rows scrolled past the edge would
        // show over the heads and the close button.
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        var content = UiParts.Rect("Content", viewRect);
        // Anchors and pivot are all at the upper left, so the content hangs from the top of the
        // view and a greater height extends it downwards. It starts with no height and has the
        // view's width of 880.
        content.anchorMin = content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 1f);
        content.sizeDelta = new Vector2(880f, 0f);
        scroll.content = content;

        // One real row is built under the content and serves as the list's pattern. Its height
        // must stay ShopRowHeight, since the view is sized in multiples of it.
        var row = UiParts.Rect("ShopGoldUnit", content, new Vector2(880f, ShopRowHeight));
        var unit = row.gameObject.AddComponent<ShopGoldUnit>();
        // The strip is 12 lower than the row, which leaves a visible gap of 12 between
        // neighbouring rows without any spacing in the list.
        var strip = Picture("Bg", row, new Vector2(860f, ShopRowHeight - 12f), Vector2.zero, new Color(1f, 1f, 1f, 0.06f));
        strip.raycastTarget = false;
        unit.icon = Picture("Icon", row, new Vector2(70f, 70f), new Vector2(-380f, 0f), GoldColor);
        unit.icon.raycastTarget = false;
        unit.textName = BarLabel("Text_Name", row, new Vector2(300f, 80f), new Vector2(-190f, 0f), "", TextAnchor.MiddleLeft);
        unit.textCount = BarLabel("Text_Count", row, new Vector2(160f, 80f), new Vector2(10f, 0f), "0", TextAnchor.MiddleCenter);
        unit.textPrice = BarLabel("Text_Price", row, new Vector2(160f, 80f), new Vector2(170f, 0f), "0", TextAnchor.MiddleCenter);
        Bind(CaptionButton("Button_Buy", row, new Vector2(150f, 84f), new Vector2(345f, 0f), ModeColor, "Sample/ShopList_Buy"), unit, nameof(ShopGoldUnit.BtnBuy));

        // The list gets the row to work from and the name of the method on ShopGoldUnit, passed as
        // a string. The nameof keeps that name correct through a rename, but the compiler does not
        // check the method's parameters.
        var list = view.gameObject.AddComponent<RecyclingScrollList>();
        list.rowTemplate = row;
        list.rowMethod = nameof(ShopGoldUnit.ScrollCellIndex);
        popup.scroll = list;

        Bind(CaptionButton("Button_Close", box, ButtonSize, new Vector2(0f, -700f), BackColor, "Sample/Setting_Close"), popup, nameof(Popup_ShopList.BtnClose));
        return root.gameObject;
    }

    /// <summary>
    /// Stores the press as target and method name, with no argument; handlers that need a number go
    /// through PersistentCall.WithArgument instead. Pass the name with nameof, so that a misspelt
    /// method fails to compile. The button is returned to allow further calls on it.
    /// </summary>
    internal static Button Bind(Button button, Engine.Object target, string method)
    {
        button.onClick.AddPersistentListener(target, method);
        return button;
    }

    /// <summary>
    /// A CaptionButton in BackColor, 110 by 110 unless a size is given. The size is nullable
    /// because a Vector2 other than its default cannot be a parameter's default value.
    /// </summary>
    internal static Button Square(string name, RectTransform parent, Vector2 position, string caption, Vector2? size = null)
        => CaptionButton(name, parent, size ?? new Vector2(110f, 110f), position, BackColor, caption);
}
