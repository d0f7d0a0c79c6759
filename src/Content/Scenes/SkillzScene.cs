using Engine;
using Game.Framework.App;
using Game.Framework.Ui;

namespace Content.Scenes;

/// <summary>The tournament scene "Skillz": its controller, which shows its two-button screen.</summary>
public static class SkillzScene
{
    public const string Name = "Skillz";

    public static void Build()
    {
        if (BF_UiManager.IsDestroyed) EntryScene.BuildUiRoot();
        new GameObject(nameof(Skillz_SceneMain)).AddComponent<Skillz_SceneMain>();
    }
}
