/*
 * Builds the title screen as one tree of objects and registers the builder under Path. Build
 * creates the root and its Title_Ui, then adds the parts from back to front and stores each in a
 * field of that behaviour, so the screen reaches them by reference. Helpers for the life row,
 * stage strip, popups and developer panel each return the component or object to store. Creation
 * order is also drawing order: popups come after the buttons, and the covers come last. Fixed
 * captions go through Term, which pairs a fallback text with a key of the text table.
 */
using Engine;
using Game.Gameplay;
using Game.Platform;
using Game.Screens;
using TorvaneGames.Server;
using static Content.Templates.InGameUiTemplate;

namespace Content.Templates;

/// <summary>
/// "Prefabs/Ui/Title_Ui", the title screen: the game's name, the life row and the stage strip, the start
/// buttons, the stage list, options, leaderboard and cross-promotion buttons, the legal line, the covers of the
/// version check and of a starting run, the hidden developer panel, and its child popups (options, stage list,
/// cross-promotion, new version).
/// </summary>
public static class TitleUiTemplate
{
    public const string Path = "Prefabs/Ui/Title_Ui";

    /// <summary>
    /// These are anchor points within the parent, and offsets are measured from them: under Top a
    /// negative y moves down, and under Bottom a positive y moves up.
    /// </summary>
    private static readonly Vector2 Top = new(0.5f, 1f);
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    /// <summary>
    /// Serves both as the background of a cleared stage cell and as the colour of the check mark in
    /// the stage popup.
    /// </summary>
    private static readonly Color Cleared = new(0.25f, 0.65f, 0.35f, 1f);
    private static readonly Color Open = new(0.25f, 0.45f, 0.85f, 1f);
    private static readonly Color Locked = new(0.3f, 0.3f, 0.35f, 1f);
    private static readonly Color Gold = new(1f, 0.84f, 0.2f, 1f);

    /// <summary>Side of a stage cell; the strip and the list rows hold five.</summary>
    public const float CellSize = 170f;

    /// <summary>
    /// Distance between cell centres. It leaves a gap of 20 between cells of 170, and five steps
    /// make the 950 width of the strip and the list.
    /// </summary>
    public const float CellStep = 190f;

    public static void Register(EngineContext engine) => engine.Resources.RegisterTemplate(Path, Build);

