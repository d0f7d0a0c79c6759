namespace Engine;

/// <summary>The on-screen joysticks of one engine, in the order they woke.</summary>
public sealed class JoystickRegistry
{
    private readonly List<VirtualJoystick> _all = new();

    internal JoystickRegistry()
    {
    }

    public int Count => _all.Count;

    public VirtualJoystick this[int index] => _all[index];

    /// <summary>The value of the first enabled joystick axis of that name; 0 when none has it.</summary>
    public float GetAxis(string axisName)
    {
        foreach (var j in _all)
        {
            if (!j.isActiveAndEnabled) continue;
            if (j.xAxis.axisName == axisName) return j.xAxis.axisValue;
            if (j.yAxis.axisName == axisName) return j.yAxis.axisValue;
        }
        return 0f;
    }

    /// <summary>Whether an enabled joystick of that control name is being held.</summary>
    public bool IsActive(string controlName)
    {
        foreach (var j in _all)
            if (j.isActiveAndEnabled && j.isHeld && j.name == controlName) return true;
        return false;
    }

    /// <summary>The first joystick of that control name, enabled or not.</summary>
    public VirtualJoystick? Find(string controlName)
    {
        foreach (var j in _all)
            if (j.name == controlName) return j;
        return null;
    }

    internal void Add(VirtualJoystick j)
    {
        if (!_all.Contains(j)) _all.Add(j);
    }

    internal void Remove(VirtualJoystick j) => _all.Remove(j);

    internal void Latch(Dictionary<string, Vector2> held)
    {
        foreach (var j in _all)
        {
            if (j.isActiveAndEnabled && held.TryGetValue(j.name, out var v)) j.Set(true, v);
            else j.Set(false, default);
        }
    }
}
