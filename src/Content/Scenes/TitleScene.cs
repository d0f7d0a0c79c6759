using Engine;
using Game.Framework.Ui;
using Game.Platform;

namespace Content.Scenes;

/// <summary>The title scene; its screen and controller come with the title's own work.</summary>
public static class TitleScene
{
    public const string Name = "Title";

    public static void Build()
    {
        // The entry scene's UI root lives on; a title started on its own gets one of its own.
        if (BF_UiManager.IsDestroyed) EntryScene.BuildUiRoot();
        new GameObject("TitlePlatformStart").AddComponent<TitlePlatformStart>();
    }
}