    /// <summary>
    /// Popups, panel and covers are returned inactive by their helpers, so a new screen shows only
    /// its title parts and buttons. Keep the covers as the last children, or whatever follows them
    /// is drawn over them and can still be touched.
    /// </summary>
    public static GameObject Build()
    {
        var root = UiParts.Rect("Title_Ui", null);
        var ui = root.gameObject.AddComponent<Title_Ui>();

        // Created first so that it lies behind everything else on the screen.
        var bg = UiParts.Add<Image>("Image_BgForSkillz", root);
        bg.color = new Color(0.07f, 0.09f, 0.17f, 1f);
        ui.imageBgForSkillz = bg.gameObject;
        ui.LogoInfo = Hidden("LogoInfo", root);
        ui.AgreeInfo = Hidden("AgreeInfo", root);

        var info = UiParts.Rect("TitleInfo", root);
        ui.TitleInfo = info.gameObject;
        Term(Label("Text_GameName", info, new Vector2(960f, 200f), Top, new Vector2(0f, -330f), 120), "Title/Title_Name", "ROBO BOUNCE");
        ui.titleLifeInfo = LifeRow(info);
        ui.titleStageInfo = StageStrip(info);

        var starts = UiParts.Rect("ButtonStartInfo", root);
        ui.ButtonStartInfo = starts.gameObject;
        // The button is created with an empty text because Caption adds the label that carries the
        // term and its fallback.
        ui.btnStart = Caption(Button("btnStart", starts, new Vector2(640f, 180f), Middle, new Vector2(0f, -240f), ""), "Title/Title_Start", "START", 64);
        ui.btnStartBuffLife = Caption(Button("btnStartBuffLife", starts, new Vector2(640f, 140f), Middle, new Vector2(0f, -440f), ""), "Title/Title_StartBuffLife", "START +1 LIFE (VIDEO)", 40);
        Tint(ui.btnStartBuffLife, new Color(0.85f, 0.45f, 0.2f, 1f));

        ui.btnStage = Caption(Button("btnStage", root, new Vector2(300f, 120f), Bottom, new Vector2(-340f, 330f), ""), "Title/Title_Stage", "STAGES", 40);
        ui.btnLeaderboard = Caption(Button("btnLeaderboard", root, new Vector2(300f, 120f), Bottom, new Vector2(0f, 330f), ""), "Title/Title_Leaderboard", "RANKING", 40);
        ui.btnOption = Caption(Button("btnOption", root, new Vector2(300f, 120f), Bottom, new Vector2(340f, 330f), ""), "Title/Title_Option", "OPTIONS", 40);
        ui.btnCrossPromotion = Caption(Button("btnCrossPromotion", root, new Vector2(200f, 100f), TopRight, new Vector2(-130f, -80f), ""), "Title/Title_MoreGames", "MORE GAMES", 28);

        var legal = Term(Label("Text_LegalNotice", root, new Vector2(1000f, 90f), Bottom, new Vector2(0f, 120f), 28), "Title/Title_Legal", "(c) Robo Bounce Studio. All rights reserved.");
        legal.color = new Color(1f, 1f, 1f, 0.6f);
        ui.legalNoticeObj = legal.gameObject;
        ui.torvaneBandAds = HouseAdStrip(root);
        // The strip is built but kept out of sight until something activates it.
        ui.torvaneBandAds.gameObject.SetActive(false);

        ui.popupPause = PausePopup(root);
        // The heading is found by its path inside the shared pause popup. Renaming "Frame" or
        // "Text_Title" there makes this lookup return null, and the build then throws.
        var head = ui.popupPause.transform.Find("Frame/Text_Title")!.GetComponent<Text>()!;
        // The shared pause layout already carries the in-game heading's term; the options heading replaces it.
        head.text = "OPTIONS";
        // The term has to change along with the text: TextTerm reads its term again each time the
        // object is enabled and would otherwise bring the old heading back.
        head.GetComponent<TextTerm>()!.term = "Title/Title_Option";
        ui.popupStage = StagePopup(root);
        ui.popupCrossPromotion = CrossPromotionPopup(root);
        ui.popupAppUpdate = AppUpdatePopup(root);
        ui.cheatObj = CheatPanel(root, ui);
        // The covers differ in how much shows through: 0.5 and 0.35 dim the screen, while 1 blacks
        // it out completely. The last one made lies on top of the others.
        ui.loadingObj = Cover("LoadingObj", root, 0.5f);
        ui.loadingCheckAppUpdateObj = Cover("LoadingCheckAppUpdateObj", root, 0.35f);
        ui.skillzBlind = Cover("SkillzBlind", root, 1f);
        return root.gameObject;
    }

    /// <summary>
    /// Makes an empty, inactive holder, which gives the screen's field a real object to switch on
    /// and off.
    /// </summary>
    private static GameObject Hidden(string name, RectTransform parent)
    {
        var rect = UiParts.Rect(name, parent);
        rect.gameObject.SetActive(false);
        return rect.gameObject;
    }

    /// <summary>A full-screen cover that takes every touch while shown.</summary>
    private static GameObject Cover(string name, RectTransform parent, float alpha)
    {
        var image = UiParts.Add<Image>(name, parent);
        image.color = new Color(0f, 0f, 0f, alpha);
        image.gameObject.SetActive(false);
        return image.gameObject;
    }

    private static Text Term(Text label, string term, string text)
    {
        // The fallback goes in before the term is attached. In the reverse order it could
        // overwrite a translation that had already been read.
        label.text = text;
        return UiParts.Term(label, term);
    }

    private static Button Caption(Button button, string term, string text, int size)
    {
        // The label's size comes from the button's sizeDelta, which equals its real size only
        // while the button is anchored to a single point. A 640 x 180 button gets a 620 x 170
        // label.
        var rect = (RectTransform)button.transform;
        Term(Label("Text", rect, rect.sizeDelta - new Vector2(20f, 10f), Middle, Vector2.zero, size), term, text);
        return button;
    }

    private static void Tint(Button button, Color color)
    {
        // Does nothing when the button's target graphic is missing or is not an Image.
        if (button.targetGraphic is Image image) image.color = color;
    }

