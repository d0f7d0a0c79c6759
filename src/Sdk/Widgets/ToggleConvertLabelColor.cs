/*
 * Looks up the Toggle in Awake, listens to it and paints targetGraphic on each change; without a
 * Toggle nothing is hooked up and the colour stays.
 */
using Engine;

namespace TorvaneGames.UI;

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
        // The listener hears only later changes, so the starting state is painted here.
        OnValueChanged(_targetToggle.isOn);
    }

    public void OnValueChanged(bool isOn)
    {
        if (targetGraphic != null) targetGraphic.color = isOn ? isOnColor : isOffColor;
    }
}
