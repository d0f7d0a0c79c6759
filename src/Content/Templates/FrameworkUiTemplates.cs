/*
 * Builds the object trees of the shared popups and covers in code and registers one builder per
 * resource path. Each builder makes a parentless root, adds a popup component where there is one,
 * creates the children and returns the root's game object. Parts reach a popup in two ways: most
 * builders fill its fields directly, while MessageLayout sets no fields and relies on object names
 * and on handlers bound by method name. The tutorial's three pictures are drawn from plain
 * rectangles, named shapes and text glyphs. Private helpers at the end make the panels, labels,
 * captioned buttons and the spinner.
 */
using Engine;
using Game.Framework.Ui;
using Game.Screens;

namespace Content.Templates;

/// <summary>
/// The "Ui" pool's shared popups, touch blocker and loading overlay ("Prefabs/Ui/..."), laid out on the
/// 1080 x 1920 reference screen with the object names the popups look up.
/// </summary>
public static class FrameworkUiTemplates
{
    public const string Folder = "Prefabs/Ui/";

    private static readonly Color BlindColor = new(0f, 0f, 0f, 0.6f);
    private static readonly Color PanelColor = new(0.14f, 0.17f, 0.27f, 1f);
    private static readonly Color OkColor = new(0.2f, 0.65f, 0.95f, 1f);
    private static readonly Color CancelColor = new(0.45f, 0.48f, 0.55f, 1f);
    /// <summary>
    /// CaptionButton gives this size to each button it makes, so changing it affects all the popups
    /// with such buttons.
    /// </summary>
    private static readonly Vector2 ButtonSize = new(260f, 110f);
    /// <summary>
    /// Suits the 560 and 620 high panels, where a button spans -245 to -135. Taller or shorter
    /// panels pass their own height.
    /// </summary>
    private const float ButtonY = -190f;

    /// <summary>
    /// The last part of each path is the key by which a template is requested, so a renamed path
    /// must be changed at the requesting side too.
    /// </summary>
    public static void Register(EngineContext engine)
    {
        var r = engine.Resources;
        r.RegisterTemplate(Folder + "Popup_Common", BuildCommon);
        r.RegisterTemplate(Folder + "Popup", BuildBasePopup);
        r.RegisterTemplate(Folder + "Popup_BandNotice", BuildBandNotice);
        r.RegisterTemplate(Folder + "Popup_Loading", BuildPopupLoading);
        r.RegisterTemplate(Folder + "Popup_Tutorial", BuildTutorial);
        r.RegisterTemplate(Folder + "Popup_ExitGame", BuildExitGame);
        r.RegisterTemplate(Folder + "Popup_ScrollInfo", BuildScrollInfo);
        r.RegisterTemplate(Folder + "Popup_Review", BuildReview);
        r.RegisterTemplate(Folder + "BlockTouchTransparency", BuildBlocker);
        r.RegisterTemplate(Folder + "Loading", BuildLoading);
    }

    /// <summary>The message box: a blind that closes it, a panel with the text and the two buttons.</summary>
    public static GameObject BuildCommon()
    {
        var root = UiParts.Rect("Popup_Common", null);
        var popup = root.gameObject.AddComponent<Popup_Common>();
        popup.btnBlind = UiParts.Blind(root, BlindColor);
        var panel = Panel(root, new Vector2(860f, 560f));
        // Spans -110 to 190, which ends 25 above the buttons. The text is empty until the popup
        // fills it.
        popup.textInfo = Label("Text_Info", panel, new Vector2(760f, 300f), 0f, 40f, "");
        // Centres at -160 and 160 with a width of 260 leave 60 between the two buttons. They are
        // stored in fields, and no press handler is attached here.
        popup.btnCancel = CaptionButton("Button_Cancel", panel, new Vector2(-160f, ButtonY), CancelColor, "Common/Common_Cancel", "Cancel");
        popup.btnOk = CaptionButton("Button_Ok", panel, new Vector2(160f, ButtonY), OkColor, "Common/Common_Ok", "OK");
        return root.gameObject;
    }

