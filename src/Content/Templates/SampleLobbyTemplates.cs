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

    internal static Button Bind(Button button, Engine.Object target, string method)
    {
        button.onClick.AddPersistentListener(target, method);
        return button;
    }

    internal static Button Square(string name, RectTransform parent, Vector2 position, string caption)
        => CaptionButton(name, parent, new Vector2(110f, 110f), position, BackColor, caption);
}
