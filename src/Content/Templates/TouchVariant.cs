using Engine;

namespace Content.Templates;

/// <summary>
/// Shows one of two looks each time its object is shown: the one for a screen that takes touches, or the one for
/// keys.
/// </summary>
public sealed class TouchVariant : Behaviour
{
    public GameObject? touch;
    public GameObject? keys;

    public void Set(GameObject touch, GameObject keys)
    {
        this.touch = touch;
        this.keys = keys;
    }

    protected override void OnEnable()
    {
        var touching = Input.touchSupported;
        if (touch != null) touch.SetActive(touching);
        if (keys != null) keys.SetActive(!touching);
    }
}
