/*
 * Records immediate-mode controls into the ImmediateGuiState of the current engine context and
 * answers their results at once. Overloads reduce a GUIContent to its text and tooltip and end in
 * Add, directly or through the Do helpers, which GUILayout calls too; a GUIStyle argument is
 * accepted but not recorded. Buttons and toggles get their answer from a press the state holds for
 * their text. Begin and end calls must pair up, since they share the state's Nesting count, and a
 * window runs its body inside its own level of that count.
 */
namespace Engine;

/// <summary>Immediate-mode GUI controls at given rectangles. Recorded, not drawn (see ImmediateGuiState).</summary>
public static class GUI
{
    public delegate void WindowFunction(int id);

    /// <summary>
    /// Looked up anew at each access, so it follows EngineContext.Current; methods that use the
    /// state more than once keep it in a local.
    /// </summary>
    internal static ImmediateGuiState S => ImmediateGuiState.Of(EngineContext.Current);

    public static Color color
    {
        get => S.color;
        set => S.color = value;
    }

    public static Color contentColor
    {
        get => S.contentColor;
        set => S.contentColor = value;
    }

    public static Color backgroundColor
    {
        get => S.backgroundColor;
        set => S.backgroundColor = value;
    }

    public static bool enabled
    {
        get => S.enabled;
        set => S.enabled = value;
    }

    /// <summary>Set when a control changed its value in this pass.</summary>
    public static bool changed
    {
        get => S.changed;
        set => S.changed = value;
    }

    public static int depth
    {
        get => S.depth;
        set => S.depth = value;
    }

    public static GUISkin? skin
    {
        get => S.skin;
        set => S.skin = value;
    }

    public static void Label(Rect position, string? text) => Label(position, text, null, null);

    public static void Label(Rect position, GUIContent? content) => Label(position, content?.text, content?.tooltip, null);

    public static void Label(Rect position, string? text, GUIStyle? style) => Label(position, text, null, style);

    public static void Label(Rect position, GUIContent? content, GUIStyle? style) => Label(position, content?.text, content?.tooltip, style);

    private static void Label(Rect position, string? text, string? tooltip, GUIStyle? style)
        => S.Add(GuiCallKind.Label, text, tooltip, position, false);

    public static void Box(Rect position, string? text) => S.Add(GuiCallKind.Box, text, null, position, false);

    public static void Box(Rect position, GUIContent? content) => S.Add(GuiCallKind.Box, content?.text, content?.tooltip, position, false);

    public static bool Button(Rect position, string? text) => DoButton(position, text, null);

    public static bool Button(Rect position, GUIContent? content) => DoButton(position, content?.text, content?.tooltip);

    public static bool Button(Rect position, string? text, GUIStyle? style) => DoButton(position, text, null);

    public static bool Button(Rect position, GUIContent? content, GUIStyle? style) => DoButton(position, content?.text, content?.tooltip);

    public static bool Toggle(Rect position, bool value, string? text) => DoToggle(position, value, text, null);

    public static bool Toggle(Rect position, bool value, GUIContent? content) => DoToggle(position, value, content?.text, content?.tooltip);

    public static bool Toggle(Rect position, bool value, GUIContent? content, GUIStyle? style) => DoToggle(position, value, content?.text, content?.tooltip);

    /// <summary>A window whose body is drawn at once by the function; it answers its rectangle (never moved headless).</summary>
    public static Rect Window(int id, Rect clientRect, WindowFunction func, string? text) => DoWindow(id, clientRect, func, text, null);

    public static Rect Window(int id, Rect clientRect, WindowFunction func, GUIContent? content) => DoWindow(id, clientRect, func, content?.text, content?.tooltip);

    public static Rect Window(int id, Rect clientRect, WindowFunction func, string? text, GUIStyle? style) => DoWindow(id, clientRect, func, text, null);

    public static Rect Window(int id, Rect clientRect, WindowFunction func, GUIContent? content, GUIStyle? style) => DoWindow(id, clientRect, func, content?.text, content?.tooltip);

    /// <summary>Lets the window be dragged by the given part of it (the whole window when none).</summary>
    public static void DragWindow(Rect position) => S.Add(GuiCallKind.DragWindow, null, null, position, false);

    /// <summary>
    /// The window's size is not known here, so an oversized rectangle at the origin stands for the
    /// whole of it, and the recorded call carries that rectangle.
    /// </summary>
    public static void DragWindow() => DragWindow(new Rect(0f, 0f, 10000f, 10000f));

    /// <summary>
    /// The position comes back as it was given and viewRect is not recorded. Each call needs a
    /// matching EndScrollView, or Nesting stays one too high.
    /// </summary>
    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
    {
        var s = S;
        s.Add(GuiCallKind.BeginScrollView, null, null, position, false);
        s.Nesting++;
        return scrollPosition;
    }

    public static void EndScrollView() => EndGroup(GuiCallKind.EndScrollView);

    /// <summary>
    /// Closes a group for GUILayout as well. Only the depth is checked, not which kind of call
    /// opened the group. At depth 0 the error is logged and the count stays at 0, but the end call
    /// is still recorded.
    /// </summary>
    internal static void EndGroup(GuiCallKind kind)
    {
        var s = S;
        if (s.Nesting > 0) s.Nesting--;
        else Debug.LogError("GUI: " + kind + " without a matching begin.");
        // Added after the decrement, just as a begin call is added before its increment, so both
        // see the same Nesting: begin at 0, contents at 1, end at 0.
        s.Add(kind, null, null, default, false);
    }

    internal static bool DoButton(Rect position, string? text, string? tooltip)
    {
        var s = S;
        // The enabled test comes first, so a disabled button never asks for the press. The press
        // is looked up by text alone; position and tooltip play no part.
        var pressed = s.enabled && s.TakePress(text);
        if (pressed) s.changed = true;
        s.Add(GuiCallKind.Button, text, tooltip, position, pressed);
        return pressed;
    }

    /// <summary>
    /// Keeps no state of its own, so the caller must store the result and pass it in next time.
    /// With a press waiting, false is recorded and returned as true; without one, or when disabled,
    /// the value passes through and changed is left alone.
    /// </summary>
    internal static bool DoToggle(Rect position, bool value, string? text, string? tooltip)
    {
        var s = S;
        if (s.enabled && s.TakePress(text))
        {
            value = !value;
            s.changed = true;
        }
        s.Add(GuiCallKind.Toggle, text, tooltip, position, value);
        return value;
    }

    internal static Rect DoWindow(int id, Rect clientRect, WindowFunction func, string? text, string? tooltip)
    {
        ArgumentNullException.ThrowIfNull(func);
        var s = S;
        // Recorded before WindowId and Nesting change, so the window's own call belongs to its
        // surroundings and only the body's calls carry the new id.
        s.Add(GuiCallKind.Window, text, tooltip, clientRect, false);
        var outerWindow = s.WindowId;
        var outerNesting = s.Nesting;
        s.WindowId = id;
        s.Nesting = outerNesting + 1;
        try
        {
            func(id);
        }
        catch (Exception e)
        {
            // An exception in the body is logged and goes no further, so the controls after the
            // window still run.
            Debug.LogException(e);
        }
        finally
        {
            // The body must end at the depth it began with. From an outer depth of 0 it starts at
            // 1; one unclosed group leaves 2, which is reported, and Nesting is then put back to 0
            // so the imbalance cannot leak out.
            if (s.Nesting != outerNesting + 1) Debug.LogError($"GUI: window {id} left groups open.");
            s.WindowId = outerWindow;
            s.Nesting = outerNesting;
        }
        return clientRect;
    }
}
