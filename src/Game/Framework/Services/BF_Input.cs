using Engine;

namespace Game.Framework.Services;

/// <summary>
/// Reads the scene's on-screen joysticks and splits each one's two axes into four one-sided values. Each
/// reading takes the first joystick found, a joystick by index, or an axis (or control) by name.
/// </summary>
public sealed class BF_Input : BF_Singleton_SceneBehaviour<BF_Input>
{
    /// <summary>The joysticks of the scene's active objects, found when this component is created.</summary>
    public VirtualJoystick[] easyJoyStick = [];

    public bool isTouch;

    protected override void Awake()
    {
        base.Awake();
        easyJoyStick = Object.FindObjectsOfType<VirtualJoystick>();
    }

    public int GetJoyStickCount() => easyJoyStick.Length;

    public string GetJoyStickName() => GetJoyStickName(0);

    public string GetJoyStickName(int index) => easyJoyStick[index].name;

    public bool isJoyStick() => isJoyStick(0);

    public bool isJoyStick(int index) => Joysticks.IsActive(easyJoyStick[index].name);

    public bool isJoyStick(string controlName) => Joysticks.IsActive(controlName);

    public float GetAxisUp() => GetAxisUp(0);

    public float GetAxisUp(int index) => Above(easyJoyStick[index].yAxis.axisName);

    public float GetAxisUp(string axisName) => Above(axisName);

    public float GetAxisDown() => GetAxisDown(0);

    public float GetAxisDown(int index) => Below(easyJoyStick[index].yAxis.axisName);

    public float GetAxisDown(string axisName) => Below(axisName);

    public float GetAxisRight() => GetAxisRight(0);

    public float GetAxisRight(int index) => Above(easyJoyStick[index].xAxis.axisName);

    public float GetAxisRight(string axisName) => Above(axisName);

    public float GetAxisLeft() => GetAxisLeft(0);

    public float GetAxisLeft(int index) => Below(easyJoyStick[index].xAxis.axisName);

    public float GetAxisLeft(string axisName) => Below(axisName);

    private static float Above(string axisName)
    {
        var v = Joysticks.GetAxis(axisName);
        return v > 0f ? v : 0f;
    }

    /// <summary>The value itself while it is negative (not its magnitude).</summary>
    private static float Below(string axisName)
    {
        var v = Joysticks.GetAxis(axisName);
        return v < 0f ? v : 0f;
    }
}
