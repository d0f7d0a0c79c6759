using System.Text.Json;
using Microsoft.Playwright;
using R = Web.PageProtocol.Renderer;
using U = Web.PageProtocol.Ui;

namespace Web.EndToEnd.Tests;

/// <summary>A page of the game and what the tests ask of it (through the page's own state, never by sleeping).</summary>
public sealed class GameInBrowser(IPage page)
{
    public IPage Page { get; } = page;

    public static readonly float Patience = 60_000;

    // The robot is the skinned renderer, in the page's renderer entities (read by the host's field table).
    private static readonly string IsRobot = $"e[{R.Kind}] === {(int)Engine.Presentation.RendererKind.SkinnedMesh}";

    public async Task WaitAsync(string condition, object? arg = null)
    {
        try
        {
            await Page.WaitForFunctionAsync(condition, arg, new PageWaitForFunctionOptions { Timeout = Patience, PollingInterval = 50 });
        }
        catch (TimeoutException)
        {
            // Say what the page showed, to tell a slow page from a wrong one.
            var seen = await Page.EvaluateAsync<string>($$"""
                () => JSON.stringify({ frame: robo.state.frame, message: document.getElementById('message-text')?.textContent, texts: robo.texts(), names: robo.names().length,
                  robot: [...robo.state.renderers.values()].filter(e => {{IsRobot}}).map(e => e.slice({{R.Position}}, {{R.Position + 3}})), hidden: document.hidden })
                """);
            throw new TimeoutException($"waited in vain for {condition.Trim()}; the page showed {seen}");
        }
    }

    public Task<bool> HasUiAsync(string name) => Page.EvaluateAsync<bool>("n => robo.names().includes(n)", name);

    public Task WaitForUiAsync(string name) => WaitAsync($"() => robo.names().includes('{name}')");

    public Task WaitForNoUiAsync(string name) => WaitAsync($"() => !robo.names().includes('{name}')");

    /// <summary>Waits until a UI element takes clicks (some wait for the game's services, which wait for the server).</summary>
    public Task WaitForInteractableAsync(string name)
        => WaitAsync($"n => [...robo.state.ui.values()].some(e => e[{U.Name}] === n && e[{U.Interactable}])", name);

    /// <summary>Waits for the title with its start button ready to take a click.</summary>
    public async Task WaitForTitleAsync()
    {
        await WaitForUiAsync("btnStart");
        // The title covers itself while it loads; a click before the cover is gone would not reach the button.
        await WaitAsync("() => { const n = robo.names(); return !n.includes('LoadingObj') && !n.includes('LoadingCheckAppUpdateObj') && !n.includes('SkillzBlind'); }");
    }

    /// <summary>Enters the chosen stage from the title, as a player does: a click on start.</summary>
    public async Task StartFromTitleAsync()
    {
        await WaitForTitleAsync();
        await ClickUiAsync("btnStart");
        await WaitForUiAsync("Text_PlayScore");
    }

    /// <summary>The robot's position (its skinned body), read from the state the page draws.</summary>
    public async Task<float[]> RobotAsync()
    {
        var json = await Page.EvaluateAsync<string>($$"""
            () => {
              for (const e of robo.state.renderers.values()) if ({{IsRobot}}) return JSON.stringify(e.slice({{R.Position}}, {{R.Position + 3}}));
              return 'null';
            }
            """);
        return JsonSerializer.Deserialize<float[]>(json) ?? throw new InvalidOperationException("no robot on the page");
    }

    /// <summary>Waits until the robot has moved this far sideways from x.</summary>
    public Task WaitForRobotXAsync(float fromX, float distance) => WaitAsync(FormattableString.Invariant(
        $"() => {{ for (const e of robo.state.renderers.values()) if ({IsRobot}) return Math.abs(e[{R.Position}] - ({fromX})) >= {distance}; return false; }}"));

    /// <summary>Waits until the robot is in play on the grid (not falling, not waiting to restart after a fall).</summary>
    public Task WaitForPlayAsync() => WaitAsync(
        $"() => robo.names().includes('Button_Pause') && [...robo.state.renderers.values()].some(e => {IsRobot} && e[{R.Position + 1}] > 0.3 && e[{R.Position + 1}] < 4.5)");

