using Engine;
using Game.Framework.Samples;
using Game.Framework.Ui;

namespace Content.Scenes;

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
