using Engine;

namespace TorvaneGames.UI;

/// <summary>
/// A radio group of <see cref="TGToggle"/>s: turning one on turns the others off, and unless switch-off is
/// allowed one member stays on. Members are walked over a copy, because value listeners may enable, disable or
/// regroup toggles while the group is notifying.
/// </summary>
public class TGToggleGroup : UIBehaviour
{
    [SerializeField] private bool m_AllowSwitchOff;
    private readonly List<TGToggle> m_Toggles = new();

    public bool allowSwitchOff
    {
        get => m_AllowSwitchOff;
        set => m_AllowSwitchOff = value;
    }

    protected override void OnEnable()
    {
        EnsureValidState();
        base.OnEnable();
    }

    protected override void Start()
    {
        EnsureValidState();
        base.Start();
    }

    private void ValidateToggleIsInGroup(TGToggle? toggle)
    {
        if (toggle == null || !m_Toggles.Contains(toggle))
            throw new ArgumentException(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Toggle {0} is not part of ToggleGroup {1}", toggle, this));
    }

    public void NotifyToggleOn(TGToggle toggle, bool sendCallback = true)
    {
        ValidateToggleIsInGroup(toggle);
        foreach (var t in m_Toggles.ToArray())
        {
            if (ReferenceEquals(t, toggle) || t == null) continue;
            t.Set(false, sendCallback);
        }
    }

    public void UnregisterToggle(TGToggle toggle)
    {
        m_Toggles.Remove(toggle);
    }

    public void RegisterToggle(TGToggle toggle)
    {
        if (!m_Toggles.Contains(toggle)) m_Toggles.Add(toggle);
    }

    public void EnsureValidState()
    {
        if (!m_AllowSwitchOff && !AnyTogglesOn() && m_Toggles.Count != 0)
        {
            var first = m_Toggles[0];
            first.isOn = true;
            // A listener of the first may have taken it out of the group meanwhile.
            if (m_Toggles.Contains(first)) NotifyToggleOn(first, true);
        }
        TGToggle? firstOn = null;
        foreach (var t in m_Toggles.ToArray())
        {
            if (t == null || !t.isOn) continue;
            if (firstOn == null)
            {
                firstOn = t;
                continue;
            }
            t.isOn = false;
        }
    }

    public bool AnyTogglesOn()
    {
        foreach (var t in m_Toggles)
            if (t != null && t.isOn) return true;
        return false;
    }

    /// <summary>The members that are on, in list order (a lazy sequence).</summary>
    public IEnumerable<TGToggle> ActiveToggles()
    {
        for (var i = 0; i < m_Toggles.Count; i++)
            if (m_Toggles[i].isOn) yield return m_Toggles[i];
    }

    public TGToggle? GetFirstActiveToggle()
    {
        foreach (var t in m_Toggles)
            if (t != null && t.isOn) return t;
        return null;
    }

    /// <summary>Turns every member off, even where switch-off is not allowed (nothing re-validates afterwards).</summary>
    public void SetAllTogglesOff(bool sendCallback = true)
    {
        var old = m_AllowSwitchOff;
        m_AllowSwitchOff = true;
        try
        {
            foreach (var t in m_Toggles.ToArray())
                if (t != null) t.Set(false, sendCallback);
        }
        finally
        {
            m_AllowSwitchOff = old;
        }
    }
}