    /// <summary>
    /// Opens the pause popup with the back key. The game ignores the key while it counts down to play (after the
    /// tutorial, a resume or a fall), so the key is pressed again until the popup shows.
    /// </summary>
    public async Task OpenPauseAsync()
    {
        for (var i = 0; i < 20; i++)
        {
            await WaitForPlayAsync();
            await Page.Keyboard.PressAsync("Escape");
            try
            {
                await Page.WaitForFunctionAsync("() => robo.names().includes('Button_ResumeGame')", null,
                    new PageWaitForFunctionOptions { Timeout = 3000, PollingInterval = 50 });
                return;
            }
            catch (TimeoutException)
            {
            }
        }
        await WaitForUiAsync("Button_ResumeGame");
    }

    /// <summary>
    /// The centre of a UI element on the page, from where the snapshot puts it. Waits for the element first: some
    /// come and go with the game (the stick is off while the game counts back to play after a fall).
    /// </summary>
    public async Task<(float X, float Y)> CentreOfAsync(string name)
    {
        var r = await Page.EvaluateAsync<JsonElement>("n => robo.uiRect(n)", name);
        for (var i = 0; r.ValueKind != JsonValueKind.Object && i < 10; i++)
        {
            await WaitForUiAsync(name);
            r = await Page.EvaluateAsync<JsonElement>("n => robo.uiRect(n)", name);
        }
        if (r.ValueKind != JsonValueKind.Object) throw new InvalidOperationException($"{name} keeps leaving the page");
        return ((float)(r.GetProperty("x").GetDouble() + r.GetProperty("width").GetDouble() / 2), (float)(r.GetProperty("y").GetDouble() + r.GetProperty("height").GetDouble() / 2));
    }

    public async Task ClickUiAsync(string name)
    {
        var (x, y) = await CentreOfAsync(name);
        await Page.Mouse.ClickAsync(x, y);
    }

    /// <summary>Closes the tutorial with the back key and waits for play.</summary>
    public async Task CloseTutorialAsync()
    {
        await WaitForUiAsync("Text_Tip");
        await Page.Keyboard.PressAsync("Escape");
        await WaitForNoUiAsync("Text_Tip");
    }

    /// <summary>A UI node as the page drew it: its id, place in the draw order, colour, and box in the UI canvas's pixels (y down).</summary>
    public sealed record DrawnNode(int Id, int Order, (byte R, byte G, byte B) Color, (int X, int Y, int Width, int Height) Box);

    /// <summary>The drawn UI nodes of a name, in draw order.</summary>
    public async Task<DrawnNode[]> DrawnAsync(string name)
    {
        var nodes = await Page.EvaluateAsync<JsonElement>("n => robo.drawn(n)", name);
        return nodes.EnumerateArray().Select(n =>
        {
            var c = n.GetProperty("color").EnumerateArray().Select(v => (byte)v.GetInt32()).ToArray();
            var b = n.GetProperty("box").EnumerateArray().Select(v => v.GetInt32()).ToArray();
            return new DrawnNode(n.GetProperty("id").GetInt32(), n.GetProperty("order").GetInt32(), (c[0], c[1], c[2]), (b[0], b[1], b[2], b[3]));
        }).ToArray();
    }

    /// <summary>How a colour lies in a box of the UI canvas, as the page drew it.</summary>
    public async Task<TestKit.Ink> InkAsync((int X, int Y, int Width, int Height) box, (byte R, byte G, byte B) color)
    {
        var rgba = await Page.EvaluateAsync<int[]>("b => robo.pixels(b[0], b[1], b[2], b[3])", new[] { box.X, box.Y, box.Width, box.Height });
        return TestKit.Ink.Of(rgba.Select(v => (byte)v).ToArray(), box.Width, (0, 0, box.Width, box.Height), color);
    }

    public async Task<byte[]> PictureAsync(string name)
    {
        var png = await Page.ScreenshotAsync(new PageScreenshotOptions { Path = Path.Combine(BrowserFixture.Pictures, name + ".png") });
        return png;
    }
}
