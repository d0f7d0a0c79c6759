using System.Text.Json;

namespace Web.EndToEnd.Tests;

/// <summary>
/// The page draws only what changed: the UI canvas by regions, the blocks as merged meshes whose vertices are
/// rewritten block by block. What it shows must be what drawing everything afresh shows.
/// </summary>
[Collection(BrowserCollection.Name)]
public sealed class PartialDrawingTests(BrowserFixture fixture)
{
    [Fact]
    public async Task The_merged_block_meshes_hold_every_block_where_its_entity_is_through_a_stage_a_quit_and_a_second_stage()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Desktop);
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.StartFromTitleAsync();
        await game.CloseTutorialAsync();
        await game.WaitForPlayAsync();
        var first = await BlocksAsync(game, "the first stage");
        Assert.True(first > 50, $"only {first} blocks drawn in the stage");

        // Quitting removes every block, in whatever order the frames say; the next stage fills the freed places.
        await game.OpenPauseAsync();
        await game.ClickUiAsync("Button_Quit");
        await game.WaitAsync("() => !robo.names().includes('Text_PlayScore') && robo.state.renderers.size === 0");
        Assert.Equal(0, await BlocksAsync(game, "the title"));
        await game.StartFromTitleAsync();
        await game.WaitForPlayAsync();
        Assert.True(await BlocksAsync(game, "the second stage") > 50, "no blocks drawn in the second stage");
    }

    private static async Task<int> BlocksAsync(GameInBrowser game, string when)
    {
        var r = await game.Page.EvaluateAsync<JsonElement>("() => robo.worldAgainstState()");
        var wrong = r.GetProperty("wrong").EnumerateArray().Select(w => w.GetString()).ToList();
        Assert.True(wrong.Count == 0, $"{when}: {wrong.Count} blocks off, first {string.Join(", ", wrong.Take(10))}");
        Assert.Equal(r.GetProperty("blocks").GetInt32(), r.GetProperty("drawn").GetInt32());
        return r.GetProperty("drawn").GetInt32();
    }

    [Fact]
    public async Task The_UI_redrawn_region_by_region_looks_as_the_UI_drawn_whole_through_play_the_stick_and_the_pause_popup()
    {
        await using var context = await fixture.NewContextAsync(BrowserFixture.Phone);
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.WaitForTitleAsync();
        await Same(game, "the title");
        var (sx, sy) = await game.CentreOfAsync("btnStart");
        await game.Page.Touchscreen.TapAsync(sx, sy);
        await game.WaitForUiAsync("Text_PlayScore");
        await Same(game, "the tutorial");
        await game.CloseTutorialAsync();
        await game.WaitForPlayAsync();

        // The clock and the stage's banners change every frame; a held key moves the robot under them.
        var pressed = await FrameAsync(game);
        await game.Page.Keyboard.DownAsync("ArrowLeft");
        do await SameNextFrame(game, "play");
        while (await FrameAsync(game) < pressed + HeldFrames);
        await game.Page.Keyboard.UpAsync("ArrowLeft");

        // The held key may have walked the robot off the grid; the stick is back once play is.
        await game.WaitForPlayAsync();

        // The stick's knob follows a drag and springs back.
        var (x, y) = await game.CentreOfAsync("Joystick");
        await game.Page.Mouse.MoveAsync(x, y);
        await game.Page.Mouse.DownAsync();
        var held = await FrameAsync(game);
        for (var i = 1; i <= 4; i++)
        {
            await game.Page.Mouse.MoveAsync(x + i * 15, y - i * 5);
            await SameNextFrame(game, "a drag on the stick");
            if (await FrameAsync(game) >= held + HeldFrames) break;
        }
        await game.Page.Mouse.UpAsync();
        await SameNextFrame(game, "the stick let go");

        // A popup covers the stage, then goes.
        await game.OpenPauseAsync();
        await SameNextFrame(game, "the pause popup");
        await game.ClickUiAsync("Button_ResumeGame");
        await game.WaitForNoUiAsync("Button_ResumeGame");
        for (var i = 0; i < 10; i++) await SameNextFrame(game, "the count back to play");
    }

    /// <summary>
    /// How long input is held: in the game's frames, not the page's. A page slower than the game would hold it for
    /// many more, long enough to walk the robot off the grid until no life is left.
    /// </summary>
    private const int HeldFrames = 20;

    private static Task<int> FrameAsync(GameInBrowser game) => game.Page.EvaluateAsync<int>("() => robo.state.frame");

    private static async Task SameNextFrame(GameInBrowser game, string when)
    {
        var frame = await FrameAsync(game);
        await game.WaitAsync("f => robo.state.frame > f", frame);
        await Same(game, when);
    }

    private static async Task Same(GameInBrowser game, string when)
    {
        var r = await game.Page.EvaluateAsync<JsonElement>("() => robo.uiAgainstWhole()");
        Assert.True(r.GetProperty("count").GetInt32() == 0, $"{when}: {r.GetProperty("count").GetInt32()} pixels differ from a whole redraw, within {r.GetProperty("box")}");
    }
}
