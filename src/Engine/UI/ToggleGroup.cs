using System.Buffers;

namespace Engine;

/// <summary>
/// Keeps at most one of its toggles on (exactly one unless switch-off is allowed). Toggles register while they
/// are active and enabled, in that order. Members are walked over a copy, so value listeners may enable,
/// disable or regroup toggles while the group is notifying.
/// </summary>
[DisallowMultipleComponent]
public class ToggleGroup : UIBehaviour
{
    [SerializeField] private bool _allowSwitchOff;

    private readonly List<Toggle> _toggles = new();

    public bool allowSwitchOff
    {
        get => _allowSwitchOff;
        set => _allowSwitchOff = value;
    }

    protected override void Start() => EnsureValidState();

    protected override void OnEnable() => EnsureValidState();

    private void ValidateToggleIsInGroup(Toggle? toggle)
    {
        if (toggle is null || !_toggles.Contains(toggle))
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Toggle {0} is not part of ToggleGroup {1}", toggle, this));
    }

    /// <summary>Turns every other member off (with or without their value events).</summary>
    public void NotifyToggleOn(Toggle toggle, bool sendCallback = true)
    {
        ValidateToggleIsInGroup(toggle);
        var n = _toggles.Count;
        var copy = ArrayPool<Toggle>.Shared.Rent(n);
        try
        {
            _toggles.CopyTo(copy, 0);
            for (var i = 0; i < n; i++)
            {
                var t = copy[i];
                if (ReferenceEquals(t, toggle) || t._destroyed) continue;
                if (sendCallback) t.isOn = false;
                else t.SetIsOnWithoutNotify(false);
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            ArrayPool<Toggle>.Shared.Return(copy);
        }
    }

    public void UnregisterToggle(Toggle toggle) => _toggles.Remove(toggle);

    public void RegisterToggle(Toggle toggle)
    {
        if (!_toggles.Contains(toggle)) _toggles.Add(toggle);
    }

    /// <summary>With switch-off forbidden and none on, the first member goes on; with several on, only the first stays on.</summary>
    public void EnsureValidState()
    {
        if (!_allowSwitchOff && !AnyTogglesOn() && _toggles.Count != 0)
        {
            var first = _toggles[0];
            first.isOn = true;
            if (_toggles.Contains(first)) NotifyToggleOn(first);
        }
        var n = _toggles.Count;
        var copy = ArrayPool<Toggle>.Shared.Rent(n);
        try
        {
            _toggles.CopyTo(copy, 0);
            Toggle? firstOn = null;
            for (var i = 0; i < n; i++)
            {
                var t = copy[i];
                if (!t.isOn) continue;
                if (firstOn is null)
                {
                    firstOn = t;
                    continue;
                }
                t.isOn = false;
            }
        }
        finally
        {
            Array.Clear(copy, 0, n);
            ArrayPool<Toggle>.Shared.Return(copy);
        }
    }

    public bool AnyTogglesOn()
    {
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i].isOn) return true;
        return false;
    }

    /// <summary>The members that are on, in registration order (a lazy sequence).</summary>
    public IEnumerable<Toggle> ActiveToggles()
    {
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i].isOn) yield return _toggles[i];
    }

    public Toggle? GetFirstActiveToggle()
    {
        for (var i = 0; i < _toggles.Count; i++)
            if (_toggles[i].isOn) return _toggles[i];
        return null;
    }

    /// <summary>Turns every member off, even where switch-off is not allowed (nothing re-validates afterwards).</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = _allowSwitchOff;
        _allowSwitchOff = true;
        try
        {
            var n = _toggles.Count;
            var copy = ArrayPool<Toggle>.Shared.Rent(n);
            try
            {
                _toggles.CopyTo(copy, 0);
                for (var i = 0; i < n; i++)
                {
                    if (sendCallback) copy[i].isOn = false;
                    else copy[i].SetIsOnWithoutNotify(false);
                }
            }
            finally
            {
                Array.Clear(copy, 0, n);
                ArrayPool<Toggle>.Shared.Return(copy);
            }
        }
        finally
        {
            _allowSwitchOff = old;
        }
    }
}
