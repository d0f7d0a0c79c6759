/*
 * Keeps one trigger name per selection state, each a serialized string behind a plain property,
 * with the state's own name as its default. The setters store whatever they are given without a
 * check, so a name set from code replaces the serialized one as it stands.
 */
namespace Engine;

/// <summary>The trigger names of the animation transition.</summary>
[Serializable]
public class AnimationTriggers
{
    [SerializeField] private string _normalTrigger = "Normal";
    [SerializeField] private string _highlightedTrigger = "Highlighted";
    [SerializeField] private string _pressedTrigger = "Pressed";
    [SerializeField] private string _selectedTrigger = "Selected";
    [SerializeField] private string _disabledTrigger = "Disabled";

    public string normalTrigger
    {
        get => _normalTrigger;
        set => _normalTrigger = value;
    }

    public string highlightedTrigger
    {
        get => _highlightedTrigger;
        set => _highlightedTrigger = value;
    }

    public string pressedTrigger
    {
        get => _pressedTrigger;
        set => _pressedTrigger = value;
    }

    public string selectedTrigger
    {
        get => _selectedTrigger;
        set => _selectedTrigger = value;
    }

    public string disabledTrigger
    {
        get => _disabledTrigger;
        set => _disabledTrigger = value;
    }
}
