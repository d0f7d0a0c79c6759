using Engine.SceneManagement;
using Game.Framework.App;
using Game.Framework.Data;
using Microsoft.Playwright;

namespace Web.EndToEnd.Tests;

/// <summary>The pictures a player reads, as the page draws them on a desktop and on a phone.</summary>
[Collection(BrowserCollection.Name)]
public sealed class PicturesInBrowserTests(BrowserFixture fixture)
{
    public static TheoryData<string> Sizes => new() { "desktop", "phone" };

    [Theory]
    [MemberData(nameof(Sizes))]
    public async Task The_stage_cells_draw_their_stars_as_stars_in_the_strip_and_in_the_list(string size)
    {
        // A player who has cleared the first three stages with one, two and three stars.
        var player = "e2e-stars-" + size + "-" + Guid.NewGuid().ToString("N")[..8];
        ClearStages(fixture.Server.Hub.SavePathOf(player), 1, 2, 3);
        await using var context = await fixture.NewContextAsync(size == "phone" ? BrowserFixture.Phone : BrowserFixture.Desktop);
        await context.AddInitScriptAsync($"localStorage.setItem('robobounce.player', '{player}')");
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.WaitForTitleAsync();
        await game.WaitForUiAsync("Image_Star2");
        await game.PictureAsync(size + "-title-stars");
        await StarsAreStarsAsync(game, "the title's strip", after: null);

        await game.ClickUiAsync("btnStage");
        await game.WaitForUiAsync("StageListItem0");
        await game.PictureAsync(size + "-stage-list-stars");
        // The list's cells lie over the strip's, in the list's view.
        await StarsAreStarsAsync(game, "the stage list", after: (await game.DrawnAsync("Scroll")).Single());
    }

    /// <summary>
    /// Every star drawn (over and inside the view, when one is given) is a star: it fills well under its square, and
    /// it shows. A square would fill it all.
    /// </summary>
    private static async Task StarsAreStarsAsync(GameInBrowser game, string where, GameInBrowser.DrawnNode? after)
    {
        var stars = new List<GameInBrowser.DrawnNode>();
        foreach (var name in new[] { "Image_Star0", "Image_Star1", "Image_Star2" }) stars.AddRange(await game.DrawnAsync(name));
        if (after != null) stars = stars.Where(s => s.Order > after.Order && Inside(s.Box, after.Box)).ToList();
        Assert.True(stars.Count >= 6, $"{where} shows {stars.Count} stars");
        foreach (var star in stars)
        {
            var ink = await game.InkAsync(Inset(star.Box, 1), star.Color);
            Assert.True(ink.Share is > 0.15 and < 0.65, $"a star of {where} fills {ink.Share:P0} of its square");
        }
    }

