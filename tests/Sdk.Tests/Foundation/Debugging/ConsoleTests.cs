/*
 * Checks two on-screen log consoles, one that collects the engine's log messages by itself and one
 * that is handed its messages through `HandleLog`. The window's content is read by recording the
 * immediate-mode calls made while it is drawn, so no screen is needed. Key presses take effect
 * only when the host steps a frame.
 */
using Engine;
using LoggingConsole = TorvaneGames.Logging.Console;
using UtilityConsole = TorvaneGames.Utility.Console;

namespace Sdk.Tests.Foundation.Debugging;

public sealed class ConsoleTests : IDisposable
{
    private readonly TestHost _host = TestHost.Sdk();

    public void Dispose() => _host.Dispose();

    [Fact]
    public void The_utility_console_keeps_the_newest_200_messages_while_enabled()
    {
        var console = _host.Run(() => new GameObject("Console").AddComponent<UtilityConsole>());
        _host.Run(() =>
        {
            for (var i = 0; i < 201; i++) Debug.Log("line " + i);
        });
        Assert.Equal(200, console.logs.Count);
        Assert.Equal("line 1", console.logs[0].message);
        Assert.Equal("line 200", console.logs[^1].message);

        _host.Run(() =>
        {
            console.enabled = false;
            Debug.Log("unseen");
        });
        Assert.Equal("line 200", console.logs[^1].message);
        // A margin of 20 on each side of a 1080 by 1920 screen, so 1040 by 1880.
        Assert.Equal(new Rect(20, 20, 1080 - 40, 1920 - 40), console.windowRect);
    }

    [Fact]
    public void The_back_quote_key_switches_the_window()
    {
        var console = _host.Run(() => new GameObject("Console").AddComponent<UtilityConsole>());
        _host.Run(() => _host.Engine.Input().Press(KeyCode.BackQuote));
        _host.Step();
        Assert.True(console.show);
        // The key is still held down; only the press itself switches the window, not each frame of
        // holding.
        _host.Step(3);
        Assert.True(console.show);
        // The release needs a frame of its own, or the next press would not count as a new one.
        _host.Run(() => _host.Engine.Input().Release(KeyCode.BackQuote));
        _host.Step();
        _host.Run(() => _host.Engine.Input().Press(KeyCode.BackQuote));
        _host.Step();
        Assert.False(console.show);
    }

    [Fact]
    public void The_window_lists_messages_in_their_colours_and_collapses_repeats()
    {
        var console = _host.Run(() => new GameObject("Console").AddComponent<LoggingConsole>());
        // A plain log call does not reach this console here, so the list below holds just the
        // messages handed to it.
        _host.Run(() => Debug.Log("never collected"));
        Assert.Empty(console.logs);
        foreach (var (m, t) in new[] { ("a", LogType.Log), ("a", LogType.Log), ("a", LogType.Log), ("b", LogType.Warning), ("a", LogType.Log), ("boom", LogType.Exception) })
            console.HandleLog(m, "stack of " + m, t);

        IReadOnlyList<GuiCall> Labels() => _host.Run(() => ImmediateGui.Record(() => console.ConsoleWindow(1))).Where(c => c.Kind == GuiCallKind.Label).ToList();
        // Six messages make seven labels, because an exception is followed by its stack.
        Assert.Equal(["a", "a", "a", "b", "a", "boom", "stack of boom"], Labels().Select(c => c.Text));
        var labels = Labels();
        Assert.Equal(Color.yellow, labels[3].ContentColor);
        Assert.Equal(Color.red, labels[5].ContentColor);
        Assert.Equal(Color.red, labels[6].ContentColor);

        console.collapse = true;
        // Only a message equal to the one directly before it is left out: the three leading "a"
        // become one, while the "a" after "b" stays.
        Assert.Equal(["a", "b", "a", "boom", "stack of boom"], Labels().Select(c => c.Text));

        _host.Run(() =>
        {
            // The presses are noted first and take effect when the window is next drawn, in Record
            // below. The window is set to shown before that, so that a false afterwards proves
            // Close worked.
            ImmediateGui.Press("Clear");
            ImmediateGui.Press("Close");
            console.show = true;
            ImmediateGui.Record(() => console.ConsoleWindow(1));
        });
        Assert.Empty(console.logs);
        Assert.False(console.show);
    }
}
