using Engine;

namespace TorvaneGames.UI;

/// <summary>Shows one set of objects while the toggle on the same object is on and another while it is off.</summary>
public class ToggleActiveObjects : Behaviour
{
    [SerializeField] public GameObject?[] activeObjAtIsOn = Array.Empty<GameObject?>();
    [SerializeField] public GameObject?[] activeObjAtIsOff = Array.Empty<GameObject?>();
    private Toggle? _targetToggle;

    protected override void Awake()
    {
        _targetToggle = GetComponent<Toggle>();
        if (_targetToggle == null) return;
        _targetToggle.onValueChanged.AddListener(OnValueChanged);
        OnValueChanged(_targetToggle.isOn);
    }

    public void OnValueChanged(bool isOn) => ManuallyActive(isOn);

    /// <summary>The off list first, then the on list: an object in both ends as the on list says.</summary>
    public void ManuallyActive(bool isOn)
    {
        foreach (var go in activeObjAtIsOff)
            if (go != null) go.SetActive(!isOn);
        foreach (var go in activeObjAtIsOn)
            if (go != null) go.SetActive(isOn);
    }
}
