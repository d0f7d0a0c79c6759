using Engine;
using Game.Framework.Samples;
using static Content.Templates.PlatformSampleTemplate;

namespace Content.Templates;

/// <summary>
/// The framework's sample lobby and the screens and popups it and the sample top bar open, laid out on the
/// 1080 x 1920 reference screen with the object names and button bindings their components use.
/// </summary>
public static class SampleLobbyTemplates
{
    public const string Folder = "Prefabs/Ui/";

    internal static readonly Color ScreenColor = new(0.09f, 0.11f, 0.18f, 1f);
    internal static readonly Color PanelColor = new(0.14f, 0.17f, 0.27f, 0.98f);
    internal static readonly Color ButtonColor = new(0.2f, 0.65f, 0.95f, 1f);
    internal static readonly Color ModeColor = new(0.96f, 0.62f, 0.18f, 1f);
    internal static readonly Color TestColor = new(0.36f, 0.42f, 0.62f, 1f);
    internal static readonly Color BackColor = new(0.45f, 0.48f, 0.55f, 1f);
    private static readonly Vector2 ButtonSize = new(440f, 120f);

    public static void Register(EngineContext engine)
    {
        var r = engine.Resources;
        r.RegisterTemplate(Folder + nameof(Lobby_Ui), BuildLobby);
        r.RegisterTemplate(Folder + nameof(Setting_Ui), BuildSetting);
    }

    /// <summary>
    /// "Lobby_Ui": under the top bar's strip, the two play modes, the sample screens in two columns and a row of
    /// four test popups; a small gear opens the settings without the button animation.
    /// </summary>
    public static GameObject BuildLobby()
    {
        var root = UiParts.Rect(nameof(Lobby_Ui), null);
        root.gameObject.AddComponent<Image>().color = ScreenColor;
        var ui = root.gameObject.AddComponent<Lobby_Ui>();
        Term(Label("Text_Title", root, new Vector2(900f, 110f), -60f, 650f, "Sample lobby", 64), "Sample/Lobby_Title");
        Bind(Square("Button_SettingQuick", root, new Vector2(440f, 650f), "#⚙"), ui, nameof(Lobby_Ui.BtnSetting));

        Bind(CaptionButton("Button_StageMode", root, new Vector2(900f, 170f), new Vector2(0f, 430f), ModeColor, "Sample/Lobby_StageMode"), ui, nameof(Lobby_Ui.OnBtnStageMode));
        Bind(CaptionButton("Button_InfinityMode", root, new Vector2(900f, 170f), new Vector2(0f, 230f), ModeColor, "Sample/Lobby_InfinityMode"), ui, nameof(Lobby_Ui.OnBtnInfinityMode));

        Term(Label("Text_Samples", root, new Vector2(900f, 70f), 0f, 90f, "Samples", 40), "Sample/Lobby_Samples");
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
            var position = new Vector2(i % 2 == 0 ? -235f : 235f, -30f - 145f * (i / 2));
            Bind(CaptionButton(samples[i].Name, root, ButtonSize, position, ButtonColor, samples[i].Caption), ui, samples[i].Method);
        }

        Term(Label("Text_Popups", root, new Vector2(900f, 70f), 0f, -480f, "Test popups", 40), "Sample/Lobby_Popups");
        var popups = new (string Name, string Caption, string Method)[]
        {
            ("Button_Popup", "#Popup", nameof(Lobby_Ui.BtnPopup_btn)),
            ("Button_Popup0", "#Popup 0", nameof(Lobby_Ui.BtnPopup_btn0)),
            ("Button_Popup1", "#Popup 1", nameof(Lobby_Ui.BtnPopup_btn1)),
            ("Button_Popup2", "#Popup 2", nameof(Lobby_Ui.BtnPopup_btn2)),
        };
        for (var i = 0; i < popups.Length; i++)
            Bind(CaptionButton(popups[i].Name, root, new Vector2(210f, 110f), new Vector2(-345f + 230f * i, -590f), TestColor, popups[i].Caption), ui, popups[i].Method);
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
        root.gameObject.AddComponent<Image>().color = ScreenColor;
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
            var y = 430f - 170f * i;
            var strip = UiParts.Add<Image>("Row_" + i, root, new Vector2(920f, 140f));
            ((RectTransform)strip.transform).anchoredPosition = new Vector2(0f, y);
            strip.color = PanelColor;
            strip.raycastTarget = false;
            var caption = Term(Label("Text_Caption" + i, root, new Vector2(460f, 100f), -210f, y, "", 42), rows[i].Caption);
            caption.alignment = TextAnchor.MiddleLeft;
            var button = Bind(CaptionButton(rows[i].Button, root, new Vector2(320f, 110f), new Vector2(260f, y), ButtonColor, "#"), ui, rows[i].Method);
            button.GetComponentInChildren<Text>()!.gameObject.name = rows[i].Label;
        }
        Bind(CaptionButton("Button_Back", root, ButtonSize, new Vector2(0f, -700f), BackColor, "Sample/Platform_Back"), ui, nameof(Setting_Ui.OnBtnBack));

        var panel = UiParts.Rect("Popup_Language", root);
        ui.PopupLanguage = panel.gameObject;
        var blind = UiParts.Add<Image>("Blind_Popup_Language", panel, new Vector2(1080f, 1920f));
        blind.color = new Color(0f, 0f, 0f, 0.6f);
        Bind(blind.gameObject.AddComponent<Button>(), ui, nameof(Setting_Ui.OnBtnSetPopupLanguage));
        var box = UiParts.Add<Image>("Box", panel, new Vector2(760f, 1120f));
        box.color = PanelColor;
        var boxRect = (RectTransform)box.transform;
        Term(Label("Text_Title", boxRect, new Vector2(700f, 100f), 0f, 470f, "Language", 52), "Sample/Setting_Language");
        for (var i = 0; i < LanguageNames.Length; i++)
        {
            var button = CaptionButton("Button_Language" + i, boxRect, new Vector2(560f, 110f), new Vector2(0f, 330f - 130f * i), ButtonColor, "#" + LanguageNames[i]);
            button.onClick.AddPersistentCall(PersistentCall.WithArgument(ui, nameof(Setting_Ui.OnBtnSetLanguage), i));
        }
        Bind(CaptionButton("Button_CloseLanguage", boxRect, new Vector2(560f, 110f), new Vector2(0f, -470f), BackColor, "Sample/Setting_Close"), ui, nameof(Setting_Ui.OnBtnSetPopupLanguage));
        return root.gameObject;
    }

    internal static Button Bind(Button button, Engine.Object target, string method)
    {
        button.onClick.AddPersistentListener(target, method);
        return button;
    }

    internal static Button Square(string name, RectTransform parent, Vector2 position, string caption)
        => CaptionButton(name, parent, new Vector2(110f, 110f), position, BackColor, caption);
}
