using Engine;
using Game.Framework.Ui;
using Game.Screens;

namespace Content.Scenes;

/// <summary>The title scene: its controller, which shows the pooled title screen.</summary>
public static class TitleScene
{
    public const string Name = "Title";

    public static void Build()
    {
        // The entry scene's UI root lives on; a title started on its own gets one of its own.
        if (BF_UiManager.IsDestroyed) EntryScene.BuildUiRoot();
        // The title screen runs the platform duties (sign-in, review, notifications) on each show.
        new GameObject(nameof(Title_SceneMain)).AddComponent<Title_SceneMain>();
    }
}
