/*
 * Builds the in-game screen and its pooled add-time label entirely in code, as factories
 * registered with the engine's resources and run when a template is asked for. Build creates the
 * root and its InGame_Ui component first, then calls one private builder per branch; each adds
 * objects under the root and hands back the component or objects that Build stores in the screen's
 * fields. The builders share Box, Label, Picture, Button and Caption, which fix the anchoring, tap
 * and text conventions. Clicks and animation ends are wired by target object and method name, so
 * the component must exist before the branches that call it. Several labels are stored in no
 * field, which makes their object names part of the contract.
 */
using Engine;
using Game.Gameplay;
using Game.Platform;
using Game.Screens;

namespace Content.Templates;

/// <summary>
/// "Prefabs/Ui/InGame_Ui", the in-game screen, and "Prefabs/Ui/AddTimeInfo", its pooled add-time label. The
/// screen holds the common HUD (score, lives, combo, jet bar), the stage and endless panels, the stage banner,
/// the ready, Go, closing and game-over animations, the low-time warning, the remaining-time notice, the
/// item-block text art, the flying heart, the restart countdown, the pause button, the tilt switches with the
/// gyroscope source "Gyro", the pause, result and continue popups, the black cover, the hidden house-ad strip and
/// the hidden developer panel. Animations that
/// are first shown by the code after the screen starts play by themselves when first built; the others wait
/// for the code.
/// </summary>
public static class InGameUiTemplate
{
    public const string Path = "Prefabs/Ui/InGame_Ui";
    public const string AddTimePath = "Prefabs/Ui/AddTimeInfo";

    /// <summary>Seconds of each countdown face.</summary>
    public const float CountFaceSeconds = 0.7f;

    /// <summary>Seconds of the game-over animation; its end leads back to the title.</summary>
    public const float GameOverSeconds = 2f;

    /// <summary>Seconds of one flash of the low-time warning (each one is a step of its animation).</summary>
    public const float WarningStepSeconds = 0.5f;

    /// <summary>
    /// Default colour of each text made by Label; callers that need another one overwrite it after
    /// the call.
    /// </summary>
    private static readonly Color Ink = new(1f, 1f, 1f, 1f);
    /// <summary>
    /// Translucent black shared by the plates, bar tracks and the developer panel, so a change here
    /// shows in all of them.
    /// </summary>
    private static readonly Color Panel = new(0f, 0f, 0f, 0.45f);

    /// <summary>
    /// Hands over the builders as delegates, so nothing is built here. The loop registers one
    /// sprite per enum member under "Ui/" plus the member's name, which means that renaming a
    /// member also changes its resource path. Each lambda captures its own loop variable, so every
    /// path yields the sprite of its own name.
    /// </summary>
    public static void Register(EngineContext engine)
    {
        engine.Resources.RegisterTemplate(Path, Build);
        engine.Resources.RegisterTemplate(AddTimePath, BuildAddTimeInfo);
        foreach (var art in Enum.GetNames<QL_Enum.eItemBlockTextEffect>())
            engine.Resources.RegisterAsset("Ui/" + art, () => Art(art));
    }

    /// <summary>The item-block text art: a 420 × 120 sprite per kind.</summary>
    private static Sprite Art(string name)
    {
        // The sprite has no texture and the same rectangle and pivot for each kind, so the name
        // given next is the only thing that tells two of them apart.
        var sprite = Sprite.Create(null, new Rect(0f, 0f, 420f, 120f), new Vector2(0.5f, 0.5f));
        sprite.name = name;
        return sprite;
    }

    /// <summary>
    /// Children are created in drawing order, back to front: a branch built later lies over the
    /// earlier ones. Moving a call therefore changes what covers what; popups have to follow the
    /// HUD, and the black cover has to stay last. The root has no parent, and placing the screen is
    /// left to whoever asks for it.
    /// </summary>
    public static GameObject Build()
    {
        var root = UiParts.Rect("InGame_Ui", null);
        var ui = root.gameObject.AddComponent<InGame_Ui>();

        // ---- the common HUD part ----
        var common = UiParts.Rect("Common", root);
        ui.commonObj = common.gameObject;
        // The label goes into no field of the screen, so its object name is the handle left to
        // other code; keep it when changing the layout.
        var score = Label("Text_PlayScore", common, new Vector2(600f, 90f), Top, new Vector2(0f, -120f), 64);
        score.alignment = TextAnchor.MiddleCenter;
        ui.lifeInfo = Lives(common);
        ui._combo = Combo(common);
        ui._JetProgress = JetBar(common);
        TiltSwitches(common, ui);
        // A plain object rather than a UI rectangle, hung from the root and not from "Common", so
        // hiding the common HUD leaves it alone. It is built inactive and has to be activated
        // before the gyroscope source can run.
        var gyro = new GameObject("Gyro");
        gyro.transform.SetParent(root, false);
        gyro.AddComponent<GyroscopeInput>();
        gyro.SetActive(false);

        // ---- mode panels ----
        ui.stageMode = StagePanel(root, ui);
        ui.infinityMode = EndlessPanel(root);
        // An empty anchor box 300 below the top edge, of the same 300 × 80 size as the add-time
        // label built by BuildAddTimeInfo.
        ui.addTimeParent = Box("AddTimeParent", root, new Vector2(300f, 80f), Top, new Vector2(0f, -300f)).transform;

        // ---- banner and intro texts ----
        var banner = Box("StageName", root, new Vector2(900f, 160f), Middle, new Vector2(0f, 420f));
        banner.gameObject.AddComponent<Image>().color = Panel;
        // A height scale of 0 flattens the banner and the text inside it to nothing while the
        // object stays active. Opening it means scaling y up to 1; setting it active alone shows
        // nothing.
        banner.localScale = new Vector3(1f, 0f, 1f);
        ui.stageNameParent = banner;
        ui.textStage = Label("Text_StageName", banner, new Vector2(860f, 140f), Middle, Vector2.zero, 72);

        // The two lines overlap in time: the first slides from 0 to 0.4 s, the second starts at
        // 0.3 s and arrives at 0.7 s. The array order is the order of their arrival.
        ui.readyTextAni =
        [
            Ready("Text_Ready_1", root, new Vector2(0f, 150f), 0f),
            Ready("Text_Ready_2", root, new Vector2(0f, 0f), 0.3f),
        ];
        ui.goAni = GoText(root, ui);
        ui.theEndAni = TheEnd(root);

        // ---- run notices ----
        ui.timeWarningAni = Warning(root, ui);
        ui.remainTimeNoti = Notice(root);
        (ui.imageItemblockTextEffect, ui.itemblockTextEffectAni) = ItemArt(root);
        (ui.flyAddLifeObj, ui.particleFlyAddLife) = FlyHeart(root);

        // ---- countdown, pause, popups, covers ----
        ui.restartCount = Countdown(root);
        // "II" is passed without a term, so the pause mark stays the same in all languages.
        ui.btnPause = Button("Button_Pause", root, new Vector2(140f, 140f), TopRight, new Vector2(-100f, -100f), "II");
        ui.gameOverAni = GameOver(root, ui);
        ui.popupPause = PausePopup(root);
        ui.popupResult = ResultPopup(root);
        ui.popupContinue = ContinuePopup(root);
        ui.torvaneBandAds = HouseAdStrip(root);
        ui.cheatObj = CheatPanel(root, ui);
        // Built last so that it covers every other branch, and left active, unlike the popups: the
        // screen comes up black until blackBlindObj is hidden.
        var black = UiParts.Add<Image>("BlackBlind", root);
        black.color = Color.black;
        ui.blackBlindObj = black.gameObject;
        return root.gameObject;
    }

