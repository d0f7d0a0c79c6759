namespace Engine;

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
