using Engine;
using Game.Gameplay;

namespace Content.Scenes;

/// <summary>
/// The in-game scene: only its controller, which builds the rest (screen, map root, robot, camera pivot) once
/// the app object has started. The controller must stay the scene's first object: when the scene goes, it
/// hands the pooled blocks and the camera pivot back before the robot's character, which holds the pivot, is
/// destroyed.
/// </summary>
public static class InGameScene
{
    public const string Name = "InGame";

    public static void Build() => new GameObject(nameof(InGame_SceneMain)).AddComponent<InGame_SceneMain>();
}