    /// <summary>
    /// The tutorial's three pages: each picture stays inside its panel (the panel shows only its own colour between
    /// the picture and the title, the tip and its sides), and the first page's four arrows, on the keys or around
    /// the joystick, are drawn alike.
    /// </summary>
    [Theory]
    [MemberData(nameof(Sizes))]
    public async Task The_tutorial_pages_keep_their_pictures_inside_the_panel_with_arrows_drawn_alike(string size)
    {
        await using var context = await fixture.NewContextAsync(size == "phone" ? BrowserFixture.Phone : BrowserFixture.Desktop);
        var game = new GameInBrowser(await context.NewPageAsync());
        await game.Page.GotoAsync(fixture.Url);
        await game.StartFromTitleAsync();
        await game.WaitForUiAsync("Text_Tip");

        for (var page = 0; page < 3; page++)
        {
            await game.WaitAsync($"() => {{ const n = robo.names(); return [0, 1, 2].every(i => n.includes('Tutorial_' + i) === (i === {page})); }}");
            await game.PictureAsync($"{size}-tutorial-{page + 1}");
            var picture = (await game.DrawnAsync("Tutorial_" + page)).Single();
            var panel = (await game.DrawnAsync("Panel")).Last(p => Inside(picture.Box, p.Box));
            var title = (await game.DrawnAsync("Text_Title")).Last(t => Inside(t.Box, panel.Box));
            var tip = (await game.DrawnAsync("Text_Tip")).Single();
            var (x, y, w, h) = picture.Box;
            var bands = new (string Where, (int, int, int, int) Box)[]
            {
                ("above", (x, title.Box.Y + title.Box.Height, w, y - (title.Box.Y + title.Box.Height))),
                ("below", (x, y + h, w, tip.Box.Y - (y + h))),
                ("left", (panel.Box.X, y, x - panel.Box.X, h)),
                ("right", (x + w, y, panel.Box.X + panel.Box.Width - (x + w), h)),
            };
            foreach (var (where, box) in bands)
            {
                var ink = await game.InkAsync(Inset(box, 2), panel.Color);
                Assert.True(ink.Share > 0.995, $"{size} tutorial page {page + 1}: the panel {where} its picture shows other colours ({1 - ink.Share:P1})");
            }
            if (page == 0)
            {
                var arrows = size == "phone"
                    ? await ArrowsAsync(game, ["Hint_0", "Hint_1", "Hint_2", "Hint_3"], null)
                    : await ArrowsAsync(game, ["Key_Up", "Key_Down", "Key_Left", "Key_Right"], "Glyph");
                Assert.True(arrows.Min() >= arrows.Max() * 0.85, $"{size}: the arrows are drawn {string.Join(", ", arrows)} pixels long");
            }
            await game.ClickUiAsync("Button_Next");
        }
        await game.WaitForNoUiAsync("Text_Tip");
    }

    /// <summary>The length of each arrow's ink: the named nodes' own, or that of the glyph drawn in each named key's box.</summary>
    private static async Task<int[]> ArrowsAsync(GameInBrowser game, string[] names, string? glyph)
    {
        var glyphs = glyph == null ? [] : await game.DrawnAsync(glyph);
        var lengths = new List<int>();
        foreach (var name in names)
        {
            var node = (await game.DrawnAsync(name)).Single();
            var ink = glyph == null ? node : glyphs.Single(g => g.Box == node.Box);
            // Inside the key cap's rounded corners, where the picture's dark ground would pass for ink.
            lengths.Add((await game.InkAsync(Inset(ink.Box, ink.Box.Width * 3 / 20), ink.Color)).Length);
        }
        return lengths.ToArray();
    }

    private static bool Inside((int X, int Y, int Width, int Height) a, (int X, int Y, int Width, int Height) b)
        => a.X >= b.X && a.Y >= b.Y && a.X + a.Width <= b.X + b.Width && a.Y + a.Height <= b.Y + b.Height;

    private static (int X, int Y, int Width, int Height) Inset((int X, int Y, int Width, int Height) b, int by)
        => (b.X + by, b.Y + by, Math.Max(1, b.Width - 2 * by), Math.Max(1, b.Height - 2 * by));

    /// <summary>
    /// Writes the player's save as the game keeps it: the stages cleared with these stars, the next one open. The
    /// game's own engine does it, as the web host starts one, and goes away as a phone's app does, saving.
    /// </summary>
    private static void ClearStages(string savePath, params int[] stars)
    {
        using var host = GameSession.StartEngine(new WebHostOptions(), savePath, seed: 1, log: null, PageDevice.Default);
        host.Run(() => SceneManager.LoadScene(0));
        Assert.True(host.RunUntil(() => SceneManager.GetActiveScene().name == "Title" && !BF_App.IsDestroyed && BF_App.Instance.bInit, 30f), "the title did not come up");
        host.Run(() =>
        {
            var player = BF_DataManager.Instance.playerData;
            for (var i = 0; i < stars.Length; i++) player.GetStageData(i).SetData(stars[i], 1000);
            player.GetStageData(stars.Length).SetOpen();
            BF_DataManager.Instance.SavePlayerLocalData();
        });
        GameSession.SaveAndQuit(host);
    }
}
