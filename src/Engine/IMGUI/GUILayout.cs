/*
 * Offers the controls of GUI without rectangles: calls go to the same ImmediateGuiState, with an
 * empty rectangle where GUI would take one from the caller. Buttons, toggles, windows and group
 * ends run through GUI's internal helpers, so presses, the changed flag and nesting checks work
 * alike in both classes. Layout options and styles are accepted but neither recorded nor used to
 * compute a size. Every begin call raises the shared Nesting count and needs its end call.
 */
namespace Engine;

/// <summary>Immediate-mode GUI controls placed by automatic layout. Recorded, not drawn.</summary>
public static class GUILayout
{
    /// <summary>
    /// One shared instance for each on or off answer of ExpandWidth and ExpandHeight. Sharing works
    /// because an option cannot change after construction; 1 stands for expand and 0 for keep.
    /// </summary>
    private static readonly GUILayoutOption s_expandWidth = new(GUILayoutOption.Kind.ExpandWidth, 1f);
    private static readonly GUILayoutOption s_keepWidth = new(GUILayoutOption.Kind.ExpandWidth, 0f);
    private static readonly GUILayoutOption s_expandHeight = new(GUILayoutOption.Kind.ExpandHeight, 1f);
    private static readonly GUILayoutOption s_keepHeight = new(GUILayoutOption.Kind.ExpandHeight, 0f);

    /// <summary>
    /// The same state GUI uses, so groups opened through either class count in one Nesting.
    /// </summary>
    private static ImmediateGuiState S => GUI.S;

    public static void Label(string? text, params GUILayoutOption[] options) => S.Add(GuiCallKind.Label, text, null, default, false);

    public static void Label(GUIContent? content, params GUILayoutOption[] options) => S.Add(GuiCallKind.Label, content?.text, content?.tooltip, default, false);

    public static void Label(string? text, GUIStyle? style, params GUILayoutOption[] options) => S.Add(GuiCallKind.Label, text, null, default, false);

    public static void Label(GUIContent? content, GUIStyle? style, params GUILayoutOption[] options) => S.Add(GuiCallKind.Label, content?.text, content?.tooltip, default, false);

    public static void Box(string? text, params GUILayoutOption[] options) => S.Add(GuiCallKind.Box, text, null, default, false);

    public static void Box(GUIContent? content, params GUILayoutOption[] options) => S.Add(GuiCallKind.Box, content?.text, content?.tooltip, default, false);

    /// <summary>
    /// With no rectangle to tell them apart, buttons are distinguished by their text, which is also
    /// what a press is looked up by.
    /// </summary>
    public static bool Button(string? text, params GUILayoutOption[] options) => GUI.DoButton(default, text, null);

    public static bool Button(GUIContent? content, params GUILayoutOption[] options) => GUI.DoButton(default, content?.text, content?.tooltip);

    public static bool Button(string? text, GUIStyle? style, params GUILayoutOption[] options) => GUI.DoButton(default, text, null);

    /// <summary>
    /// Answers the value after any press, flipped or unchanged; the caller has to keep it for the
    /// next pass.
    /// </summary>
    public static bool Toggle(bool value, string? text, params GUILayoutOption[] options) => GUI.DoToggle(default, value, text, null);

    public static bool Toggle(bool value, GUIContent? content, params GUILayoutOption[] options) => GUI.DoToggle(default, value, content?.text, content?.tooltip);

    public static bool Toggle(bool value, GUIContent? content, GUIStyle? style, params GUILayoutOption[] options) => GUI.DoToggle(default, value, content?.text, content?.tooltip);

    public static void BeginHorizontal(params GUILayoutOption[] options) => Begin(GuiCallKind.BeginHorizontal);

    public static void BeginHorizontal(GUIStyle? style, params GUILayoutOption[] options) => Begin(GuiCallKind.BeginHorizontal);

    /// <summary>
    /// Lowers Nesting before recording. Called with no group open, it logs an error and is recorded
    /// all the same.
    /// </summary>
    public static void EndHorizontal() => GUI.EndGroup(GuiCallKind.EndHorizontal);

    public static void BeginVertical(params GUILayoutOption[] options) => Begin(GuiCallKind.BeginVertical);

    public static void BeginVertical(GUIStyle? style, params GUILayoutOption[] options) => Begin(GuiCallKind.BeginVertical);

    public static void EndVertical() => GUI.EndGroup(GuiCallKind.EndVertical);

    /// <summary>Begins a scroll view; answers the scroll position (never scrolled headless).</summary>
    public static Vector2 BeginScrollView(Vector2 scrollPosition, params GUILayoutOption[] options)
    {
        // Opens a group like the horizontal and vertical calls, so EndScrollView must follow even
        // though the position never changes.
        Begin(GuiCallKind.BeginScrollView);
        return scrollPosition;
    }

    public static Vector2 BeginScrollView(Vector2 scrollPosition, GUIStyle? style, params GUILayoutOption[] options)
        => BeginScrollView(scrollPosition, options);

    public static void EndScrollView() => GUI.EndGroup(GuiCallKind.EndScrollView);

    /// <summary>
    /// The given rectangle is recorded and returned as it is, unlike the empty one of other
    /// controls here. The body runs before this returns, and a null function throws before anything
    /// is recorded.
    /// </summary>
    public static Rect Window(int id, Rect screenRect, GUI.WindowFunction func, string? text, params GUILayoutOption[] options)
        => GUI.DoWindow(id, screenRect, func, text, null);

    public static Rect Window(int id, Rect screenRect, GUI.WindowFunction func, GUIContent? content, params GUILayoutOption[] options)
        => GUI.DoWindow(id, screenRect, func, content?.text, content?.tooltip);

    public static Rect Window(int id, Rect screenRect, GUI.WindowFunction func, string? text, GUIStyle? style, params GUILayoutOption[] options)
        => GUI.DoWindow(id, screenRect, func, text, null);

    /// <summary>
    /// The amount fills both width and height of the recorded rectangle, so it can be read without
    /// knowing the direction of the surrounding group: Space(8) records 8 by 8 at the origin.
    /// </summary>
    public static void Space(float pixels) => S.Add(GuiCallKind.Space, null, null, new Rect(0f, 0f, pixels, pixels), false);

    public static void FlexibleSpace() => S.Add(GuiCallKind.FlexibleSpace, null, null, default, false);

    /// <summary>
    /// Picks a shared option, so calling this in every pass allocates no new option object; Width
    /// and Height make a new one per call because their value varies.
    /// </summary>
    public static GUILayoutOption ExpandWidth(bool expand) => expand ? s_expandWidth : s_keepWidth;

    public static GUILayoutOption ExpandHeight(bool expand) => expand ? s_expandHeight : s_keepHeight;

    public static GUILayoutOption Width(float width) => new(GUILayoutOption.Kind.Width, width);

    public static GUILayoutOption Height(float height) => new(GUILayoutOption.Kind.Height, height);

    /// <summary>
    /// Common start of the layout groups. Recording comes before the increment so that the begin
    /// call sits at the outer depth and its contents one deeper, which GUI.EndGroup mirrors.
    /// </summary>
    private static void Begin(GuiCallKind kind)
    {
        var s = S;
        s.Add(kind, null, null, default, false);
        s.Nesting++;
    }
}
