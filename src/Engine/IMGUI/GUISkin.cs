/*
 * Groups one named style per kind of control. Each skin creates its own style objects, so editing
 * a style in one skin does not affect another.
 */
namespace Engine;

/// <summary>A set of styles for the immediate-mode GUI.</summary>
public sealed class GUISkin : ScriptableObject
{
    public GUIStyle box = new("box");
    public GUIStyle button = new("button");
    public GUIStyle toggle = new("toggle");
    public GUIStyle label = new("label");
    public GUIStyle textField = new("textfield");
    public GUIStyle window = new("window");
    public GUIStyle scrollView = new("scrollview");
}
