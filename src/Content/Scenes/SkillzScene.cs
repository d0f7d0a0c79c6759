using Engine;
using Game.Framework.App;
using Game.Framework.Samples;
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

/// <summary>The sample lobby scene "Lobby": its controller, which shows the framework's sample hub.</summary>
public static class LobbyScene
{
    public const string Name = "Lobby";

    public static void Build()
    {
        if (BF_UiManager.IsDestroyed) EntryScene.BuildUiRoot();
        new GameObject(nameof(Lobby_SceneMain)).AddComponent<Lobby_SceneMain>();
    }
}
