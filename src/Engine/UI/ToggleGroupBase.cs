using System.Buffers;

namespace Engine;

/// <summary>
/// A group of toggles, one implementation under the engine's <see cref="ToggleGroup"/> and the SDK's group: at most
/// one member on, exactly one unless switch-off is allowed. Members register while they are active and enabled, in
/// that order; destroyed members count as absent. Members are walked over a copy, so value listeners may enable,
/// disable or regroup toggles while the group is notifying. Each group keeps its own saved switch-off flag.
/// </summary>
public abstract class ToggleGroupBase<TToggle> : UIBehaviour
    where TToggle : Object, IGroupToggle
{
    private readonly List<TToggle> _toggles = new();

    public abstract bool allowSwitchOff { get; set; }

    protected override void Start() => EnsureValidState();

    protected override void OnEnable() => EnsureValidState();

    public void RegisterToggle(TToggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    public void UnregisterToggle(TToggle toggle) => _toggles.Remove(toggle);

    /// <summary>Turns every other member off (with or without their value events).</summary>
    public void NotifyToggleOn(TToggle toggle, bool sendCallback = true)
    {
        if (toggle == null || !_toggles.Contains(toggle))
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Toggle {0} is not part of ToggleGroup {1}", toggle, this));
        var copy = Copy(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                var t = copy[i];
                if (ReferenceEquals(t, toggle) || t == null) continue;
                t.Set(false, sendCallback);
            }
        }
        finally
        {
            Return(copy, n);
        }
    }

    /// <summary>With switch-off forbidden and none on, the first member goes on; with several on, only the first stays on.</summary>
    public void EnsureValidState()
    {
        if (!allowSwitchOff && !AnyTogglesOn() && _toggles.Count != 0)
        {
            var first = _toggles[0];
            first.Set(true, true);
            // A listener of the first may have taken it out of the group meanwhile.
            if (_toggles.Contains(first)) NotifyToggleOn(first, true);
        }
        var copy = Copy(out var n);
        try
        {
            var firstOn = false;
            for (var i = 0; i < n; i++)
            {
                var t = copy[i];
                if (t == null || !t.isOn) continue;
                if (!firstOn)
                {
                    firstOn = true;
                    continue;
                }
                t.Set(false, true);
            }
        }
        finally
        {
            Return(copy, n);
        }
    }

    public bool AnyTogglesOn() => GetFirstActiveToggle() != null;

    /// <summary>The members that are on, in registration order (a lazy sequence).</summary>
    public IEnumerable<TToggle> ActiveToggles()
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t != null && t.isOn) yield return t;
        }
    }

    public TToggle? GetFirstActiveToggle()
    {
        for (var i = 0; i < _toggles.Count; i++)
        {
            var t = _toggles[i];
            if (t != null && t.isOn) return t;
        }
        return null;
    }

    /// <summary>Turns every member off, even where switch-off is not allowed (nothing re-validates afterwards).</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        // The members read the flag as they go off: without it the last one would stay on.
        var old = allowSwitchOff;
        allowSwitchOff = true;
        var copy = Copy(out var n);
        try
        {
            for (var i = 0; i < n; i++)
            {
                if (copy[i] != null) copy[i].Set(false, sendCallback);
            }
        }
        finally
        {
            Return(copy, n);
            allowSwitchOff = old;
        }
    }

    private TToggle[] Copy(out int n)
    {
        n = _toggles.Count;
        var copy = ArrayPool<TToggle>.Shared.Rent(n);
        _toggles.CopyTo(copy, 0);
        return copy;
    }

    private static void Return(TToggle[] copy, int n)
    {
        Array.Clear(copy, 0, n);
        ArrayPool<TToggle>.Shared.Return(copy);
    }
}
