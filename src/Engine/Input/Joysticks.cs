/*
 * Resolves the registry through EngineContext.Current on each call, so answers follow whichever
 * engine is current; a registry kept from all does not switch.
 */
namespace Engine;

/// <summary>The current engine's on-screen joysticks, queried by name.</summary>
public static class Joysticks
{
    private static JoystickRegistry R => InputState.Of(EngineContext.Current).Joysticks;

    public static float GetAxis(string axisName) => R.GetAxis(axisName);

    public static bool IsActive(string controlName) => R.IsActive(controlName);

    public static VirtualJoystick? Find(string controlName) => R.Find(controlName);

    public static JoystickRegistry all => R;
}
