using Engine;
using TorvaneGames.Utility;

namespace TorvaneGames.UI;

/// <summary>Colours a graphic (its own object's when none is set) by a toggle's state.</summary>
public class ChangeColorByToggleValue : Behaviour
{
    [SerializeField] public Toggle? targetToggle;
    [SerializeField] private Graphic? _graphic;
    [SerializeField] public Color isOnColor = Color.white;
    [SerializeField] public Color isOffColor = Color.white;

    public Graphic? Graphic
    {
        get
        {
            if (_graphic == null) _graphic = GetComponent<Graphic>();
            return _graphic;
        }
    }

    protected override void Awake()
    {
        // A toggle left unset in the editor is tolerated: nothing to follow.
        if (targetToggle == null) return;
        targetToggle.onValueChanged.AddListener(OnValueChanged);
        OnValueChanged(targetToggle.isOn);
    }

    public void OnValueChanged(bool value)
    {
        var g = Graphic;
        if (g != null) g.color = value ? isOnColor : isOffColor;
    }
}

/// <summary>Colours a label by the state of the toggle on the same object.</summary>
public class ToggleConvertLabelColor : Behaviour
{
    [SerializeField] public Graphic? targetGraphic;
    [SerializeField] public Color isOnColor = Color.white;
    [SerializeField] public Color isOffColor = Color.white;
    private Toggle? _targetToggle;

    protected override void Awake()
    {
        _targetToggle = GetComponent<Toggle>();
        if (_targetToggle == null) return;
        _targetToggle.onValueChanged.AddListener(OnValueChanged);
        OnValueChanged(_targetToggle.isOn);
    }

    public void OnValueChanged(bool isOn)
    {
        if (targetGraphic != null) targetGraphic.color = isOn ? isOnColor : isOffColor;
    }
}

/// <summary>Colours each toggle's own target graphic by its state, from its first change on.</summary>
public class ToggleGroupConvertLabelColor : Behaviour
{
    [SerializeField] public Toggle?[] toggle = Array.Empty<Toggle?>();
    [SerializeField] public Color onColor = Color.white;
    [SerializeField] public Color offColor = Color.white;

    protected override void Awake()
    {
        toggle.ForEach(t =>
        {
            if (t == null) return;
            t.onValueChanged.AddListener(value => ChangeToggleValue(value, t.targetGraphic));
        });
    }

    public void ChangeToggleValue(bool value, Graphic? targetGraphic)
    {
        if (targetGraphic != null) targetGraphic.color = value ? onColor : offColor;
    }
}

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
