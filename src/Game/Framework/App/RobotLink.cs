using Engine;

namespace Game.Framework.App;

/// <summary>
/// The robot as the framework reaches it. The gameplay fills these when it publishes its robot, so the camera
/// rig and the shared popups do not depend on the gameplay's types. One per engine.
/// </summary>
internal sealed class RobotLink
{
    public static RobotLink Current => EngineContext.Current.Singletons.GetOrCreate(static () => new RobotLink());

    /// <summary>The robot's current bounce height, which paces the camera's preset moves; null while no robot is in play.</summary>
    public Func<float>? gravity;

    /// <summary>Starts the robot from the first-play tutorial: its start state, its object shown.</summary>
    public Action? startFromTutorial;
}