    private static Title_LifeInfo LifeRow(RectTransform parent)
    {
        var row = Box("TitleLifeInfo", parent, new Vector2(520f, 110f), Top, new Vector2(0f, -560f));
        var info = row.gameObject.AddComponent<Title_LifeInfo>();
        // The array length and the loop count must agree, as each slot is stored under its own
        // index.
        info.titleLife = new Title_Life?[4];
        for (var i = 0; i < 4; i++)
        {
            // Slot centres fall at -195, -65, 65 and 195. Slots of 110 leave gaps of 20, and the
            // outer edges at -250 and 250 fit the 520-wide row.
            var slot = Box("Title_Life" + i, row, new Vector2(110f, 110f), Middle, new Vector2(-195f + 130f * i, 0f));
            var image = slot.gameObject.AddComponent<Image>();
            image.color = new Color(0.2f, 0.2f, 0.25f, 0.9f);
            var life = slot.gameObject.AddComponent<Title_Life>();
            life.btn = slot.gameObject.AddComponent<Button>();
            life.btn.targetGraphic = image;
            // The heart picture, the ad label and the in-app picture share the slot's centre, and
            // none of them is hidden here. Which one shows must therefore be settled after the
            // build.
            life.imageLife = Picture("Image_Life", slot, new Vector2(80f, 80f), Middle, Vector2.zero, new Color(1f, 0.3f, 0.4f, 1f));
            var ads = Label("Ads", slot, new Vector2(100f, 50f), Middle, Vector2.zero, 30);
            Term(ads, "Title/Title_LifeAds", "AD");
            life.adsObj = ads.gameObject;
            life.inAppObj = Picture("InApp", slot, new Vector2(60f, 60f), Middle, Vector2.zero, new Color(1f, 1f, 1f, 0.3f)).gameObject;
            info.titleLife[i] = life;
        }
        return info;
    }

    private static Title_StageInfo StageStrip(RectTransform parent)
    {
        var strip = Box("TitleStageInfo", parent, new Vector2(5 * CellStep, CellSize + 40f), Top, new Vector2(0f, -800f));
        var info = strip.gameObject.AddComponent<Title_StageInfo>();
        info.stageItems = new Title_StageItem?[5];
        // Subtracting 2 centres the five cells: -380, -190, 0, 190 and 380.
        for (var i = 0; i < 5; i++) info.stageItems[i] = Cell("Title_StageItem" + i, strip, new Vector2((i - 2) * CellStep, 0f));
        return info;
    }

    /// <summary>A stage cell: three state backgrounds, three stars, the number, the lock and the next-stage marker.</summary>
    public static Title_StageItem Cell(string name, Transform parent, Vector2 at)
    {
        // Used by both the title's stage strip and the rows of the stage popup, so a change to
        // size or layout shows in both.
        var cell = Box(name, parent, new Vector2(CellSize, CellSize), Middle, at);
        var item = cell.gameObject.AddComponent<Title_StageItem>();
        // Made first so that it lies behind the backgrounds. Being 16 larger than the cell, it
        // shows as a gold border 8 wide.
        var now = Picture("NowObj", cell, new Vector2(CellSize + 16f, CellSize + 16f), Middle, Vector2.zero, Gold);
        item.nowObj = now.gameObject;
        // The position in this array is the state: 0 cleared, 1 open, 2 locked. All three lie on
        // the same spot, so reordering them changes what a state looks like.
        item.imageBg = [
            Picture("Image_BgClear", cell, new Vector2(CellSize, CellSize), Middle, Vector2.zero, Cleared),
            Picture("Image_BgOpen", cell, new Vector2(CellSize, CellSize), Middle, Vector2.zero, Open),
            Picture("Image_BgLock", cell, new Vector2(CellSize, CellSize), Middle, Vector2.zero, Locked),
        ];
        item.textStage = Label("Text_Stage", cell, new Vector2(CellSize - 20f, 80f), Middle, new Vector2(0f, 20f), 56);
        var stars = Box("StarObj", cell, new Vector2(CellSize - 20f, 40f), Bottom, new Vector2(0f, 30f));
        item.starObj = stars.gameObject;
        item.imageStar = new Image?[3];
        for (var k = 0; k < 3; k++)
        {
            // Star centres are at -44, 0 and 44, which leaves gaps of 8 between stars 36 wide. The
            // sprite has no texture; its name tells the front end what to draw, and Gold gives the
            // colour.
            var star = Picture("Image_Star" + k, stars, new Vector2(36f, 36f), Middle, new Vector2((k - 1) * 44f, 0f), Gold);
            star.sprite = Shapes.Named(Shapes.StarName);
            item.imageStar[k] = star;
        }
        item.imageLock = Picture("Image_Lock", cell, new Vector2(60f, 70f), Middle, Vector2.zero, new Color(0.6f, 0.6f, 0.65f, 1f));
        var button = cell.gameObject.AddComponent<Button>();
        item.btnSelect = button;
        // The cell takes the touch itself; its pictures only show, untinted (the lock tells a locked cell).
        var touch = cell.gameObject.AddComponent<Image>();
        touch.color = new Color(1f, 1f, 1f, 0f);
        button.targetGraphic = touch;
        return item;
    }

