namespace Engine;

/// <summary>Immediate-mode GUI controls at given rectangles. Recorded, not drawn (see ImmediateGuiState).</summary>
public static class GUI
{
    public delegate void WindowFunction(int id);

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

    public static void DragWindow() => DragWindow(new Rect(0f, 0f, 10000f, 10000f));

    public static Vector2 BeginScrollView(Rect position, Vector2 scrollPosition, Rect viewRect)
    {
        var s = S;
        s.Add(GuiCallKind.BeginScrollView, null, null, position, false);
        s.Nesting++;
        return scrollPosition;
    }

    public static void EndScrollView() => EndGroup(GuiCallKind.EndScrollView);

    internal static void EndGroup(GuiCallKind kind)
    {
        var s = S;
        if (s.Nesting > 0) s.Nesting--;
        else Debug.LogError("GUI: " + kind + " without a matching begin.");
        s.Add(kind, null, null, default, false);
    }

    internal static bool DoButton(Rect position, string? text, string? tooltip)
    {
        var s = S;
        var pressed = s.enabled && s.TakePress(text);
        if (pressed) s.changed = true;
        s.Add(GuiCallKind.Button, text, tooltip, position, pressed);
        return pressed;
    }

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
            Debug.LogException(e);
        }
        finally
        {
            if (s.Nesting != outerNesting + 1) Debug.LogError($"GUI: window {id} left groups open.");
            s.WindowId = outerWindow;
            s.Nesting = outerNesting;
        }
        return clientRect;
    }
}

/// <summary>Immediate-mode GUI controls placed by automatic layout. Recorded, not drawn.</summary>
public static class GUILayout
{
    private static readonly GUILayoutOption s_expandWidth = new(GUILayoutOption.Kind.ExpandWidth, 1f);
    private static readonly GUILayoutOption s_keepWidth = new(GUILayoutOption.Kind.ExpandWidth, 0f);
    private static readonly GUILayoutOption s_expandHeight = new(GUILayoutOption.Kind.ExpandHeight, 1f);
    private static readonly GUILayoutOption s_keepHeight = new(GUILayoutOption.Kind.ExpandHeight, 0f);

    private static ImmediateGuiState S => GUI.S;

    public static void Label(string? text, params GUILayoutOption[] options) => S.Add(GuiCallKind.Label, text, null, default, false);

    public static void Label(GUIContent? content, params GUILayoutOption[] options) => S.Add(GuiCallKind.Label, content?.text, content?.tooltip, default, false);

    public static void Label(string? text, GUIStyle? style, params GUILayoutOption[] options) => S.Add(GuiCallKind.Label, text, null, default, false);

    public static void Label(GUIContent? content, GUIStyle? style, params GUILayoutOption[] options) => S.Add(GuiCallKind.Label, content?.text, content?.tooltip, default, false);

    public static void Box(string? text, params GUILayoutOption[] options) => S.Add(GuiCallKind.Box, text, null, default, false);

    public static void Box(GUIContent? content, params GUILayoutOption[] options) => S.Add(GuiCallKind.Box, content?.text, content?.tooltip, default, false);

    public static bool Button(string? text, params GUILayoutOption[] options) => GUI.DoButton(default, text, null);

    public static bool Button(GUIContent? content, params GUILayoutOption[] options) => GUI.DoButton(default, content?.text, content?.tooltip);

    public static bool Button(string? text, GUIStyle? style, params GUILayoutOption[] options) => GUI.DoButton(default, text, null);

    public static bool Toggle(bool value, string? text, params GUILayoutOption[] options) => GUI.DoToggle(default, value, text, null);

    public static bool Toggle(bool value, GUIContent? content, params GUILayoutOption[] options) => GUI.DoToggle(default, value, content?.text, content?.tooltip);

    public static bool Toggle(bool value, GUIContent? content, GUIStyle? style, params GUILayoutOption[] options) => GUI.DoToggle(default, value, content?.text, content?.tooltip);

    public static void BeginHorizontal(params GUILayoutOption[] options) => Begin(GuiCallKind.BeginHorizontal);

    public static void BeginHorizontal(GUIStyle? style, params GUILayoutOption[] options) => Begin(GuiCallKind.BeginHorizontal);

    public static void EndHorizontal() => GUI.EndGroup(GuiCallKind.EndHorizontal);

    public static void BeginVertical(params GUILayoutOption[] options) => Begin(GuiCallKind.BeginVertical);

    public static void BeginVertical(GUIStyle? style, params GUILayoutOption[] options) => Begin(GuiCallKind.BeginVertical);

    public static void EndVertical() => GUI.EndGroup(GuiCallKind.EndVertical);

    /// <summary>Begins a scroll view; answers the scroll position (never scrolled headless).</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params GUILayoutOption[] options)
    {
        Begin(GuiCallKind.BeginScrollView);
        return scrollPosition;
    }

    public static Vector2 BeginScrollView(Vector2 scrollPosition, GUIStyle? style, params GUILayoutOption[] options)
        => BeginScrollView(scrollPosition, options);

    public static void EndScrollView() => GUI.EndGroup(GuiCallKind.EndScrollView);

    public static Rect Window(int id, Rect screenRect, GUI.WindowFunction func, string? text, params GUILayoutOption[] options)
        => GUI.DoWindow(id, screenRect, func, text, null);

    public static Rect Window(int id, Rect screenRect, GUI.WindowFunction func, GUIContent? content, params GUILayoutOption[] options)
        => GUI.DoWindow(id, screenRect, func, content?.text, content?.tooltip);

    public static Rect Window(int id, Rect screenRect, GUI.WindowFunction func, string? text, GUIStyle? style, params GUILayoutOption[] options)
        => GUI.DoWindow(id, screenRect, func, text, null);

    public static void Space(float pixels) => S.Add(GuiCallKind.Space, null, null, new Rect(0f, 0f, pixels, pixels), false);

    public static void FlexibleSpace() => S.Add(GuiCallKind.FlexibleSpace, null, null, default, false);

    public static GUILayoutOption ExpandWidth(bool expand) => expand ? s_expandWidth : s_keepWidth;

    public static GUILayoutOption ExpandHeight(bool expand) => expand ? s_expandHeight : s_keepHeight;

    public static GUILayoutOption Width(float width) => new(GUILayoutOption.Kind.Width, width);

    public static GUILayoutOption Height(float height) => new(GUILayoutOption.Kind.Height, height);

    private static void Begin(GuiCallKind kind)
    {
        var s = S;
        s.Add(kind, null, null, default, false);
        s.Nesting++;
    }
}

/// <summary>The current engine's immediate-mode GUI record and scripted presses, for tests and tools.</summary>
public static class ImmediateGui
{
    public static ImmediateGuiState State => GUI.S;

    /// <summary>The calls of the last pass.</summary>
    public static IReadOnlyList<GuiCall> Calls => GUI.S.Calls;

    /// <summary>Runs the drawing code as a pass of its own and answers what it called.</summary>
    public static IReadOnlyList<GuiCall> Record(Action draw) => GUI.S.Record(draw);

    /// <summary>The next button or toggle with this text is pressed, in whatever pass reaches it first.</summary>
    public static void Press(string label) => GUI.S.Press(label);
}