    /// <summary>
    /// "Popup": the generic message popup. Its blind and its background button are centred, so that sizing them
    /// to the root covers it; the background button (shown without other buttons) closes the popup.
    /// </summary>
    public static GameObject BuildBasePopup()
    {
        var root = UiParts.Rect("Popup", null);
        var popup = root.gameObject.AddComponent<BasePopup>();
        // The two strings are names of methods on the popup, which the compiler does not check;
        // renaming those methods means changing the strings here and in BuildScrollInfo.
        MessageLayout(root, popup, "BtnOk", "BtnCancel", scrolling: false);
        return root.gameObject;
    }

    /// <summary>
    /// The message popup for long texts: the same parts and names as "Popup", but with a taller
    /// panel and the text inside a scroll view.
    /// </summary>
    public static GameObject BuildScrollInfo()
    {
        var root = UiParts.Rect("Popup_ScrollInfo", null);
        var popup = root.gameObject.AddComponent<Popup_ScrollInfo>();
        MessageLayout(root, popup, "BtnOk", "BtnCancel", scrolling: true);
        return root.gameObject;
    }

    /// <summary>The notice strip near the top: it slides down, holds, fades out and then returns itself to the pool.</summary>
    public static GameObject BuildBandNotice()
    {
        var root = UiParts.Rect("Popup_BandNotice", null);
        var popup = root.gameObject.AddComponent<Popup_BandNotice>();
        var band = UiParts.Rect("Band", root, new Vector2(1080f, 140f));
        // Hung from the middle of the top edge, so the strip keeps its distance from the top on
        // screens of other heights. Its centre rests 220 below that edge.
        band.anchorMin = band.anchorMax = new Vector2(0.5f, 1f);
        band.anchoredPosition = new Vector2(0f, -220f);
        var strip = band.gameObject.AddComponent<Image>();
        strip.color = new Color(0f, 0f, 0f, 0.75f);
        // Neither the strip nor its label takes touches, so the screen beneath stays usable while
        // the notice is shown.
        strip.raycastTarget = false;
        // Fading the group takes the strip and its text together.
        var group = band.gameObject.AddComponent<CanvasGroup>();
        popup.textInfo = Label("Text_Info", band, new Vector2(1000f, 120f), 0f, 0f, "");
        var slide = root.gameObject.AddComponent<TweenAnimation>();
        slide.animationType = TweenAnimationType.LocalMove;
        slide.target = band;
        // With isFrom and isRelative this is the starting offset, not the goal: the band begins
        // 200 above its place, at -20, and comes down to -220 in 0.35 seconds.
        slide.endValueV3 = new Vector3(0f, 200f, 0f);
        slide.isFrom = true;
        slide.isRelative = true;
        slide.duration = 0.35f;
        slide.isIndependentUpdate = true;
        var fade = root.gameObject.AddComponent<TweenAnimation>();
        fade.animationType = TweenAnimationType.Fade;
        fade.target = group;
        fade.endValueFloat = 0f;
        // Counted from the fade's own start. If both tweens start together, the band rests from
        // 0.35 to 2.5 seconds and is gone at 2.9.
        fade.delay = 2.5f;
        fade.duration = 0.4f;
        fade.isIndependentUpdate = true;
        // The end of the fade is what calls the popup back; without this binding the faded notice
        // would never be told that it has finished.
        fade.onComplete.AddListener(popup, nameof(Popup_BandNotice.OnCompleteAni));
        // Only the slide is handed to the popup; the fade is reached through its component on the
        // same root.
        popup.ani = slide;
        return root.gameObject;
    }