    private static Popup_Stage StagePopup(RectTransform root)
    {
        var popup = UiParts.Rect("Popup_Stage", root);
        var stage = popup.gameObject.AddComponent<Popup_Stage>();
        // The dimming blind comes before the frame, so it lies behind the frame and receives only
        // the touches that miss it.
        stage.btnBlind = UiParts.Blind(popup, new Color(0f, 0f, 0f, 0.7f));
        var frame = Box("Frame", popup, new Vector2(1000f, 1500f), Middle, Vector2.zero);
        frame.gameObject.AddComponent<Image>().color = new Color(0.15f, 0.18f, 0.3f, 1f);
        Term(Label("Text_Title", frame, new Vector2(700f, 110f), Top, new Vector2(0f, -80f), 64), "Title/Stage_Select", "STAGES");
        stage.btnClose = Button("btnClose", frame, new Vector2(110f, 110f), TopRight, new Vector2(-70f, -70f), "X");
        stage.btnBuffLife = Button("btnBuffLife", frame, new Vector2(560f, 110f), Bottom, new Vector2(0f, 90f), "");
        // Caption is not used here because the label must sit right of centre to make room for the
        // check box. The box covers -255 to -185 and the label -160 to 260.
        Term(Label("Text", stage.btnBuffLife.transform, new Vector2(420f, 90f), Middle, new Vector2(50f, 0f), 36), "Title/Stage_BuffLife", "+1 LIFE (VIDEO)");
        var box = Picture("CheckBox", stage.btnBuffLife.transform, new Vector2(70f, 70f), Middle, new Vector2(-220f, 0f), new Color(1f, 1f, 1f, 0.9f));
        // Only the inner mark is given to the popup, so toggling it leaves the empty box visible.
        stage.checkBuffLifeObj = Picture("CheckBuffLifeObj", box.transform, new Vector2(46f, 46f), Middle, Vector2.zero, Cleared).gameObject;
        // A pulse from normal size to 1.06 and back, half a second each way, repeated without end.
        // It does not start by itself, and the independent update keeps it moving while game time
        // is paused.
        var fever = stage.btnBuffLife.gameObject.AddComponent<TweenAnimation>();
        fever.animationType = TweenAnimationType.Scale;
        fever.endValueV3 = new Vector3(1.06f, 1.06f, 1f);
        fever.duration = 0.5f;
        fever.loops = -1;
        fever.loopType = LoopType.Yoyo;
        fever.autoPlay = false;
        fever.isIndependentUpdate = true;
        stage.feverAni = fever;

        var view = Box("Scroll", frame, new Vector2(5 * CellStep, 1150f), Middle, new Vector2(0f, -10f));
        view.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.25f);
        view.gameObject.AddComponent<RectMask2D>();
        var scroll = view.gameObject.AddComponent<ScrollRect>();
        var content = UiParts.Rect("Content", view);
        // Content hangs from the view's top left corner at a fixed width of 950 and starts with no
        // height.
        content.anchorMin = content.anchorMax = new Vector2(0f, 1f);
        content.pivot = new Vector2(0f, 1f);
        content.sizeDelta = new Vector2(5 * CellStep, 0f);
        scroll.content = content;
        scroll.horizontal = false;
        // One row of five cells is the unit that gets recycled. At 210 high it leaves 40 between
        // cells of 170 vertically, so no separate list spacing is set.
        var row = UiParts.Rect("StageList", content, new Vector2(5 * CellStep, CellStep + 20f));
        var list = row.gameObject.AddComponent<StageList>();
        list.items = new StageListItem?[5];
        for (var i = 0; i < 5; i++)
        {
            var cell = Cell("StageListItem" + i, row, new Vector2((i - 2) * CellStep, 0f));
            // The list item sits on the same object as the cell and points to it, so the row can
            // fill its cells through the items array without searching for them.
            var item = cell.gameObject.AddComponent<StageListItem>();
            item.stageItem = cell;
            list.items[i] = item;
        }
        var recycling = view.gameObject.AddComponent<RecyclingScrollList>();
        recycling.rowTemplate = row;
        recycling.rowMethod = nameof(StageList.onUpdateItem);
        // Integer division: 100 stages would give 20 rows, while stages left over after the last
        // full five would get no row. Keep the maximum a multiple of five, and keep the divisor
        // equal to the cells in a row.
        recycling.rowCount = QL_Constant.MAX_STAGE / 5;
        stage.scroll = recycling;

