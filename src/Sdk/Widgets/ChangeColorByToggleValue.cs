using Engine;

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
