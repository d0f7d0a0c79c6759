namespace Engine;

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