    // ---- the common part ----------------------------------------------------------------------------------------

    private static InGame_LifeInfo Lives(RectTransform parent)
    {
        // Under the clock and its bar, clear of the score above: five slots fit with the extra life.
        var box = Box("LifeInfo", parent, new Vector2(500f, 90f), Top, new Vector2(0f, -430f));
        var info = box.gameObject.AddComponent<InGame_LifeInfo>();
        const int slots = 5;
        // Both arrays run in parallel: index i is the slot's object in lifeObj and the heart
        // inside it in imageLife. They take their length from the same constant and have to keep
        // doing so.
        info.lifeObj = new GameObject?[slots];
        info.imageLife = new Image?[slots];
        for (var i = 0; i < slots; i++)
        {
            // Slot centres lie at 50, 150, 250, 350 and 450, so five slots of 90 fill the 500-wide
            // box with gaps of 10. A sixth would fall outside unless the box grows too.
            var slot = Box("Life_" + i, box, new Vector2(90f, 90f), Left, new Vector2(50f + 100f * i, 0f));
            slot.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.25f, 0.8f);
            var heart = UiParts.Add<Image>("Heart", slot, new Vector2(70f, 70f));
            heart.sprite = Shapes.Named(Shapes.HeartName);
            heart.color = new Color(1f, 0.3f, 0.4f, 1f);
            info.lifeObj[i] = slot.gameObject;
            info.imageLife[i] = heart;
        }
        return info;
    }

    private static InGame_Combo Combo(RectTransform parent)
    {
        var box = Box("Combo", parent, new Vector2(420f, 220f), Right, new Vector2(-240f, 300f));
        // Hidden by alpha and not by deactivation, so the object and its components stay active
        // while no combo shows.
        box.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var pop = box.gameObject.AddComponent<TweenAnimation>();
        pop.animationType = TweenAnimationType.Scale;
        // With isFrom the end value is where the tween starts, and the object's present value is
        // where it lands: the box jumps to 1.4 and shrinks back to 1 in 0.25 s. The other tweens
        // below that set isFrom read the same way.
        pop.isFrom = true;
        pop.endValueV3 = new Vector3(1.4f, 1.4f, 1f);
        pop.duration = 0.25f;
        pop.autoPlay = false;
        var combo = box.gameObject.AddComponent<InGame_Combo>();
        combo._comboAni = pop;
        // Two layouts share this row. The plain one is a single picture centred at 0. The maximum
        // one is a pair: 220 wide at -60 covers -170 to 50, and 120 wide at 110 covers 50 to 170,
        // so together they are centred too. Only the plain one starts active; showing both would
        // overlap them.
        combo.imageCombo = Picture("Image_Combo", box, new Vector2(220f, 70f), Top, new Vector2(0f, -40f), new Color(1f, 0.85f, 0.2f, 1f));
        combo.imageComboForMax = Picture("Image_ComboForMax", box, new Vector2(220f, 70f), Top, new Vector2(-60f, -40f), new Color(1f, 0.85f, 0.2f, 1f));
        combo.imageMax = Picture("Image_Max", box, new Vector2(120f, 70f), Top, new Vector2(110f, -40f), new Color(1f, 0.4f, 0.2f, 1f));
        combo.imageComboForMax.gameObject.SetActive(false);
        combo.imageMax.gameObject.SetActive(false);
        // A line is 1.2 times the font size: the count's box holds one line of 80 whole, or the line is cut.
        combo.textComboCount = Label("Text_ComboCount", box, new Vector2(400f, 100f), Middle, new Vector2(0f, -15f), 80);
        combo.textComboScore = Label("Text_ComboScore", box, new Vector2(400f, 60f), Bottom, new Vector2(0f, 30f), 44);
        return combo;
    }

    private static InGame_JetProgress JetBar(RectTransform parent)
    {
        var box = Box("JetProgress", parent, new Vector2(600f, 40f), Bottom, new Vector2(0f, 520f));
        // Starts transparent but active; the bar shows once the group's alpha is raised.
        box.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        box.gameObject.AddComponent<Image>().color = Panel;
        var bar = box.gameObject.AddComponent<InGame_JetProgress>();
        var fill = UiParts.Add<Image>("Image_Bar", box);
        fill.color = new Color(1f, 0.55f, 0.2f, 1f);
        // A filled image is cut off horizontally by its fillAmount, so progress changes that one
        // value from 0 to 1 and never the rectangle's size.
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        bar.imageBar = fill;
        return bar;
    }

    /// <summary>The player's tilt switches: gyroscope on or off, its level reset, and the accelerometer on or off.</summary>
    private static void TiltSwitches(RectTransform parent, InGame_Ui ui)
    {
        // The three switches stand in one column at heights 190, 300 and 410 from the bottom; at
        // 90 tall that leaves gaps of 20. Their clicks are stored as method names on the screen,
        // and nameof makes a renamed handler a compile error instead of a dead button.
        var size = new Vector2(240f, 90f);
        var gyro = Button("Button_GyroOnOff", parent, size, BottomLeft, new Vector2(150f, 300f), "GYRO", "InGame/Gyro");
        gyro.onClick.AddPersistentListener(ui, nameof(InGame_Ui.OnGyroOnOff));
        var level = Button("Button_GyroReset", parent, size, BottomLeft, new Vector2(150f, 190f), "LEVEL", "InGame/Level");
        level.onClick.AddPersistentListener(ui, nameof(InGame_Ui.OnGyroReset));
        var tilt = Button("Button_TiltOnOff", parent, size, BottomLeft, new Vector2(150f, 410f), "TILT", "InGame/Tilt");
        tilt.onClick.AddPersistentListener(ui, nameof(InGame_Ui.OnAccelerationOnOff));
    }

    // ---- mode panels --------------------------------------------------------------------------------------------

    private static InGame_Ui_StageMode StagePanel(RectTransform root, InGame_Ui ui)
    {
        // Takes exactly the same rectangle as the endless panel, and both are built inactive. The
        // mode in play has to show one and leave the other hidden, or their texts overlap.
        var box = Box("StageMode", root, new Vector2(1000f, 200f), Top, new Vector2(0f, -250f));
        var time = Label("Text_TimeValue", box, new Vector2(400f, 90f), Top, new Vector2(0f, -50f), 72);
        time.alignment = TextAnchor.MiddleCenter;
        var track = Box("DistanceTrack", box, new Vector2(900f, 30f), Bottom, new Vector2(0f, 40f));
        track.gameObject.AddComponent<Image>().color = Panel;
        var fill = UiParts.Add<Image>("Image_DistanceBar", track);
        fill.color = new Color(0.3f, 0.8f, 1f, 1f);
        fill.type = Image.Type.Filled;
        fill.fillMethod = Image.FillMethod.Horizontal;
        // Starts the bar empty, so a stage does not open with the distance shown as covered.
        fill.fillAmount = 0f;
        // The goal's flag at the bar's end, with the stage's number.
        var flag = Picture("GoalFlag", track, new Vector2(64f, 64f), Right, new Vector2(0f, 0f), new Color(1f, 0.85f, 0.2f, 1f));
        flag.sprite = Shapes.Named(Shapes.CircleName);
        // A child of the flag, so it moves with it. The dark colour set next replaces the default
        // white, which would be hard to read on yellow.
        ui.textGoalStage = Label("Text_GoalStage", flag.transform, new Vector2(64f, 64f), Middle, Vector2.zero, 28);
        ui.textGoalStage.color = new Color(0.1f, 0.1f, 0.2f, 1f);
        var panel = box.gameObject.AddComponent<InGame_Ui_StageMode>();
        panel.imageDistanceBar = fill;
        panel.inGame = ui;
        box.gameObject.SetActive(false);
        return panel;
    }

    private static InGame_Ui_InfinityMode EndlessPanel(RectTransform root)
    {
        var box = Box("InfinityMode", root, new Vector2(1000f, 200f), Top, new Vector2(0f, -250f));
        // Neither label is assigned to the panel, so their object names have to stay as they are.
        // Each is 480 wide and centred 250 in from its side, covering 10 to 490 and 510 to 990 of
        // the 1000-wide box.
        Label("Text_InfinityTime", box, new Vector2(480f, 90f), Left, new Vector2(250f, 0f), 60);
        Label("Text_InfinityDistance", box, new Vector2(480f, 90f), Right, new Vector2(-250f, 0f), 60);
        var panel = box.gameObject.AddComponent<InGame_Ui_InfinityMode>();
        box.gameObject.SetActive(false);
        return panel;
    }

    // ---- intro and ends -----------------------------------------------------------------------------------------

    private static TweenAnimation Ready(string name, RectTransform root, Vector2 at, float delay)
    {
        var text = Label(name, root, new Vector2(800f, 140f), Middle, at, 96);
        // The object name picks the caption: "Text_Ready_1" reads READY and any other name reads
        // SET, so renaming the first line changes its text as well.
        Caption(text, name == "Text_Ready_1" ? "READY" : "SET", name == "Text_Ready_1" ? "InGame/Ready" : "InGame/Set");
        var slide = text.gameObject.AddComponent<TweenAnimation>();
        slide.animationType = TweenAnimationType.LocalMove;
        slide.isFrom = true;
        // Starts the text 2000 to the right at its own height, which makes the slide purely
        // horizontal. Using at.y as a local position relies on the label being anchored to the
        // middle of the root; with another anchor it would also drift vertically.
        slide.endValueV3 = new Vector3(2000f, at.y, 0f);
        slide.duration = 0.4f;
        slide.delay = delay;
        text.gameObject.SetActive(false);
        return slide;
    }

    private static TweenAnimation GoText(RectTransform root, InGame_Ui ui)
    {
        var text = Label("Text_Go", root, new Vector2(600f, 220f), Middle, new Vector2(0f, 100f), 160);
        Caption(text, "GO!", "InGame/Go");
        // Alpha 0 is the value the fade below ends on, since that tween runs from 1 to the group's
        // own alpha. With 1 here the text would never fade away.
        text.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var grow = text.gameObject.AddComponent<TweenAnimation>();
        grow.animationType = TweenAnimationType.Scale;
        grow.isFrom = true;
        grow.endValueV3 = new Vector3(3f, 3f, 1f);
        grow.duration = 0.35f;
        // Two tweens share this object. The growth takes 0 to 0.35 s and then calls the screen,
        // while the text is still fully visible; the fade waits until 0.6 s and ends at 1 s. The
        // call therefore marks the end of the growth, not the moment the text is gone. Only the
        // growth is returned.
        grow.onComplete.AddListener(ui, nameof(InGame_Ui.OnCompleteGoAni));
        var fade = text.gameObject.AddComponent<TweenAnimation>();
        fade.animationType = TweenAnimationType.Fade;
        fade.isFrom = true;
        fade.endValueFloat = 1f;
        fade.duration = 0.4f;
        fade.delay = 0.6f;
        text.gameObject.SetActive(false);
        return grow;
    }

    private static TweenAnimation TheEnd(RectTransform root)
    {
        var box = UiParts.Rect("TheEnd", root);
        box.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0.1f, 0.85f);
        var text = Label("Text_TheEnd", box, new Vector2(900f, 200f), Middle, Vector2.zero, 120);
        Caption(text, "THE END", "InGame/TheEnd");
        // The opposite of the Go text: the group rests at 1 and the tween starts from 0, so the
        // ending fades in over 1.5 s and then stays.
        box.gameObject.AddComponent<CanvasGroup>().alpha = 1f;
        var fade = box.gameObject.AddComponent<TweenAnimation>();
        fade.animationType = TweenAnimationType.Fade;
        fade.isFrom = true;
        fade.endValueFloat = 0f;
        fade.duration = 1.5f;
        box.gameObject.SetActive(false);
        return fade;
    }

    private static TweenAnimation GameOver(RectTransform root, InGame_Ui ui)
    {
        var box = UiParts.Rect("GameOver", root);
        box.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.6f);
        var text = Label("Text_GameOver", box, new Vector2(900f, 200f), Middle, Vector2.zero, 120);
        Caption(text, "GAME OVER", "InGame/GameOver");
        var drop = box.gameObject.AddComponent<TweenAnimation>();
        drop.animationType = TweenAnimationType.Scale;
        drop.isFrom = true;
        drop.endValueV3 = new Vector3(0.6f, 0.6f, 1f);
        drop.duration = GameOverSeconds;
        // OutBack overshoots before it settles: the box grows from 0.6 to a little over full size
        // and comes back to 1.
        drop.easeType = Ease.OutBack;
        // Both ends of the animation report to the screen, so playing it is what drives the
        // game-over handling. Stopping it early, or showing the box without playing it, leaves out
        // the completion call.
        drop.onStart.AddListener(ui, nameof(InGame_Ui.OnPlay_GameoverAni));
        drop.onComplete.AddListener(ui, nameof(InGame_Ui.OnComplete_GameoverAni));
        box.gameObject.SetActive(false);
        return drop;
    }

    // ---- notices ------------------------------------------------------------------------------------------------

    private static TweenAnimation Warning(RectTransform root, InGame_Ui ui)
    {
        var overlay = UiParts.Add<Image>("TimeWarning", root);
        overlay.color = new Color(1f, 0f, 0f, 1f);
        // Lets taps through to the controls beneath while the overlay flashes.
        overlay.raycastTarget = false;
        overlay.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var flash = overlay.gameObject.AddComponent<TweenAnimation>();
        flash.animationType = TweenAnimationType.Fade;
        flash.endValueFloat = 0.3f;
        flash.duration = WarningStepSeconds;
        // Endless yoyo: alpha rises from 0 to 0.3 in one step and falls back in the next, so a
        // full flash takes two steps, 1 s in all, and OnStepWarning is called at each turn.
        // Because it never completes, it has to be stopped by code, and an onComplete handler
        // would not run.
        flash.loops = -1;
        flash.loopType = LoopType.Yoyo;
        flash.autoPlay = false;
        flash.onStepComplete.AddListener(ui, nameof(InGame_Ui.OnStepWarning));
        return flash;
    }

    private static InGame_RemainTimeNoti Notice(RectTransform root)
    {
        var box = Box("RemainTimeNoti", root, new Vector2(900f, 160f), Middle, new Vector2(0f, 250f));
        box.gameObject.AddComponent<Image>().color = Panel;
        box.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        var notice = box.gameObject.AddComponent<InGame_RemainTimeNoti>();
        notice.textRemainTimeInfo = Label("Text_RemainTimeInfo", box, new Vector2(860f, 140f), Middle, Vector2.zero, 72);
        // A fade out in spite of its name: it starts at 1, holds for the 1.2 s delay, then sinks
        // to the group's alpha of 0 in 0.5 s. The notice is thus gone 1.7 s after the animation
        // starts.
        var show = box.gameObject.AddComponent<TweenAnimation>();
        show.animationType = TweenAnimationType.Fade;
        show.isFrom = true;
        show.endValueFloat = 1f;
        show.duration = 0.5f;
        show.delay = 1.2f;
        notice.ani = show;
        box.gameObject.SetActive(false);
        return notice;
    }

    private static (Image, TweenAnimation) ItemArt(RectTransform root)
    {
        var art = UiParts.Add<Image>("Image_ItemBlockTextEffect", root, Vector2.zero);
        art.rectTransform.anchoredPosition = new Vector2(0f, 150f);
        art.raycastTarget = false;
        // The art's sprites carry no picture: a plate with the art's words over it.
        art.color = Panel;
        var words = UiParts.Add<Text>("Text_ItemBlockTextEffect", art.rectTransform);
        words.fontSize = 72;
        words.resizeTextMaxSize = 72;
        // Best fit chooses a size between this floor and 72, so a long translation shrinks instead
        // of being cut. The cast drops the fraction.
        words.resizeTextMinSize = (int)(72 * UiParts.SmallestFit);
        words.resizeTextForBestFit = true;
        words.fontStyle = FontStyle.Bold;
        words.color = new Color(1f, 0.85f, 0.2f, 1f);
        words.alignment = TextAnchor.MiddleCenter;
        words.raycastTarget = false;
        // Ties the words to the plate's image. It is done after the text is fully set up and
        // before the animation is added.
        art.gameObject.AddComponent<SpriteCaption>().Set(art, words);
        art.gameObject.AddComponent<CanvasGroup>().alpha = 0f;
        // Once played, the art stands fully visible for 0.7 s and then fades to 0 in 0.5 s, 1.2 s
        // in all. With autoPlay off and alpha 0 nothing shows until the code plays it.
        var show = art.gameObject.AddComponent<TweenAnimation>();
        show.animationType = TweenAnimationType.Fade;
        show.isFrom = true;
        show.endValueFloat = 1f;
        show.duration = 0.5f;
        show.delay = 0.7f;
        show.autoPlay = false;
        return (art, show);
    }

    private static (GameObject, ParticleSystem) FlyHeart(RectTransform root)
    {
        var heart = UiParts.Add<Image>("FlyAddLife", root, new Vector2(80f, 80f));
        heart.sprite = Shapes.Named(Shapes.HeartName);
        heart.color = new Color(1f, 0.3f, 0.4f, 1f);
        var trail = new GameObject("Particle_FlyAddLife");
        // Hung under the heart, so the emitter travels with it without being moved separately.
        trail.transform.SetParent(heart.transform, false);
        var particles = trail.AddComponent<ParticleSystem>();
        var main = particles.main;
        main.loop = true;
        // Showing the heart does not start the trail; the code has to play the particle system
        // itself, which is why it is returned next to the object. As it loops, it also has to be
        // stopped or hidden.
        main.playOnAwake = false;
        main.startColor = new Color(1f, 0.6f, 0.7f, 1f);
        heart.gameObject.SetActive(false);
        return (heart.gameObject, particles);
    }

    // ---- countdown ----------------------------------------------------------------------------------------------

    private static InGame_RestartCount Countdown(RectTransform root)
    {
        var box = UiParts.Rect("RestartCount", root);
        var count = box.gameObject.AddComponent<InGame_RestartCount>();
        // Faces, handler names and the component's two arrays are matched by index: face i reports
        // its end to ends[i] and is stored in slot i. The component brings the arrays along, and
        // they need room for three entries. A new face needs a handler at the same position.
        string[] faces = ["2", "1", "GO!"];
        string[] ends = [nameof(InGame_RestartCount.OnCompleteCount2), nameof(InGame_RestartCount.OnCompleteCount1), nameof(InGame_RestartCount.OnCompleteAniGo)];
        for (var i = 0; i < faces.Length; i++)
        {
            var text = Label("Count_" + i, box, new Vector2(600f, 300f), Middle, new Vector2(0f, 100f), 220);
            // Only the last face is a word and gets a term, the same one as the large Go text; the
            // digits stay as written.
            Caption(text, faces[i], i == faces.Length - 1 ? "InGame/Go" : null);
            var group = text.gameObject.AddComponent<CanvasGroup>();
            // The three faces lie on the same spot, so they all start transparent and the code
            // raises one at a time. At 0.7 s each, three faces played back to back take 2.1 s.
            group.alpha = 0f;
            var pop = text.gameObject.AddComponent<TweenAnimation>();
            pop.animationType = TweenAnimationType.Scale;
            pop.isFrom = true;
            pop.endValueV3 = new Vector3(2f, 2f, 1f);
            pop.duration = CountFaceSeconds;
            pop.autoPlay = false;
            pop.onComplete.AddListener(count, ends[i]);
            count._ani[i] = pop;
            count._canvasGroup[i] = group;
        }
        return count;
    }

    // ---- popups -------------------------------------------------------------------------------------------------

    internal static InGame_PopupPause PausePopup(RectTransform root)
    {
        var popup = Dialog("PopupPause", root, "PAUSE", "InGame/Pause", out var blind);
        var pause = popup.gameObject.AddComponent<InGame_PopupPause>();
        // The button over the dimmed area is handed to the popup, so a tap beside the frame can be
        // handled by it; the other dialogs here have no such button.
        pause.btnBlind = blind;
        var frame = popup.Find("Frame")!;
        // Taller than the other dialogs: the volume rows, two switches and two wide buttons need the room.
        ((RectTransform)frame).sizeDelta = new Vector2(860f, 1000f);
        pause.btnClose = Button("Button_Close", frame, new Vector2(110f, 110f), TopRight, new Vector2(-70f, -70f), "X");
        Caption(Label("Text_Bgm", frame, new Vector2(300f, 70f), Top, new Vector2(-230f, -230f), 44), "MUSIC", "InGame/Music");
        pause.bgmBar = VolumeSlider("Slider_Bgm", frame, new Vector2(130f, -230f));
        Caption(Label("Text_Effect", frame, new Vector2(300f, 70f), Top, new Vector2(-230f, -340f), 44), "SOUND", "InGame/Sound");
        pause.effectBar = VolumeSlider("Slider_Effect", frame, new Vector2(130f, -340f));
        pause.btnVibrate = Button("Button_Vibrate", frame, new Vector2(400f, 100f), Top, new Vector2(0f, -460f), "VIBRATION", "InGame/Vibration");
        var on = Picture("Image_VibrateOn", pause.btnVibrate.transform, new Vector2(60f, 60f), Right, new Vector2(-50f, 0f), new Color(0.4f, 1f, 0.4f, 1f));
        pause.vibrateOnObj = on.gameObject;
        // The caption keeps to the left of the check mark.
        var vibrateCaption = (RectTransform)pause.btnVibrate.transform.Find("Text")!;
        // Narrows the caption that Button made as a child named "Text". At 290 wide and centred at
        // -45 it covers -190 to 100 of the button, while the 60-wide check mark covers 120 to 180,
        // leaving 20 between them.
        vibrateCaption.sizeDelta = new Vector2(290f, 90f);
        vibrateCaption.anchoredPosition = new Vector2(-45f, 0f);
        var inGame = UiParts.Rect("ForInGame", frame);
        // The popup serves two places: this group holds the buttons for a running game and starts
        // shown, the "ForTitle" group holds the version text and starts hidden. Whatever belongs
        // to both, such as the tutorial button and the sliders, is parented to the frame directly.
        pause.forInGameObj = inGame.gameObject;
        // Measured from the bottom, resume covers 180 to 310 and quit 30 to 160. The tutorial
        // button's lower edge is 620 below the top of the 1000-tall frame, which is 380 above its
        // bottom, so the groups stay 70 apart.
        pause.btnResumeGame = Button("Button_ResumeGame", inGame, new Vector2(500f, 130f), Bottom, new Vector2(0f, 245f), "RESUME", "InGame/Resume");
        pause.btnQuit = Button("Button_Quit", inGame, new Vector2(500f, 130f), Bottom, new Vector2(0f, 95f), "QUIT", "InGame/Quit");
        pause.btnTutorial = Button("Button_Tutorial", frame, new Vector2(400f, 90f), Top, new Vector2(0f, -575f), "TUTORIAL", "Option/Tutorial");
        var forTitle = UiParts.Rect("ForTitle", frame);
        forTitle.gameObject.SetActive(false);
        pause.forTitleObj = forTitle.gameObject;
        pause.textVersion = Label("Text_Version", forTitle, new Vector2(600f, 60f), Bottom, new Vector2(0f, 80f), 32);
        var cheat = UiParts.Rect("CheatObj", frame);
        string[] handlers =
        [
            nameof(InGame_PopupPause.OnBtnGameModeStage), nameof(InGame_PopupPause.OnBtnGameModeInfinity), nameof(InGame_PopupPause.OnBtnNextMap),
            nameof(InGame_PopupPause.OnBtnPrevMap), nameof(InGame_PopupPause.OnBtnDeltaTimeUse), nameof(InGame_PopupPause.OnBtnDeltaTimeAdd),
            nameof(InGame_PopupPause.OnBtnDeltaTimeSub),
        ];
        // Matched by index with the handlers above; inserting into one list only would put
        // captions on the wrong buttons.
        string[] captions = ["Stage", "Infinity", "Next map", "Prev map", "DeltaTime", "+0.001", "-0.001"];
        for (var i = 0; i < handlers.Length; i++)
        {
            // Fills rows of three from the left: the remainder gives the column at -260, 0 or 260,
            // the quotient the row, each 80 lower. Index 4 lands in the middle of the second row,
            // at (0, -200).
            var at = new Vector2(-260f + 260f * (i % 3), -120f - 80f * (i / 3));
            Button("Button_" + handlers[i], cheat, new Vector2(240f, 70f), Top, at, captions[i]).onClick.AddPersistentCall(PersistentCall.Void(pause, handlers[i]));
        }
        cheat.gameObject.SetActive(false);
        pause.cheatObj = cheat.gameObject;
        popup.gameObject.SetActive(false);
        return pause;
    }

    private static Slider VolumeSlider(string name, Transform parent, Vector2 at)
    {
        var box = Box(name, parent, new Vector2(420f, 40f), Top, at);
        box.gameObject.AddComponent<Image>().color = Panel;
        var fill = UiParts.Add<Image>("Fill", box);
        fill.color = new Color(0.3f, 0.8f, 1f, 1f);
        var slider = box.gameObject.AddComponent<Slider>();
        slider.fillRect = fill.rectTransform;
        slider.minValue = 0f;
        slider.maxValue = 1f;
        // Set after the range, so that 1 is judged against the right limits, and without
        // notifying, so that building the popup does not count as the player changing the volume.
        slider.SetValueWithoutNotify(1f);
        return slider;
    }

    /// <summary>Seconds of each score line's entry; the lines follow one another by <see cref="ResultLineStep"/>.</summary>
    public const float ResultLineSeconds = 0.3f;

    /// <summary>
    /// Shorter than a line's entry, so neighbours overlap. Line i starts at 0.25 × (i + 1) s: the
    /// first runs from 0.25 to 0.55 s, the second from 0.5 to 0.8 s, and the fifth from 1.25 to
    /// 1.55 s.
    /// </summary>
    public const float ResultLineStep = 0.25f;

    /// <summary>
    /// Pitch of the rows, not their height: a row is 64 tall, which leaves 12 between two of them.
    /// The list's height and position are derived from it as well.
    /// </summary>
    private const float ResultLineHeight = 76f;

    /// <summary>The leaderboards the result posts to: the highest cleared stage, all stars, all best scores.</summary>
    public static readonly string[] LeaderBoards = ["leaderboard_last_stage", "leaderboard_total_stars", "leaderboard_total_score"];

    /// <summary>
    /// The result popup: the stage layout (stage title, five score lines that slide in one after the other and
    /// add themselves to the total as they arrive, three stars, the lost-lives count, the total, the best score,
    /// the new-record mark, submit, and the stop, retry and next buttons, hidden), the endless layout and the
    /// older stage layout, both hidden.
    /// </summary>
    private static InGame_PopupResult ResultPopup(RectTransform root)
    {
        var popup = Dialog("PopupResult", root, "STAGE CLEAR", "InGame/StageClear");
        var result = popup.gameObject.AddComponent<InGame_PopupResult>();
        // The three ids are taken by position, so the order of LeaderBoards decides which score
        // goes to which board.
        result.leaderBoardIdLastStage = LeaderBoards[0];
        result.leaderBoardIdTotalStars = LeaderBoards[1];
        result.leaderBoardIdTotalScore = LeaderBoards[2];
        var frame = (RectTransform)popup.Find("Frame")!;
        // Room for the five lines, the total and the best score, with the submit button clear of the border.
        frame.sizeDelta = new Vector2(860f, 1120f);

        var older = UiParts.Rect("StageModeObj", frame);
        older.gameObject.SetActive(false);
        result.stageModeObj = older.gameObject;

        var stage = UiParts.Rect("SkillzModeObj", frame);
        // The one layout left active of the three that share the frame; showing another means
        // hiding this one.
        result.skillzModeObj = stage.gameObject;
        result.textStage = Label("Text_Stage", stage, new Vector2(700f, 80f), Top, new Vector2(0f, -180f), 56);

        (string Caption, string Term, string Value, string Score, string Handler)[] lines =
        [
            ("TIME", "InGame/Time", "Text_SkillzTimeValue", "Text_SkillzTimeScore", nameof(InGame_PopupResult.OnCompleteTimeAni)),
            ("BEST COMBO", "InGame/BestCombo", "Text_SkillzBestComboCount", "Text_SkillzBestComboScore", nameof(InGame_PopupResult.OnCompleteBestComboAni)),
            ("LIFE", "InGame/Life", "Text_SkillzLifeCount", "Text_SkillzLifeScore", nameof(InGame_PopupResult.OnCompleteLifeAni)),
            ("STARS", "InGame/Stars", "", "", nameof(InGame_PopupResult.OnCompleteStarsAni)),
            ("PLAY", "InGame/Play", "", "Text_SkillzComboScore", nameof(InGame_PopupResult.OnCompleteComboAni)),
        ];
        // The lines slide in from the frame's right edge: outside it they are not drawn.
        var list = Box("ScoreLines", stage, new Vector2(800f, 5 * ResultLineHeight), Top, new Vector2(0f, -260f - 2.5f * ResultLineHeight));
        // Cuts off whatever lies outside the list. The list is 5 × 76 = 380 tall and placed half
        // of that under 260, so it covers 260 to 640 below the frame's top. The 5 and the 2.5
        // stand for the number of lines and have to change with it.
        list.gameObject.AddComponent<RectMask2D>();
        var anis = new TweenAnimation?[lines.Length];
        for (var i = 0; i < lines.Length; i++)
        {
            var (caption, term, value, score, handler) = lines[i];
            // Half a pitch plus whole pitches puts each row in the middle of its band: -38 for the
            // first, -342 for the fifth, within the list's 380.
            var row = Box("ScoreLine_" + i, list, new Vector2(760f, 64f), Top, new Vector2(0f, -ResultLineHeight * (i + 0.5f)));
            Caption(Label("Text_Caption", row, new Vector2(280f, 60f), Left, new Vector2(140f, 0f), 36), caption, term).alignment = TextAnchor.MiddleLeft;
            // An empty name in the table means the line has no such column: the stars line puts
            // its own pictures and count there instead, and the play line has only a score.
            if (value.Length > 0) Label(value, row, new Vector2(200f, 60f), Middle, new Vector2(40f, 0f), 36);
            if (score.Length > 0) Label(score, row, new Vector2(220f, 60f), Right, new Vector2(-110f, 0f), 36).alignment = TextAnchor.MiddleRight;
            var slide = row.gameObject.AddComponent<TweenAnimation>();
            slide.animationType = TweenAnimationType.LocalMove;
            slide.isFrom = true;
            // Relative, so the 800 is added to the row's own place and one value serves all rows.
            // As the list is 800 wide, a row starts wholly outside the mask and is unseen until it
            // moves in.
            slide.isRelative = true;
            slide.endValueV3 = new Vector3(800f, 0f, 0f);
            slide.duration = ResultLineSeconds;
            slide.delay = ResultLineStep * (i + 1);
            // The arrival of a line is what triggers its handler on the popup, so each line needs
            // its own, and a slide that is never finished never reports.
            slide.onComplete.AddListener(result, handler);
            anis[i] = slide;
        }
        result.scoreListAni = anis;

        var stars = new Image?[3];
        var knocks = new TweenAnimation?[3];
        // Finds the stars row by its index in the table above. Reordering the lines without
        // changing this name would put the stars into another line.
        var starsLine = list.Find("ScoreLine_3")!;
        // The stars stand 66 apart at -26, 40 and 106, so the middle one is on the value column's
        // centre of 40. Star i and its animation share an index in the two arrays.
        for (var i = 0; i < stars.Length; i++)
        {
            // In the stars line, where the value column is, so they come in with it.
            var star = Picture("Image_Star_" + i, starsLine, new Vector2(60f, 60f), Middle, new Vector2(-26f + 66f * i, 0f), new Color(1f, 0.85f, 0.2f, 1f));
            star.sprite = Shapes.Named(Shapes.StarName);
            var knock = star.gameObject.AddComponent<TweenAnimation>();
            knock.animationType = TweenAnimationType.Scale;
            // No isFrom here: the star shrinks from its present size to nothing and stays at 0
            // afterwards, so bringing it back needs its scale reset. It plays only when told to.
            knock.endValueV3 = Vector3.zero;
            knock.duration = 0.3f;
            knock.autoPlay = false;
            stars[i] = star;
            knocks[i] = knock;
        }
        result.imageStar = stars;
        result.starAni = knocks;
        var effect = UiParts.Rect("StarEffect", starsLine, new Vector2(260f, 80f));
        effect.anchoredPosition = new Vector2(40f, 0f);
        effect.gameObject.AddComponent<ParticleSystem>();
        // Kept inactive so that the burst does not run when the popup is built; it is centred on
        // the three stars, at the same 40.
        effect.gameObject.SetActive(false);
        result.starEffectObj = effect.gameObject;
        // In the score column, in its type, as the other lines' figures.
        result.textLoseLifeCount = Label("Text_LoseLifeCount", starsLine, new Vector2(220f, 60f), Right, new Vector2(-110f, 0f), 36);
        result.textLoseLifeCount.alignment = TextAnchor.MiddleRight;
        // A pop out and back when a life's star is knocked out. Not a tween from a larger scale: that would hold the
        // figure large from the start, and "0" never plays it.
        var pop = result.textLoseLifeCount.gameObject.AddComponent<TweenAnimation>();
        pop.animationType = TweenAnimationType.Scale;
        pop.endValueV3 = new Vector3(1.3f, 1.3f, 1f);
        pop.duration = 0.15f;
        // Two yoyo loops are one way out and one way back: 0.15 s up to 1.3 and 0.15 s down to 1.
        // An odd number would leave the figure enlarged.
        pop.loops = 2;
        pop.loopType = LoopType.Yoyo;
        pop.autoPlay = false;
        result.loseLifeCountAni = pop;

        // The rows from here on are measured from the frame's top: record 672 to 728, total 750 to
        // 830, best 840 to 900. The submit button reaches 170 above the bottom of the 1120-tall
        // frame, so it begins at 950. Growing the list beyond 640 means moving them all.
        var record = Label("Text_NewRecord", stage, new Vector2(400f, 56f), Top, new Vector2(0f, -700f), 40);
        Caption(record, "NEW RECORD!", "InGame/NewRecord");
        record.color = new Color(1f, 0.85f, 0.2f, 1f);
        record.gameObject.SetActive(false);
        result.newRecordObj = record.gameObject;
        Caption(Label("Text_TotalCaption", stage, new Vector2(320f, 80f), Top, new Vector2(-200f, -790f), 48), "TOTAL", "InGame/Total");
        // Not assigned to the popup, like the value and score labels of the lines, so its object
        // name must be kept.
        Label("Text_SkillzTotalScore", stage, new Vector2(380f, 80f), Top, new Vector2(170f, -790f), 60);
        Caption(Label("Text_BestCaption", stage, new Vector2(320f, 60f), Top, new Vector2(-200f, -870f), 36), "BEST", "InGame/Best");
        result.textBestScore = Label("Text_BestScore", stage, new Vector2(380f, 60f), Top, new Vector2(170f, -870f), 36);
        result.btnSubmitScore = Button("Button_SubmitScore", stage, new Vector2(420f, 120f), Bottom, new Vector2(0f, 110f), "OK", "Common/Common_Ok");
        // These three share the submit button's row: submit covers -210 to 210, while they cover
        // -390 to -150, -120 to 120 and 150 to 390. They start hidden for that reason, and submit
        // has to go before they are shown.
        var stop = Button("Button_ResultStopGame", stage, new Vector2(240f, 100f), Bottom, new Vector2(-270f, 110f), "TITLE", "InGame/Title");
        var retry = Button("Button_ResultRetry", stage, new Vector2(240f, 100f), Bottom, new Vector2(0f, 110f), "RETRY", "InGame/Retry");
        retry.onClick.AddPersistentListener(result, nameof(InGame_PopupResult.BtnRetry));
        var next = Button("Button_ResultNextMap", stage, new Vector2(240f, 100f), Bottom, new Vector2(270f, 110f), "NEXT", "InGame/Next");
        next.onClick.AddPersistentListener(result, nameof(InGame_PopupResult.BtnNextMap));
        foreach (var b in new[] { stop, retry, next }) b.gameObject.SetActive(false);

        var endless = UiParts.Rect("InfinityModeObj", frame);
        // These labels are created from their names alone and kept in no field, so the strings
        // must stay as they are. They are stacked 70 apart, from 220 to 570 below the frame's top.
        string[] endlessLabels = ["Text_PlayDistance", "Text_InfinityBestComboCount", "Text_DistanceScore", "Text_InfinityBestComboScore", "Text_InfinityPlayScore", "Text_InfinityTotalScore"];
        for (var i = 0; i < endlessLabels.Length; i++)
            Label(endlessLabels[i], endless, new Vector2(700f, 60f), Top, new Vector2(0f, -220f - 70f * i), 40);
        var endlessStop = Button("Button_InfinityResultStopGame", endless, new Vector2(300f, 110f), Bottom, new Vector2(-170f, 90f), "TITLE", "InGame/Title");
        var endlessRetry = Button("Button_InfinityResultRetry", endless, new Vector2(300f, 110f), Bottom, new Vector2(170f, 90f), "RETRY", "InGame/Retry");
        endlessRetry.onClick.AddPersistentListener(result, nameof(InGame_PopupResult.BtnRetry));
        endlessStop.gameObject.SetActive(false);
        endlessRetry.gameObject.SetActive(false);
        endless.gameObject.SetActive(false);
        result.infinityModeObj = endless.gameObject;

        // Hidden last, once the whole tree is built and every reference is set, as with the other
        // popups.
        popup.gameObject.SetActive(false);
        return result;
    }

    private static Popup_Continue ContinuePopup(RectTransform root)
    {
        var popup = Dialog("PopupContinue", root, "CONTINUE?", "InGame/Continue");
        var offer = popup.gameObject.AddComponent<Popup_Continue>();
        // The two reasons lie on the same spot and are both active as built, so the popup has to
        // hide one of them before it shows. They hang from the popup and not the frame; being
        // added after the frame, they are drawn over it.
        var timeOver = Label("Text_TimeOver", popup, new Vector2(800f, 120f), Middle, new Vector2(0f, 120f), 64);
        Caption(timeOver, "TIME OVER", "InGame/TimeOver");
        var lifeOver = Label("Text_LifeOver", popup, new Vector2(800f, 120f), Middle, new Vector2(0f, 120f), 64);
        Caption(lifeOver, "NO LIFE LEFT", "InGame/NoLifeLeft");
        offer.timeOverObj = timeOver.gameObject;
        offer.lifeOverObj = lifeOver.gameObject;
        offer.btnOk = Button("Button_Ok", popup, new Vector2(400f, 130f), Middle, new Vector2(0f, -60f), "WATCH VIDEO", "InGame/WatchVideo");
        offer.btnCancel = Button("Button_Cancel", popup, new Vector2(400f, 130f), Middle, new Vector2(0f, -220f), "NO", "InGame/No");
        popup.gameObject.SetActive(false);
        return offer;
    }

    /// <summary>A dimmed screen with a frame; the dimming takes no taps of its own.</summary>
    private static RectTransform Dialog(string name, RectTransform root, string title, string term)
    {
        var popup = UiParts.Rect(name, root);
        popup.gameObject.AddComponent<Image>().color = DialogDim;
        return DialogFrame(popup, title, term);
    }

    /// <summary>A dialog whose dimming is a blind: a tap beside the frame reaches <paramref name="blind"/>.</summary>
    private static RectTransform Dialog(string name, RectTransform root, string title, string term, out Button blind)
    {
        var popup = UiParts.Rect(name, root);
        blind = UiParts.Blind(popup, DialogDim);
        return DialogFrame(popup, title, term);
    }

    private static readonly Color DialogDim = new(0f, 0f, 0f, 0.7f);

    /// <summary>
    /// Returns the popup, not the frame it adds, so callers that fill the frame look it up by the
    /// name "Frame". The title is anchored to the frame's top, which keeps it in place when a
    /// caller makes the frame taller afterwards.
    /// </summary>
    private static RectTransform DialogFrame(RectTransform popup, string title, string term)
    {
        var frame = Box("Frame", popup, new Vector2(860f, 900f), Middle, Vector2.zero);
        frame.gameObject.AddComponent<Image>().color = new Color(0.15f, 0.18f, 0.3f, 1f);
        Caption(Label("Text_Title", frame, new Vector2(800f, 120f), Top, new Vector2(0f, -90f), 72), title, term);
        return popup;
    }

    // ---- developer panel ----------------------------------------------------------------------------------------

    private static GameObject CheatPanel(RectTransform root, InGame_Ui ui)
    {
        var panel = Box("Cheat", root, new Vector2(1000f, 700f), Bottom, new Vector2(0f, 700f));
        panel.gameObject.AddComponent<Image>().color = Panel;
        ui.textCheatAccelMaxValue = Label("Text_CheatAccelMaxValue", panel, new Vector2(300f, 60f), TopLeft, new Vector2(170f, -40f), 36);
        ui.textCheatAccelNowValue = Label("Text_CheatAccelNowValue", panel, new Vector2(300f, 60f), TopLeft, new Vector2(500f, -40f), 36);
        // This label and the three DeltaTime ones below are stored nowhere and are known only by
        // their object names.
        Label("StageInfo", panel, new Vector2(960f, 220f), Bottom, new Vector2(0f, 120f), 26);
        Label("Text_DeltaTimeUse", panel, new Vector2(400f, 60f), TopRight, new Vector2(-220f, -40f), 30);
        Label("Text_DeltaTimeSub", panel, new Vector2(400f, 60f), TopRight, new Vector2(-220f, -100f), 30);
        Label("Text_DeltaTimeAdd", panel, new Vector2(400f, 60f), TopRight, new Vector2(-220f, -160f), 30);
        // Pairs of opposite buttons share one handler and differ only in the argument stored with
        // the call, such as 1 and -1 for hearts or 10 and -10 for seconds. The order matters: the
        // loop below treats the first two entries in a special way.
        var buttons = new (string Name, string Caption, PersistentCall Call)[]
        {
            ("Button_CheatNoDie", "", PersistentCall.Void(ui, nameof(InGame_Ui.OnBtnCheatNoDie))),
            ("Button_CheatTimeControll", "", PersistentCall.Void(ui, nameof(InGame_Ui.OnBtnCheatTimeControll))),
            ("Button_CheatHeartAdd", "+1 ♥", PersistentCall.WithArgument(ui, nameof(InGame_Ui.OnBtnCheatHeartAdd), 1)),
            ("Button_CheatHeartSub", "-1 ♥", PersistentCall.WithArgument(ui, nameof(InGame_Ui.OnBtnCheatHeartAdd), -1)),
            ("Button_CheatAddTime", "+10 s", PersistentCall.WithArgument(ui, nameof(InGame_Ui.OnBtnCheatAddTime), 10)),
            ("Button_CheatSubTime", "-10 s", PersistentCall.WithArgument(ui, nameof(InGame_Ui.OnBtnCheatAddTime), -10)),
            ("Button_CheatRemainTime", "5 s", PersistentCall.WithArgument(ui, nameof(InGame_Ui.OnBtnCheatRemainTime), 5)),
            ("Button_CheatMoveGoal", "Goal", PersistentCall.Void(ui, nameof(InGame_Ui.OnBtnCheatMoveGoal))),
            ("Button_CheatAccelMaxDown", "Max -", PersistentCall.Void(ui, nameof(InGame_Ui.OnBtnCheatAccelMaxValueDown))),
            ("Button_CheatAccelMaxUp", "Max +", PersistentCall.Void(ui, nameof(InGame_Ui.OnBtnCheatAccelMaxValueUp))),
        };
        for (var i = 0; i < buttons.Length; i++)
        {
            var (name, caption, call) = buttons[i];
            // Three columns at -330, 0 and 330, rows 80 apart starting at 200. The tenth button,
            // index 9, begins the fourth row at (-330, -40).
            var at = new Vector2(-330f + 330f * (i % 3), 200f - 80f * (i / 3));
            var button = Button(name, panel, new Vector2(300f, 70f), Middle, at, caption);
            button.onClick.AddPersistentCall(call);
            // The first two entries have an empty caption, so Button gives them no text of its
            // own. They get a named label instead, left without text here, for other code to fill
            // in.
            if (i == 0) Label("Text_CheatNoDie", button.transform, new Vector2(280f, 60f), Middle, Vector2.zero, 34);
            if (i == 1) Label("Text_CheatTimeControll", button.transform, new Vector2(280f, 60f), Middle, Vector2.zero, 34);
        }
        panel.gameObject.SetActive(false);
        return panel.gameObject;
    }

    // ---- the add-time label -------------------------------------------------------------------------------------

    /// <summary>
    /// A gain ("+10 seconds", green) or a loss (red), each look under an animation holder that stays active, so
    /// the loss animation runs and returns the label to its pool also when neither look shows. The animations
    /// play by themselves when first built, as the screen plays a label right after its first spawn.
    /// </summary>
    public static GameObject BuildAddTimeInfo()
    {
        var root = UiParts.Rect("AddTimeInfo", null, new Vector2(300f, 80f));
        var label = root.gameObject.AddComponent<InGame_AddTime>();
        // Each call makes a holder with its animation and gives back the look beneath it. The
        // texts are added to the looks further down, so they rise with them, and hiding a look
        // does not stop the holder's animation.
        label.addTimeAni = Rise(root, "AddTimeAni", label, out var add);
        label.subTimeAni = Rise(root, "SubTimeAni", label, out var sub);
        label.addTimeObj = add.gameObject;
        label.subTimeObj = sub.gameObject;
        label.textAddTimeInfo = Label("Text_AddTimeInfo", add, new Vector2(300f, 80f), Middle, Vector2.zero, 54);
        label.textAddTimeInfo.color = new Color(0.4f, 1f, 0.4f, 1f);
        label.textSubTimeInfo = Label("Text_SubTimeInfo", sub, new Vector2(300f, 80f), Middle, Vector2.zero, 54);
        label.textSubTimeInfo.color = new Color(1f, 0.35f, 0.35f, 1f);
        return root.gameObject;
    }

    /// <summary>
    /// The holder's name also decides the look's name: "AddTimeAni" gives "AddTime", any other
    /// gives "SubTime". Both animations report to the same method on the label, which therefore
    /// can't tell from the call which one has ended.
    /// </summary>
    private static TweenAnimation Rise(RectTransform root, string name, InGame_AddTime owner, out RectTransform look)
    {
        var holder = UiParts.Rect(name, root);
        look = UiParts.Rect(name == "AddTimeAni" ? "AddTime" : "SubTime", holder);
        var up = holder.gameObject.AddComponent<TweenAnimation>();
        up.animationType = TweenAnimationType.LocalMove;
        // The component sits on the holder but moves the look. Without the target the holder
        // itself would move, and putting the component on the look would stop the animation
        // whenever the look is hidden.
        up.target = look;
        // A plain move to 70 above the holder's centre in 1 s. The look remains up there, so a
        // label taken from the pool again has to be put back before it rises anew.
        up.endValueV3 = new Vector3(0f, 70f, 0f);
        up.duration = 1f;
        up.onComplete.AddListener(owner, nameof(InGame_AddTime.OnCompleteAni));
        return up;
    }

    // ---- helpers ------------------------------------------------------------------------------------------------

    private static readonly Vector2 Top = new(0.5f, 1f);
    /// <summary>
    /// Anchors are fractions of the parent, with (0, 0) at its lower left corner. Offsets are
    /// measured from the anchor, so staying inside the parent takes a negative y from the top and a
    /// negative x from the right.
    /// </summary>
    private static readonly Vector2 Bottom = new(0.5f, 0f);
    private static readonly Vector2 Middle = new(0.5f, 0.5f);
    private static readonly Vector2 Left = new(0f, 0.5f);
    private static readonly Vector2 Right = new(1f, 0.5f);
    private static readonly Vector2 TopLeft = new(0f, 1f);
    private static readonly Vector2 TopRight = new(1f, 1f);
    private static readonly Vector2 BottomLeft = new(0f, 0f);

    /// <summary>
    /// The house-ad strip along the bottom edge: one button over the whole strip, wired to the component (which
    /// adds its click when it wakes). The screens keep it hidden.
    /// </summary>
    internal static TorvaneBandAds HouseAdStrip(Transform root)
    {
        // Centred 80 above the bottom edge at a height of 160, the strip covers 0 to 160 and sits
        // flush with the edge.
        var strip = Box("TorvaneBandAds", root, new Vector2(1080f, 160f), Bottom, new Vector2(0f, 80f));
        var button = Button("Button_Ads", strip, new Vector2(1080f, 160f), Middle, Vector2.zero, "");
        var band = strip.gameObject.AddComponent<TorvaneBandAds>();
        // Has to be set before the component wakes, because that is when it adds its click to this
        // button. The empty caption above means the button has no text child.
        band.btnAds = button;
        return band;
    }

    /// <summary>
    /// Base of all fixed-size elements. Setting both anchors to one point keeps the size as given
    /// whatever the parent's size is, and makes the position an offset from that point; with two
    /// different anchors the size would stretch with the parent.
    /// </summary>
    internal static RectTransform Box(string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 at)
    {
        var rt = UiParts.Rect(name, parent, size);
        rt.anchorMin = rt.anchorMax = anchor;
        rt.anchoredPosition = at;
        return rt;
    }

    /// <summary>
    /// Ignores taps, so a text lying over a button or slider does not swallow the touch meant for
    /// it. The text itself is empty until Caption or other code fills it.
    /// </summary>
    internal static Text Label(string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 at, int fontSize)
    {
        var text = Box(name, parent, size, anchor, at).gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.color = Ink;
        text.alignment = TextAnchor.MiddleCenter;
        text.raycastTarget = false;
        return text;
    }

    /// <summary>
    /// Ignores taps like Label does, as pictures also lie on top of buttons; the vibration check
    /// mark is one. A sprite, where wanted, is set by the caller.
    /// </summary>
    internal static Image Picture(string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 at, Color color)
    {
        var image = Box(name, parent, size, anchor, at).gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        return image;
    }

    /// <summary>
    /// The image keeps its tap handling, unlike Label and Picture, because it is the button's hit
    /// area as well as its tinted graphic. Returns the button without any click attached.
    /// </summary>
    internal static Button Button(string name, Transform parent, Vector2 size, Vector2 anchor, Vector2 at, string caption, string? term = null)
    {
        var box = Box(name, parent, size, anchor, at);
        var image = box.gameObject.AddComponent<Image>();
        image.color = new Color(0.25f, 0.45f, 0.85f, 1f);
        var button = box.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        // The caption is inset by 20 and 10, so a 400 × 100 button gets a 380 × 90 text. With an
        // empty caption there is no child "Text", and a caller that looks it up would find
        // nothing.
        if (caption.Length > 0) Caption(Label("Text", box, size - new Vector2(20f, 10f), Middle, Vector2.zero, 44), caption, term);
        return button;
    }

    /// <summary>A caption as built, and the text table's term that replaces it in the current language.</summary>
    private static Text Caption(Text label, string text, string? term)
    {
        // The literal goes in first and stays when the term is null, as with "X" or the
        // countdown's digits. The label is returned so that a caller can go on setting it in the
        // same expression.
        label.text = text;
        if (term != null) UiParts.Term(label, term);
        return label;
    }
}
