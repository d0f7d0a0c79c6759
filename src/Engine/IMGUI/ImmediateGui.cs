namespace Engine;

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
