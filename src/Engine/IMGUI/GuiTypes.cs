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

/// <summary>How a style draws in one state.</summary>
public sealed class GUIStyleState
{
    public Color textColor { get; set; } = Color.white;
    public Texture2D? background { get; set; }
}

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
        normal = new GUIStyleState { textColor = other.normal.textColor, background = other.normal.background };
        fontSize = other.fontSize;
        wordWrap = other.wordWrap;
        richText = other.richText;
    }

    public string name { get; set; } = "";
    public GUIStyleState normal { get; set; } = new();
    public int fontSize { get; set; }
    public bool wordWrap { get; set; }
    public bool richText { get; set; } = true;

    public override string ToString() => name;
}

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

/// <summary>A layout hint of an automatic-layout control.</summary>
public sealed class GUILayoutOption
{
    internal enum Kind
    {
        Width,
        Height,
        ExpandWidth,
        ExpandHeight,
    }

    internal GUILayoutOption(Kind kind, float value)
    {
        OptionKind = kind;
        Value = value;
    }

    internal Kind OptionKind { get; }
    internal float Value { get; }
}

/// <summary>The kinds of immediate-mode GUI calls a pass records.</summary>
public enum GuiCallKind
{
    Window,
    DragWindow,
    BeginScrollView,
    EndScrollView,
    BeginHorizontal,
    EndHorizontal,
    BeginVertical,
    EndVertical,
    Label,
    Button,
    Toggle,
    Box,
    Space,
    FlexibleSpace,
}

/// <summary>
/// One recorded call: its kind, its text and tooltip, its rectangle (empty for automatic layout), its value
/// (a button's press, a toggle's state after the call), the window it was made in (-1 outside windows), its
/// nesting depth and the GUI colours in force.
/// </summary>
public readonly record struct GuiCall(
    GuiCallKind Kind,
    string? Text,
    string? Tooltip,
    Rect Rect,
    bool Value,
    int WindowId,
    int Depth,
    Color Color,
    Color ContentColor,
    Color BackgroundColor);
