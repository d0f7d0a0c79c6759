/*
 * Awake gives each non-null entry of the array its own listener, which paints with the two colours
 * shared by the whole group.
 */
using Engine;
using TorvaneGames.Utility;

namespace TorvaneGames.UI;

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
            // The graphic is read when the change fires, so one swapped in after Awake is the one
            // painted.
            t.onValueChanged.AddListener(value => ChangeToggleValue(value, t.targetGraphic));
        });
    }

    public void ChangeToggleValue(bool value, Graphic? targetGraphic)
    {
        if (targetGraphic != null) targetGraphic.color = value ? onColor : offColor;
    }
}