    /// <summary>The loading cover: a blind that swallows touches and a spinning image.</summary>
    public static GameObject BuildPopupLoading()
    {
        var root = UiParts.Rect("Popup_Loading", null);
        var popup = root.gameObject.AddComponent<Popup_Loading>();
        // The image keeps its default ray casting, and that is what stops touches from reaching
        // the screen behind.
        root.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.5f);
        popup.imageLoading = SpinningImage(root);
        return root.gameObject;
    }

    /// <summary>The three-page tutorial with one illustration per page.</summary>
    public static GameObject BuildTutorial()
    {
        var root = UiParts.Rect("Popup_Tutorial", null);
        var popup = root.gameObject.AddComponent<Popup_Tutorial>();
        root.gameObject.AddComponent<Image>().color = BlindColor;
        var panel = Panel(root, new Vector2(940f, 1400f));
        popup.textTitle = Label("Text_Title", panel, new Vector2(860f, 110f), 0f, 600f, "");
        popup.textTitle.fontSize = 56;
        // The order is the page order. All three pictures lie in the same place and are built
        // active, so the popup has to show one and hide the others. A further page means adding a
        // picture here and changing the "1/3" below.
        popup.tutorialObjs = [SteeringPicture(panel), BlocksPicture(panel), ShipPicture(panel)];
        popup.textTip = Label("Text_Tip", panel, new Vector2(860f, 220f), 0f, -420f, "");
        popup.textPage = Label("Text_Page", panel, new Vector2(200f, 70f), -300f, -610f, "1/3");
        // Has neither caption nor term, because its wording is left to the popup through textNext.
        popup.btnNext = CaptionButton("Button_Next", panel, new Vector2(240f, -610f), OkColor, "", "");
        // Finds the "Text" child made by CaptionButton, the only text under this button.
        popup.textNext = popup.btnNext.GetComponentInChildren<Text>();
        return root.gameObject;
    }

    // ---- the tutorial's pictures ----------------------------------------------------------------------------

    private static readonly Color PictureGround = new(0.09f, 0.11f, 0.2f, 1f);
    private static readonly Color KeyColor = new(0.86f, 0.88f, 0.93f, 1f);
    private static readonly Color KeyInk = new(0.12f, 0.14f, 0.22f, 1f);

    /// <summary>
    /// Makes the square ground of a tutorial picture, 760 on each side and raised by 110, so that
    /// it lies between the title and the tip. Positions inside it are measured from its centre and
    /// reach 380 each way.
    /// </summary>
    private static RectTransform Picture(string name, RectTransform panel)
    {
        var picture = UiParts.Rect(name, panel, new Vector2(760f, 760f));
        picture.anchoredPosition = new Vector2(0f, 110f);
        var ground = picture.gameObject.AddComponent<Image>();
        ground.color = PictureGround;
        ground.raycastTarget = false;
        return picture;
    }

    /// <summary>An image (a shape when one is named) at a point of the picture.</summary>
    private static Image Piece(string name, Transform parent, Vector2 size, Vector2 at, Color color, string? shape = null)
    {
        var rect = UiParts.Rect(name, parent, size);
        rect.anchoredPosition = at;
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        image.raycastTarget = false;
        // Without a sprite the image is drawn as a plain filled rectangle.
        if (shape != null) image.sprite = Shapes.Named(shape);
        return image;
    }

    /// <summary>A square with a glyph on it, turned by degrees counterclockwise: a key cap or a block's top.</summary>
    private static void Tile(string name, Transform parent, float size, Vector2 at, Color color, string glyph, Color ink, float turn = 0f)
    {
        var tile = Piece(name, parent, new Vector2(size, size), at, color);
        var mark = Label("Glyph", (RectTransform)tile.transform, new Vector2(size, size), 0f, 0f, glyph);
        // A single glyph gets 0.6 of the tile's size and a longer text 0.38, so that it fits
        // across: a 150 key gives 90, and "+10" on a 190 block gives 72.2, cut to 72.
        mark.fontSize = (int)(size * (glyph.Length > 1 ? 0.38f : 0.6f));
        mark.fontStyle = FontStyle.Bold;
        mark.color = ink;
        // Only the glyph turns; the tile under it stays upright.
        mark.rectTransform.localRotation = Quaternion.Euler(0f, 0f, turn);
    }

    // The sideways arrows are the up arrow turned: faces draw their own left and right arrows far smaller than up
    // and down (a narrow face squeezes them into its narrow advance).
    private const string Up = "↑", Down = "↓";
    /// <summary>
    /// Positive angles turn counterclockwise, so 90 makes the up arrow point left and -90 makes it
    /// point right.
    /// </summary>
    private const float LeftTurn = 90f, RightTurn = -90f;

    /// <summary>Steering: the arrow and WASD keys where the screen takes no touches, else the joystick.</summary>
    private static GameObject SteeringPicture(RectTransform panel)
    {
        var picture = Picture("Tutorial_0", panel);
        var keys = UiParts.Rect("Keys", picture);
        // Keys of 150 at steps of 170 leave gaps of 20, in the usual arrow-key shape with up above
        // down.
        Tile("Key_Up", keys, 150f, new Vector2(0f, 170f), KeyColor, Up, KeyInk);
        Tile("Key_Left", keys, 150f, new Vector2(-170f, 0f), KeyColor, Up, KeyInk, LeftTurn);
        Tile("Key_Down", keys, 150f, new Vector2(0f, 0f), KeyColor, Down, KeyInk);
        Tile("Key_Right", keys, 150f, new Vector2(170f, 0f), KeyColor, Up, KeyInk, RightTurn);
        string[] wasd = ["W", "A", "S", "D"];
        // Matches wasd by index: W stands above S, with A and D at its sides. Keys of 86 at steps
        // of 100 leave gaps of 14.
        Vector2[] at = [new(0f, -170f), new(-100f, -270f), new(0f, -270f), new(100f, -270f)];
        for (var i = 0; i < wasd.Length; i++) Tile("Key_" + wasd[i], keys, 86f, at[i], new Color(0.6f, 0.64f, 0.74f, 1f), wasd[i], KeyInk);
        var stick = UiParts.Rect("Joystick", picture);
        Piece("Ring", stick, new Vector2(460f, 460f), Vector2.zero, new Color(1f, 1f, 1f, 0.85f), Shapes.RingName);
        // Drawn off centre, as if pushed up and right. Its centre is about 127 from the ring's and
        // its radius is 95, so it reaches 222 and stays within the ring's 230.
        Piece("Knob", stick, new Vector2(190f, 190f), new Vector2(90f, 90f), new Color(0.62f, 0.76f, 1f, 1f), Shapes.CircleName);
        string[] arrows = [Up, Down, Up, Up];
        float[] turns = [0f, 0f, LeftTurn, RightTurn];
        // The three arrays are read together by index, in the order up, down, left, right. Index
        // 2, for example, is an up arrow turned by 90 at x -300. The hints reach 350 from the
        // centre, outside the ring but inside the picture.
        Vector2[] around = [new(0f, 300f), new(0f, -300f), new(-300f, 0f), new(300f, 0f)];
        for (var i = 0; i < arrows.Length; i++)
        {
            var hint = Label("Hint_" + i, stick, new Vector2(100f, 100f), around[i].x, around[i].y, arrows[i]);
            hint.fontSize = 72;
            hint.rectTransform.localRotation = Quaternion.Euler(0f, 0f, turns[i]);
        }
        // Both groups are built over each other in the same picture, and this component receives
        // them so that just one is shown.
        picture.gameObject.AddComponent<TouchVariant>().Set(touch: stick.gameObject, keys: keys.gameObject);
        return picture.gameObject;
    }

    /// <summary>The special blocks the tip names: arrows, speed, jump and time, and a bomb to avoid.</summary>
    private static GameObject BlocksPicture(RectTransform panel)
    {
        var picture = Picture("Tutorial_1", panel);
        var white = new Color(1f, 1f, 1f, 0.95f);
        // Three blocks of 190 at steps of 220 make the upper row with gaps of 30; the time block
        // and the bomb form the lower row.
        Tile("Block_Arrow", picture, 190f, new Vector2(-220f, 150f), new Color(0.25f, 0.5f, 0.9f, 1f), Up, white);
        Tile("Block_Speed", picture, 190f, new Vector2(0f, 150f), new Color(0.2f, 0.7f, 0.4f, 1f), "»", white);
        Tile("Block_Jump", picture, 190f, new Vector2(220f, 150f), new Color(0.6f, 0.35f, 0.85f, 1f), "⤒", white);
        Tile("Block_Time", picture, 190f, new Vector2(-110f, -110f), new Color(0.15f, 0.65f, 0.7f, 1f), "+10", white);
        // Made with Piece instead of Tile because its mark is drawn from shapes. Those shapes are
        // its children, so their positions are measured from this block's centre.
        var bomb = Piece("Block_Bomb", picture, new Vector2(190f, 190f), new Vector2(150f, -110f), new Color(0.32f, 0.3f, 0.3f, 1f));
        Piece("Bomb", bomb.transform, new Vector2(110f, 110f), new Vector2(0f, -10f), new Color(0.9f, 0.3f, 0.2f, 1f), Shapes.CircleName);
        Piece("Spark", bomb.transform, new Vector2(56f, 56f), new Vector2(45f, 50f), new Color(1f, 0.85f, 0.2f, 1f), Shapes.StarName);
        // Comes last so that it lies over the bomb and spark. The bar is 210 long, but at 45
        // degrees it reaches only about 79 each way, inside the block's 95.
        Piece("Cross", bomb.transform, new Vector2(210f, 14f), Vector2.zero, new Color(1f, 0.25f, 0.25f, 0.9f)).rectTransform.localRotation = Quaternion.Euler(0f, 0f, 45f);
        return picture.gameObject;
    }

    /// <summary>The robot's way over the blocks to the space ship at the goal.</summary>
    private static GameObject ShipPicture(RectTransform panel)
    {
        // Everything stays inside the picture's square (380 each way from its centre), the ship's nose included.
        var picture = Picture("Tutorial_2", panel);
        // Each step moves by its own size both ways, so the blocks meet at their corners like
        // stairs: from (-240, -310) for the first to (120, 50) for the fourth.
        for (var i = 0; i < 4; i++) Piece("Step_" + i, picture, new Vector2(120f, 120f), new Vector2(-240f + 120f * i, -310f + 120f * i), new Color(0.72f, 0.72f, 0.68f, 1f));
        // Fills a two by two board: the remainder picks the column, the whole division picks the
        // row. Indices 0 and 3 lie on one diagonal and are white, 1 and 2 are dark, which gives
        // the chequered goal.
        for (var i = 0; i < 4; i++) Piece("Goal_" + i, picture, new Vector2(60f, 60f), new Vector2(210f + 60f * (i % 2), 95f - 60f * (i / 2)), i % 3 == 0 ? Color.white : new Color(0.1f, 0.1f, 0.12f, 1f));
        // Stands over the first step: same x, with its lower edge at -230 and the step's top at
        // -250.
        var robot = Piece("Robot", picture, new Vector2(90f, 120f), new Vector2(-240f, -170f), new Color(0.27f, 0.62f, 0.92f, 1f));
        Piece("Band", robot.transform, new Vector2(90f, 24f), new Vector2(0f, 20f), new Color(0.93f, 0.5f, 0.2f, 1f));
        var ship = UiParts.Rect("Ship", picture, new Vector2(220f, 300f));
        // The body reaches 130 above this point, so the top is at 355, and the right fin ends at x
        // 350; both stay under the limit of 380.
        ship.anchoredPosition = new Vector2(240f, 225f);
        // The order of these pieces is the drawing order: the flame and the inner edges of the
        // fins go behind the body, and the window goes on top of it.
        Piece("Flame", ship, new Vector2(70f, 70f), new Vector2(0f, -150f), new Color(1f, 0.7f, 0.2f, 1f), Shapes.StarName);
        Piece("Fin_L", ship, new Vector2(60f, 110f), new Vector2(-80f, -80f), new Color(0.85f, 0.3f, 0.3f, 1f));
        Piece("Fin_R", ship, new Vector2(60f, 110f), new Vector2(80f, -80f), new Color(0.85f, 0.3f, 0.3f, 1f));
        Piece("Body", ship, new Vector2(130f, 260f), Vector2.zero, new Color(0.9f, 0.92f, 0.96f, 1f));
        Piece("Window", ship, new Vector2(70f, 70f), new Vector2(0f, 50f), new Color(0.3f, 0.7f, 1f, 1f), Shapes.CircleName);
        string[] hops = ["·", "·", "·"];
        // Three dots rise along the stairs by 110 each way, from (-170, -70) to (50, 150).
        for (var i = 0; i < hops.Length; i++)
        {
            // Room for a whole line of the dot's size (1.2 times it), or nothing of it is drawn.
            var dot = Label("Hop_" + i, picture, new Vector2(100f, 100f), -170f + 110f * i, -70f + 110f * i, hops[i]);
            dot.fontSize = 80;
        }
        return picture.gameObject;
    }

    /// <summary>The quit confirmation: the question, OK quits, Cancel and the blind close it.</summary>
    public static GameObject BuildExitGame()
    {
        var root = UiParts.Rect("Popup_ExitGame", null);
        var popup = root.gameObject.AddComponent<Popup_ExitGame>();
        popup.btnBlind = UiParts.Blind(root, BlindColor);
        var panel = Panel(root, new Vector2(860f, 520f));
        // The text given to Label is the built-in English wording; the term added to it is the
        // localisation key.
        Term(Label("Text_Title", panel, new Vector2(760f, 90f), 0f, 180f, "Notice"), "Common/Common_Notify");
        Term(Label("Text_Info", panel, new Vector2(760f, 200f), 0f, 30f, "Do you want to quit the game?"), "Popup/Popup_Exit_Info");
        // Set 20 higher than ButtonY because this panel is 40 shorter than the one in BuildCommon,
        // which keeps the same margin of 35 under the buttons.
        popup.btnCancel = CaptionButton("Button_Cancel", panel, new Vector2(-160f, -170f), CancelColor, "Common/Common_Cancel", "Cancel");
        popup.btnOk = CaptionButton("Button_Ok", panel, new Vector2(160f, -170f), OkColor, "Common/Common_Ok", "OK");
        return root.gameObject;
    }

    /// <summary>The rating popup: five stars (each a button with its lit image), OK and Cancel.</summary>
    public static GameObject BuildReview()
    {
        var root = UiParts.Rect("Popup_Review", null);
        var popup = root.gameObject.AddComponent<Popup_Review>();
        popup.btnBlind = UiParts.Blind(root, BlindColor);
        var panel = Panel(root, new Vector2(900f, 700f));
        Term(Label("Text_Title", panel, new Vector2(800f, 90f), 0f, 260f, "Enjoying the game?"), "Popup/Review_Title");
        Term(Label("Text_Info", panel, new Vector2(800f, 140f), 0f, 140f, "A rating would help us a lot."), "Popup/Review_Info");
        // Fills the popup's two star arrays by index, so both must already exist with room for
        // five. Object names count from 1 while the arrays count from 0: "Button_Star1" is
        // btnStar[0].
        for (var i = 0; i < 5; i++)
        {
            var star = UiParts.Rect("Button_Star" + (i + 1), panel, new Vector2(130f, 130f));
            // Centres run from -300 to 300 in steps of 150, leaving 20 between stars of 130.
            star.anchoredPosition = new Vector2(-300f + 150f * i, -20f);
            star.gameObject.AddComponent<Image>().color = new Color(0.3f, 0.3f, 0.35f, 1f);
            var button = star.gameObject.AddComponent<Button>();
            popup.btnStar[i] = button;
            // A child laid over the grey star, so showing or hiding it lights or dims the star
            // without touching the button. It takes no touches itself, leaving them to the star
            // beneath.
            var lit = UiParts.Add<Image>("Image_Star" + (i + 1), star);
            lit.color = new Color(1f, 0.84f, 0.2f, 1f);
            lit.raycastTarget = false;
            popup.imageStar[i] = lit;
        }
        popup.btnCancel = CaptionButton("Button_Cancel", panel, new Vector2(-160f, -240f), CancelColor, "Common/Common_Cancel", "Cancel");
        popup.btnOk = CaptionButton("Button_Ok", panel, new Vector2(160f, -240f), OkColor, "Common/Common_Ok", "OK");
        var pop = root.gameObject.AddComponent<TweenAnimation>();
        pop.animationType = TweenAnimationType.Scale;
        // Only the panel grows; the blind behind it keeps its full size.
        pop.target = panel;
        // With isFrom this is the scale to start at: the panel goes from 0.8 to its normal size in
        // a quarter of a second.
        pop.endValueV3 = new Vector3(0.8f, 0.8f, 1f);
        pop.isFrom = true;
        pop.duration = 0.25f;
        pop.isIndependentUpdate = true;
        popup.ani = pop;
        return root.gameObject;
    }

    /// <summary>A 1 x 1 transparent rectangle that takes every touch; the screen manager scales it to the root.</summary>
    public static GameObject BuildBlocker()
    {
        var root = UiParts.Rect("BlockTouchTransparency", null, Vector2.one);
        // Invisible but still a target for ray casts, which is the whole purpose of this object.
        root.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        return root.gameObject;
    }

    /// <summary>The screen manager's loading overlay: a full-screen cover with a spinning image.</summary>
    public static GameObject BuildLoading()
    {
        var root = UiParts.Rect("Loading", null);
        root.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.45f);
        // The returned image is not needed here, since this overlay has no popup component to hold
        // it and the tween is on the image itself.
        SpinningImage(root);
        Term(Label("Text_Loading", root, new Vector2(600f, 80f), 0f, -180f, "Loading..."), "Common/Common_Loading");
        return root.gameObject;
    }

    // ---- pieces ---------------------------------------------------------------------------------------------

    private static void MessageLayout(RectTransform root, IBaseUi popup, string ok, string cancel, bool scrolling)
    {
        var blind = UiParts.Rect("Blind", root, new Vector2(1080f, 1920f));
        blind.gameObject.AddComponent<Image>().color = BlindColor;
        // Sits above the blind and below the panel, so presses beside the panel reach it. The
        // blind gives the colour, and this transparent image only catches the touch.
        var bg = UiParts.Rect("Button_Bg", root, new Vector2(1080f, 1920f));
        bg.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0f);
        bg.gameObject.AddComponent<Button>().onClick.AddPersistentListener(popup, cancel);
        var panel = Panel(root, new Vector2(880f, scrolling ? 1200f : 620f));
        // Keeps the title near the top edge in both variants: 80 below it, whether the panel
        // reaches 600 or 310 from its centre.
        var top = scrolling ? 520f : 230f;
        Label("Text_Title", panel, new Vector2(780f, 90f), 0f, top, "").fontSize = 48;
        if (scrolling)
        {
            // Spans -390 to 430, between the title above and the buttons centred on -500.
            var view = UiParts.Rect("Scroll View", panel, new Vector2(780f, 820f));
            view.anchoredPosition = new Vector2(0f, 20f);
            view.gameObject.AddComponent<Image>().color = new Color(0f, 0f, 0f, 0.25f);
            var scroll = view.gameObject.AddComponent<ScrollRect>();
            var content = UiParts.Rect("Content", view);
            scroll.content = content;
            scroll.horizontal = false;
            // Made without Label, so the font size, alignment and ray casting that Label sets are
            // not applied to the scrolling text.
            UiParts.Add<Text>("Text_Info", content);
        }
        else
        {
            Label("Text_Info", panel, new Vector2(780f, 260f), 0f, 40f, "");
        }
        var y = scrolling ? -500f : ButtonY;
        // Shares its handler with the background button, so both ways of dismissing the popup run
        // the same method.
        CaptionButton("Button_Cancel", panel, new Vector2(-100f, y), CancelColor, "Common/Common_Cancel", "Cancel").onClick.AddPersistentListener(popup, cancel);
        CaptionButton("Button_Ok", panel, new Vector2(100f, y), OkColor, "Common/Common_Ok", "OK").onClick.AddPersistentListener(popup, ok);
    }

    /// <summary>
    /// Makes the coloured box holding a popup's contents. Children placed on it are measured from
    /// its centre, so a panel 560 high offers 280 each way.
    /// </summary>
    private static RectTransform Panel(RectTransform parent, Vector2 size)
    {
        var panel = UiParts.Rect("Panel", parent, size);
        panel.gameObject.AddComponent<Image>().color = PanelColor;
        return panel;
    }

    /// <summary>
    /// Makes a centred text of size 40 at an offset from the parent's centre; callers wanting
    /// another size set it on the returned label. Ray casting is off so that captions do not take
    /// touches meant for the buttons under them.
    /// </summary>
    private static Text Label(string name, RectTransform parent, Vector2 size, float x, float y, string text)
    {
        var rect = UiParts.Rect(name, parent, size);
        rect.anchoredPosition = new Vector2(x, y);
        var label = rect.gameObject.AddComponent<Text>();
        label.text = text;
        label.fontSize = 40;
        label.alignment = TextAnchor.MiddleCenter;
        label.raycastTarget = false;
        return label;
    }

    /// <summary>
    /// Expects the label to have its wording already, unlike a helper that takes the text as well;
    /// it only attaches the key and returns the label.
    /// </summary>
    private static Text Term(Text label, string term)
    {
        return UiParts.Term(label, term);
    }

    /// <summary>A button with its image and a caption child "Text" (localised when a term is given).</summary>
    private static Button CaptionButton(string name, RectTransform parent, Vector2 position, Color color, string term, string caption)
    {
        var rect = UiParts.Rect(name, parent, ButtonSize);
        // The offset is the button's centre. No handler is attached: callers store the returned
        // button in a popup field or add a listener to it.
        rect.anchoredPosition = position;
        var image = rect.gameObject.AddComponent<Image>();
        image.color = color;
        var button = rect.gameObject.AddComponent<Button>();
        button.targetGraphic = image;
        var label = Label("Text", rect, ButtonSize, 0f, 0f, caption);
        // An empty term means the wording is not a fixed localised text, so no key is attached and
        // the caption is free to be set from code.
        if (term.Length > 0) Term(label, term);
        return button;
    }

    /// <summary>
    /// Makes the white loading image with an endless tween on it, one clockwise turn per second. It
    /// needs no outside code to drive it.
    /// </summary>
    private static Image SpinningImage(RectTransform parent)
    {
        var image = UiParts.Add<Image>("Image_Loading", parent, new Vector2(160f, 160f));
        image.color = new Color(1f, 1f, 1f, 0.9f);
        var spin = image.gameObject.AddComponent<TweenAnimation>();
        spin.animationType = TweenAnimationType.LocalRotate;
        spin.endValueV3 = new Vector3(0f, 0f, -360f);
        // A full turn ends at the angle where it began, so a mode that takes the shortest way
        // would not move at all; this one goes through all 360 degrees.
        spin.rotateMode = RotateMode.FastBeyond360;
        spin.duration = 1f;
        spin.loops = -1;
        // Constant speed hides the seam between turns; an eased curve would slow down and speed up
        // once per loop.
        spin.easeType = Ease.Linear;
        spin.isIndependentUpdate = true;
        return image;
    }
}
