/*
 * Carries what a control shows. The constructors turn null text or tooltip into an empty string,
 * and GUI and GUILayout read only those two when they record a call, not the image.
 */
namespace Engine;

/// <summary>The text, tooltip and image of an immediate-mode GUI control.</summary>
public sealed class GUIContent
{
    public GUIContent()
    {
    }

    public GUIContent(string? text) => this.text = text ?? "";

    public GUIContent(string? text, string? tooltip)
    {
        this.text = text ?? "";
        this.tooltip = tooltip ?? "";
    }

    public GUIContent(string? text, Texture? image)
    {
        this.text = text ?? "";
        this.image = image;
    }

    public GUIContent(string? text, Texture? image, string? tooltip)
    {
        this.text = text ?? "";
        this.image = image;
        this.tooltip = tooltip ?? "";
    }

    /// <summary>
    /// Copies the values, so later changes to one content leave the other alone, but both refer to
    /// the same image object.
    /// </summary>
    public GUIContent(GUIContent src)
    {
        ArgumentNullException.ThrowIfNull(src);
        text = src.text;
        tooltip = src.tooltip;
        image = src.image;
    }

    public string text { get; set; } = "";
    public string tooltip { get; set; } = "";
    public Texture? image { get; set; }

    public override string ToString() => text;
}
