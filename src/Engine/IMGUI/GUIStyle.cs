/*
 * Holds a control's appearance as plain settable values that the GUI calls accept without
 * applying.
 */
namespace Engine;

/// <summary>The look of an immediate-mode GUI control. Headless, styles are data only.</summary>
public sealed class GUIStyle
{
    public GUIStyle()
    {
    }

    public GUIStyle(string name) => this.name = name ?? "";

    public GUIStyle(GUIStyle other)
    {
        ArgumentNullException.ThrowIfNull(other);
        name = other.name;
        // A new state object is made because sharing it would let a colour change in one style
        // show in the other. The background texture itself is still shared.
        normal = new GUIStyleState { textColor = other.normal.textColor, background = other.normal.background };
        fontSize = other.fontSize;
        wordWrap = other.wordWrap;
        richText = other.richText;
    }

    public string name { get; set; } = "";
    public GUIStyleState normal { get; set; } = new();
    public int fontSize { get; set; }
    public bool wordWrap { get; set; }
    /// <summary>
    /// On unless switched off, whereas wordWrap starts off and fontSize at 0.
    /// </summary>
    public bool richText { get; set; } = true;

    public override string ToString() => name;
}