        // Created after the scroll view, so these buttons are drawn over the top of the list when
        // shown. Each one passes its own index, 0 to 2, to the same handler.
        var cheat = UiParts.Rect("CheatObj", frame);
        for (var i = 0; i < 3; i++)
        {
            var b = Button("Button_Cheat" + i, cheat, new Vector2(200f, 80f), TopLeft, new Vector2(130f + 220f * i, -200f), "DEV " + i);
            b.onClick.AddPersistentCall(PersistentCall.WithArgument(stage, nameof(Popup_Stage.OnClick_CheateData), i));
        }
        cheat.gameObject.SetActive(false);
        stage.cheatObj = cheat.gameObject;
        popup.gameObject.SetActive(false);
        return stage;
    }

    /// <summary>
    /// The cross-promotion popup: the campaign's app grid, its video promotion and the button to the two-tab list
    /// of all the maker's games, which opens over the popup. Each view fills itself from the connector when shown.
    /// </summary>
    private static Popup_CrossPromotion CrossPromotionPopup(RectTransform root)
    {
        var popup = UiParts.Rect("Popup_CrossPromotion", root);
        var cross = popup.gameObject.AddComponent<Popup_CrossPromotion>();
        cross.btnBlind = UiParts.Blind(popup, new Color(0f, 0f, 0f, 0.7f));
        var frame = Box("Frame", popup, new Vector2(1000f, 1600f), Middle, Vector2.zero);
        frame.gameObject.AddComponent<Image>().color = new Color(0.15f, 0.18f, 0.3f, 1f);
        Term(Label("Text_Title", frame, new Vector2(700f, 110f), Top, new Vector2(0f, -80f), 60), "Title/Title_MoreGames", "MORE GAMES");
        var grid = CrossPromotionTemplates.BuildGrid().transform;
        // The grid is built as a separate object. Passing false keeps its local layout when it
        // moves under the frame, and its position is set only after that.
        grid.SetParent(frame, false);
        ((RectTransform)grid).anchoredPosition = new Vector2(0f, 250f);
        var video = CrossPromotionTemplates.BuildVideo().transform;
        video.SetParent(frame, false);
        ((RectTransform)video).anchoredPosition = new Vector2(-240f, -440f);
        cross.btnClose = Button("btnClose", frame, new Vector2(110f, 110f), TopRight, new Vector2(-70f, -70f), "X");

        var list = CrossPromotionTemplates.BuildScroll();
        // The list of all games goes under the popup and not the frame, so it is not tied to the
        // frame's area and can open over it.
        list.transform.SetParent(popup, false);
        cross.allGames = list.GetComponent<TorvaneGames.ScrollCrossPromotion>()!;
        // The scroll template must already have assigned its close button, as a null here stops
        // the build. Closing goes through the popup, which also holds the reference to the list.
        cross.allGames.closeButton!.onClick.AddPersistentListener(cross, nameof(Popup_CrossPromotion.CloseAllGames));
        list.SetActive(false);
        var more = Box("btnAllGames", frame, new Vector2(420f, 150f), Middle, new Vector2(240f, -440f));
        var back = more.gameObject.AddComponent<Image>();
        back.color = new Color(0.95f, 0.55f, 0.15f, 1f);
        // This component takes the place of a plain button: it has its own target graphic and
        // click event, so the box and image are put together by hand instead of through Button.
        var open = more.gameObject.AddComponent<TorvaneGames.ScrollCrossPromotionButton>();
        open.targetGraphic = back;
        open.onClick.AddPersistentListener(cross, nameof(Popup_CrossPromotion.OpenAllGames));
        Term(Label("Text", more, new Vector2(400f, 130f), Middle, Vector2.zero, 44), "Title/CrossPromotion_AllGames", "ALL GAMES");
        // Frame last: the list is drawn over the frame, not under it.
        list.transform.SetAsLastSibling();
        popup.gameObject.SetActive(false);
        return cross;
    }

    private static Popup_AppUpdate AppUpdatePopup(RectTransform root)
    {
        var popup = UiParts.Rect("Popup_AppUpdate", root);
        var update = popup.gameObject.AddComponent<Popup_AppUpdate>();
        // The backdrop is a plain image and not a blind with a button, so tapping beside the panel
        // triggers nothing.
        popup.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.7f);
        var frame = Box("RequireUpdatePanel", popup, new Vector2(860f, 620f), Middle, Vector2.zero);
        frame.gameObject.AddComponent<Image>().color = new Color(0.15f, 0.18f, 0.3f, 1f);
        var panel = frame.gameObject.AddComponent<RequireUpdatePanel>();
        panel.mainText = Label("Text_Main", frame, new Vector2(780f, 240f), Top, new Vector2(0f, -170f), 44);
        panel.subText = Label("Text_Sub", frame, new Vector2(780f, 80f), Top, new Vector2(0f, -330f), 32);
        // Update and close stand side by side, covering -340 to -20 and 20 to 340. The single
        // button lies across the same place at the same height, so it is an alternative to the
        // pair and not an addition. These labels get no text term.
        panel.updateButton = Button("btnUpdate", frame, new Vector2(320f, 120f), Bottom, new Vector2(-180f, 100f), "");
        panel.updateButtonText = Label("Text", panel.updateButton.transform, new Vector2(300f, 100f), Middle, Vector2.zero, 40);
        panel.closeButton = Button("btnClose", frame, new Vector2(320f, 120f), Bottom, new Vector2(180f, 100f), "");
        panel.closeButtonText = Label("Text", panel.closeButton.transform, new Vector2(300f, 100f), Middle, Vector2.zero, 40);
        panel.onlyUpdateButton = Button("btnOnlyUpdate", frame, new Vector2(500f, 120f), Bottom, new Vector2(0f, 100f), "");
        panel.onlyUpdateButtonText = Label("Text", panel.onlyUpdateButton.transform, new Vector2(480f, 100f), Middle, Vector2.zero, 40);
        update.requireUpdatePanel = panel;
        // The popup and its panel refer to the same three buttons. Replacing one means updating
        // both references, or the two would act on different objects.
        update.btnUpdate = panel.updateButton;
        update.btnClose = panel.closeButton;
        update.btnOnlyUpdate = panel.onlyUpdateButton;
        popup.gameObject.SetActive(false);
        return update;
    }

    private static GameObject CheatPanel(RectTransform root, Title_Ui ui)
    {
        var panel = UiParts.Rect("CheatObj", root);
        // Each name serves twice, as part of the button's name and as the method to call. The
        // order sets the number in the "DEV" caption and the place in the grid.
        string[] handlers =
        [
            nameof(Title_Ui.OnClick_CheatRemoveTutorial), nameof(Title_Ui.OnClick_CheatRemoveAll), nameof(Title_Ui.OnClick_CheatRemoveTheEnd),
            nameof(Title_Ui.OnClick_CheatResetAdsLife), nameof(Title_Ui.OnClick_CheatResetReview), nameof(Title_Ui.OnClick_CheatReview),
            nameof(Title_Ui.OnClick_CheatBandNotice), nameof(Title_Ui.OnClick_CheatCheckAppUpdate), nameof(Title_Ui.OnClick_CheatPopup),
        ];
        for (var i = 0; i < handlers.Length; i++)
        {
            // Three columns, filled row by row. Index 5 gives column 2 and row 1, so it lands at x
            // 810 and y -290. A tenth entry would start a row at -470, on top of the push button.
            var b = Button("Button_" + handlers[i], panel, new Vector2(300f, 70f), TopLeft, new Vector2(170f + 320f * (i % 3), -200f - 90f * (i / 3)), "DEV " + i);
            b.onClick.AddPersistentListener(ui, handlers[i]);
        }
        var push = Button("Button_CheatLocalPush", panel, new Vector2(300f, 70f), TopLeft, new Vector2(170f, -470f), "PUSH 10s");
        // The argument is the 10 seconds named in the button's caption, so change both together.
        push.onClick.AddPersistentCall(PersistentCall.WithArgument(ui, nameof(Title_Ui.OnClick_CheatLocalPush), 10));
        for (var lang = 0; lang < 6; lang++)
        {
            // Six buttons run from x 90 to 890 in steps of 160, and each passes its index, 0 to 5,
            // as the language number.
            var b = Button("Button_CheatLanguage" + lang, panel, new Vector2(140f, 70f), TopLeft, new Vector2(90f + 160f * lang, -560f), "L" + lang);
            b.onClick.AddPersistentCall(PersistentCall.WithArgument(ui, nameof(Title_Ui.OnClick_CheatSetLanguage), lang));
        }
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }
}
