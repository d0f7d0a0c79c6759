/*
 * Builds one screen in code and registers the builder under Path. The buttons are only assigned to
 * the behaviour's fields, so their click handling is not set up here.
 */
using Engine;
using Game.Framework.App;
using static Content.Templates.InGameUiTemplate;

namespace Content.Templates;

/// <summary>"Prefabs/Ui/Skillz_Ui": the tournament scene's screen with its two buttons, to the title and to a run.</summary>
public static class SkillzUiTemplate
{
    public const string Path = "Prefabs/Ui/Skillz_Ui";

    public static void Register(EngineContext engine) => engine.Resources.RegisterTemplate(Path, Build);

    public static GameObject Build()
    {
        var root = UiParts.Rect("Skillz_Ui", null);
        var ui = root.gameObject.AddComponent<Skillz_Ui>();
        root.gameObject.AddComponent<Image>().color = new Color(0.07f, 0.09f, 0.17f, 1f);
        var contents = UiParts.Rect("Contents", root);
        // The buttons start hidden with their holder, leaving just the background visible until
        // contentsObj is activated. Both are children of it, so one switch shows or hides them
        // together.
        contents.gameObject.SetActive(false);
        ui.contentsObj = contents.gameObject;
        ui.btnTitle = Button("btnTitle", contents, new Vector2(500f, 150f), new Vector2(0.5f, 0.5f), new Vector2(0f, 120f), "TITLE");
        ui.btnInGame = Button("btnInGame", contents, new Vector2(500f, 150f), new Vector2(0.5f, 0.5f), new Vector2(0f, -120f), "PLAY");
        return root.gameObject;
    }
}
