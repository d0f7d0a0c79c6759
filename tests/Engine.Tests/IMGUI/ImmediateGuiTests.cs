/*
 * Checks that OnGUI handlers run once a frame and that their GUI calls come out as a readable
 * list. The tests put LogWindow or Broken on a game object in a TestHost, step it, and compare
 * ImmediateGui.Calls, which after a step holds the calls of the last frame's pass. Button presses
 * are scripted by text and must be queued before the pass that is to take them. LogWindow writes a
 * journal of its callbacks, so the order and the frame numbers can be compared as plain strings.
 */
using Engine;

namespace Engine.Tests.IMGUI;

public class ImmediateGuiTests
{
    /// <summary>A small log window: coloured lines in a scroll view, a Clear button and a Collapse toggle in a row.</summary>
    private sealed class LogWindow : Behaviour
    {
        public readonly List<(string text, Color color)> lines = new();
        public readonly List<string> journal = new();
        public bool collapse;
        public bool show = true;
        public Vector2 scroll;
        private readonly GUIContent _clear = new("Clear", "Clear the contents of the console.");
        private readonly GUIContent _collapse = new("Collapse", "Hide repeated messages.");

        protected override void LateUpdate() => journal.Add("LateUpdate " + Time.frameCount);

        private void OnGUI()
        {
            journal.Add("OnGUI " + Time.frameCount);
            // The id 7 comes back on the recorded calls made in Body. With show false no window is
            // opened, so the pass records nothing for this component.
            if (show) GUILayout.Window(7, new Rect(20f, 20f, 200f, 100f), Body, "Console");
        }

        public void Body(int id)
        {
            scroll = GUILayout.BeginScrollView(scroll);
            foreach (var (text, color) in lines)
            {
                // The colour is state that stays set until it is changed, and each label is
                // recorded with the value current at its call.
                GUI.contentColor = color;
                GUILayout.Label(text);
            }
            GUILayout.EndScrollView();
            // Without this reset the row below would be recorded in the colour of the last line,
            // yellow in the first test.
            GUI.contentColor = Color.white;
            GUILayout.BeginHorizontal();
            // The labels were drawn above, so lines cleared here still appear in this frame's
            // calls and are gone from the next pass.
            if (GUILayout.Button(_clear)) lines.Clear();
            collapse = GUILayout.Toggle(collapse, _collapse, GUILayout.ExpandWidth(false));
            GUILayout.EndHorizontal();
            if (GUILayout.Button("Close")) show = false;
            GUI.DragWindow(new Rect(0f, 0f, 10000f, 20f));
        }
    }

    /// <summary>
    /// Fails in two ways, chosen by calls: the first call returns with its row still open, and the
    /// second throws inside the row.
    /// </summary>
    private sealed class Broken : Behaviour
    {
        public int calls;

        public void OnGUI()
        {
            calls++;
            GUILayout.BeginHorizontal();
            if (calls == 2) throw new InvalidOperationException("gui failed");
        }
    }

    [Fact]
    public void OnGUI_runs_once_a_frame_after_LateUpdate_and_its_calls_are_recorded()
    {
        using var h = new TestHost();
        var w = new GameObject("console").AddComponent<LogWindow>();
        w.lines.Add(("hello", Color.white));
        w.lines.Add(("careful", Color.yellow));
        h.Step(2);
        Assert.Equal(new[] { "LateUpdate 1", "OnGUI 1", "LateUpdate 2", "OnGUI 2" }, w.journal);

        var calls = ImmediateGui.Calls;
        // With two lines the body gives two labels, so the indexes below are fixed: 3 is the
        // yellow label, 6 the Clear button and 7 the toggle. Another line or control in Body would
        // shift them.
        Assert.Equal(new[]
        {
            GuiCallKind.Window, GuiCallKind.BeginScrollView, GuiCallKind.Label, GuiCallKind.Label, GuiCallKind.EndScrollView,
            GuiCallKind.BeginHorizontal, GuiCallKind.Button, GuiCallKind.Toggle, GuiCallKind.EndHorizontal,
            GuiCallKind.Button, GuiCallKind.DragWindow,
        }, calls.Select(c => c.Kind));
        Assert.Equal("Console", calls[0].Text);
        // The Window call is itself made outside a window and carries -1, while the calls from its
        // body carry 7.
        Assert.Equal(-1, calls[0].WindowId);
        Assert.All(calls.Skip(1), c => Assert.Equal(7, c.WindowId));
        Assert.Equal(Color.yellow, calls[3].ContentColor);
        Assert.Equal(Color.white, calls[6].ContentColor);
        Assert.Equal("Clear the contents of the console.", calls[6].Tooltip);
        Assert.Equal(2, calls[7].Depth); // inside the window's row
        Assert.False(calls[6].Value); // nothing presses a button headless

        w.enabled = false;
        // Frame 3 passes with the component disabled. The frame count still goes on, so the next
        // entry is OnGUI 4.
        h.Step();
        Assert.DoesNotContain("OnGUI 3", w.journal);
        w.enabled = true;
        h.Step();
        Assert.Contains("OnGUI 4", w.journal);
    }

    [Fact]
    public void A_scripted_press_reaches_the_next_button_or_toggle_with_that_text()
    {
        using var h = new TestHost();
        var w = new GameObject("console").AddComponent<LogWindow>();
        w.lines.Add(("x", Color.red));
        ImmediateGui.Press("Collapse");
        h.Step();
        Assert.True(w.collapse);
        // Clear was not pressed, so the line is still there.
        Assert.Single(w.lines);

        ImmediateGui.Press("Clear");
        h.Step();
        Assert.Empty(w.lines);
        // The earlier press was used up by the first frame. Had it stayed queued, the toggle would
        // have flipped back to false here.
        Assert.True(w.collapse);
        Assert.Equal(0, ImmediateGui.State.PendingPresses);

        // Outside the frame: one pass of its own.
        ImmediateGui.Press("Close");
        // Record runs the body directly, without a window around it, and returns the calls of that
        // pass. The queued press makes Close return true, which shows as Value in its record.
        var calls = ImmediateGui.Record(() => w.Body(3));
        Assert.False(w.show);
        Assert.Contains(calls, c => c.Kind == GuiCallKind.Button && c.Text == "Close" && c.Value);
        h.Step();
        Assert.Empty(ImmediateGui.Calls); // the window is no longer opened
    }

    [Fact]
    public void A_failing_or_unbalanced_OnGUI_is_logged_and_the_pass_goes_on()
    {
        using var h = new TestHost();
        var broken = new GameObject("broken").AddComponent<Broken>();
        var w = new GameObject("console").AddComponent<LogWindow>();
        // The first frame logs the unclosed row and the second logs the exception. LogWindow's
        // handler still runs in frame 2.
        h.Step(2);
        Assert.Equal(2, broken.calls);
        Assert.True(h.Log.Contains("GUI groups were not closed"));
        Assert.True(h.Log.Contains("gui failed"));
        Assert.Contains("OnGUI 2", w.journal);
        Object.DestroyImmediate(broken.gameObject);
        h.Step(2);
        Assert.Equal(2, broken.calls);
        // Destroying the object also takes its handler off the list, leaving LogWindow's as the
        // one counted.
        Assert.Equal(1, ImmediateGui.State.HandlerCount);
    }
}
