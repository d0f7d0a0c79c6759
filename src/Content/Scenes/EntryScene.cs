using Content.Templates;
using Engine;
using Game.Framework.App;
using Game.Framework.Ui;
using Game.Screens;
using TorvaneGames;
using TorvaneGames.Notification;

namespace Content.Scenes;

/// <summary>
/// The entry scene: the app object, the UI root (background, top bar, the on-screen joystick, which the in-game
/// scene later binds to the robot, and the UI's event system, all kept alive with the root) and the entry controller.
/// </summary>
public static class EntryScene
{
    public const string Name = "Entry";

    public static void Build()
    {
        new GameObject("BF_App").AddComponent<BF_App>();
        // Here rather than in the title, which is loaded again after every run and would add a second one.
        new GameObject("ServerConnector").AddComponent<ServerConnector>();
        // Persistent, for the same reason: it keeps the registered notifications for the whole run.
        new GameObject("MobileNotificationConnector").AddComponent<MobileNotificationConnector>();
        var ui = BuildUiRoot();
        var main = new GameObject("Entry_SceneMain").AddComponent<Entry_SceneMain>();
        main._joystick = ui._joystick;
    }

    /// <summary>The UI root "UIRoot"; its first two children stay behind every screen.</summary>
    public static BF_UiManager BuildUiRoot()
    {
        var root = UiParts.Rect("UIRoot", null);
        var canvas = root.gameObject.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.ScreenSpaceOverlay;
        var scaler = root.gameObject.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1080f, 1920f);

        var bg = UiParts.Add<Image>("Ui_Bg", root);
        bg.color = new Color(0.08f, 0.1f, 0.18f, 1f);
        bg.gameObject.SetActive(false);
        var top = SampleLobbyTemplates.BuildTopInfo(root);

        // At the lower right, beside the robot: the camera keeps the robot in the middle of the view, where it
        // bounces down to a sixth of the screen's height, and a stick below it would cover it at every landing.
        var stick = UiParts.Rect("Joystick", root, new Vector2(320f, 320f));
        stick.anchorMin = stick.anchorMax = new Vector2(1f, 0f);
        stick.anchoredPosition = new Vector2(-200f, 260f);
        stick.gameObject.AddComponent<Image>().color = new Color(1f, 1f, 1f, 0.25f);
        var joystick = stick.gameObject.AddComponent<VirtualJoystick>();
        stick.SetAsLastSibling();

        UiParts.Rect("EventSystem", root).gameObject.AddComponent<EventSystem>();

        var manager = root.gameObject.AddComponent<BF_UiManager>();
        manager.uiBg = bg;
        manager.topInfo = top;
        manager._joystick = joystick;
        return manager;
    }
}
