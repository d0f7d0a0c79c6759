using System.Text.Json;
using TestKit;
using U = Web.PageProtocol.Ui;

namespace Web.EndToEnd.Tests;

/// <summary>The Go text, the remaining-time notices and the low-time warning, as the page draws them.</summary>
[Collection(BrowserCollection.Name)]
public sealed class TimeNoticesInBrowserTests(BrowserFixture fixture)
{
    public static TheoryData<string> Sizes => new() { "desktop", "phone" };

    [Theory]
    [MemberData(nameof(Sizes))]
    public async Task The_Go_text_the_time_notices_and_the_low_time_warning_show_on_the_page(string size)
    {
        // Stage 1 of 36 s on a field the robot bounces on in place: the 30 s notice comes after 6 s of play, the
        // 10 s one and the warning after 26 s.
        using var maps = new RealGame.MapFolder((1, RealGame.MapBytes(36, [.. Enumerable.Repeat("###########", 40), "GGGGGGGGGGG", "GGGGGSGGGGG"])));
        var home = Path.Combine(Path.GetTempPath(), "robobounce-e2e-notices-" + Guid.NewGuid().ToString("N"));
        try
        {
            await using var server = WebServer.Create(new WebHostOptions { Urls = "http://127.0.0.1:0", HomePath = home, DataPath = maps.Path, NoServer = true }, logging: _ => { });
            await server.StartAsync();
            await using var context = await fixture.NewContextAsync(size == "phone" ? BrowserFixture.Phone : BrowserFixture.Desktop);
            var game = new GameInBrowser(await context.NewPageAsync());
            // The frames are read in the page's own animation frames, which only the page in front gets.
            await game.Page.BringToFrontAsync();
            await game.Page.GotoAsync(server.Addresses.First());
            await game.StartFromTitleAsync();
            await game.CloseTutorialAsync();

            // One watch over all four, begun before the first: a wait begun after the one before it ended (its picture
            // taken) could miss a notice on a busy machine, where the 30 s notice is whole for 1.2 s.
            var drawn = await DrawnWhenShownAsync(game,
            [
                new("Text_Go", 0.95, "GO!", size + "-go"),
                new("Text_RemainTimeInfo", 0.95, "30 seconds left!", size + "-notice-30"),
                new("Text_RemainTimeInfo", 0.95, "10 seconds left!", null),
                // The warning flashes red over the screen, under the notice.
                new("TimeWarning", 0.15, null, size + "-warning"),
            ]);
            Assert.True(drawn[0].Opaque((255, 255, 255)) > 0.05, "the Go text is not drawn");
            Assert.True(drawn[1].Opaque((255, 255, 255)) > 0.05, "the 30 s notice is not drawn");
            Assert.True(drawn[3].Opaque((255, 0, 0), minAlpha: 30) > 0.5, "the warning's red is not over the screen");
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }

    /// <summary>The UI canvas's pixels in a node's box (rows top down, RGBA), as the page drew them.</summary>
    private sealed record Drawn(int Width, int Height, int[] Rgba)
    {
        /// <summary>The share of the box painted in the colour, at least this opaque.</summary>
        public double Opaque((byte R, byte G, byte B) colour, int minAlpha = 220)
        {
            var kept = new byte[Rgba.Length];
            for (var i = 0; i < Rgba.Length; i += 4)
            {
                if (Rgba[i + 3] < minAlpha) continue;
                for (var k = 0; k < 4; k++) kept[i + k] = (byte)Rgba[i + k];
            }
            return Ink.Of(kept, Width, (0, 0, Width, Height), colour).Share;
        }
    }

    /// <summary>A node as it must be drawn: at least this opaque (its alpha with its groups'), with that text when given; a picture of the frame when named.</summary>
    private sealed record Shown(string Name, double Alpha, string? Text, string? Picture);

    /// <summary>
    /// Watches the frames the page draws for each node, in order of the list, and reads the first frame that shows
    /// it at once: the node's box on the UI canvas and, when named, a picture of the game's canvases. The game goes
    /// on while a screenshot is taken, so the page itself is read. Nodes shown in the same frame are read from it.
    /// </summary>
    private static async Task<Drawn[]> DrawnWhenShownAsync(GameInBrowser game, Shown[] nodes)
    {
        var patience = 2 * (double)GameInBrowser.Patience;
        var seen = await game.Page.EvaluateAsync<JsonElement>($$"""
            ([wanted, patience]) => new Promise(resolve => {
              const found = [];
              // A timer ends the wait even when no frame comes (a hidden page draws none).
              let frames = 0, done = false;
              setTimeout(() => {
                if (done) return;
                done = true;
                const w = wanted[found.length], e = robo.node(w[0]);
                resolve({ found: found.map(f => ({ box: f.box })), frames, hidden: document.hidden, gameFrame: robo.state.frame, node: e && [e[{{U.Text}}], e[{{U.Color}}] & 255] });
              }, patience);
              let renders = robo.stats.renders;
              const tick = () => {
                if (done) return;
                frames++;
                // After the page's own frame callback (registered before this one): a frame it drew is whole.
                const drew = robo.stats.renders !== renders;
                renders = robo.stats.renders;
                while (drew && found.length < wanted.length) {
                  const [n, a, t, picture] = wanted[found.length];
                  const e = robo.node(n);
                  const shown = !!e && e[{{U.Drawn}}] !== false && (e[{{U.Color}}] & 255) / 255 >= a && (t === null || e[{{U.Text}}] === t);
                  if (!shown) break;
                  let png = null;
                  if (picture) {
                    const world = document.getElementById('world'), ui = document.getElementById('ui');
                    const c = document.createElement('canvas');
                    c.width = ui.width;
                    c.height = ui.height;
                    const g = c.getContext('2d');
                    g.drawImage(world, 0, 0, c.width, c.height);
                    g.drawImage(ui, 0, 0);
                    png = c.toDataURL('image/png');
                  }
                  const box = robo.drawn(n)[0].box;
                  found.push({ png, box, pixels: robo.pixels(box[0], box[1], box[2], box[3]) });
                }
                if (found.length < wanted.length) {
                  requestAnimationFrame(tick);
                  return;
                }
                done = true;
                resolve({ found });
              };
              requestAnimationFrame(tick);
            })
            """, new object?[] { nodes.Select(n => new object?[] { n.Name, n.Alpha, n.Text, n.Picture }).ToArray(), patience })
            .WaitAsync(TimeSpan.FromMilliseconds(patience * 2));
        var found = seen.GetProperty("found").EnumerateArray().ToArray();
        if (found.Length < nodes.Length)
        {
            var missed = nodes[found.Length];
            Assert.Fail($"{missed.Name}{(missed.Text == null ? "" : " \"" + missed.Text + "\"")} was not drawn at an alpha of {missed.Alpha} or more (the page: {seen})");
        }
        var drawn = new Drawn[nodes.Length];
        for (var i = 0; i < nodes.Length; i++)
        {
            if (nodes[i].Picture is { } picture)
            {
                var png = found[i].GetProperty("png").GetString()!;
                await File.WriteAllBytesAsync(Path.Combine(BrowserFixture.Pictures, picture + ".png"), Convert.FromBase64String(png[(png.IndexOf(',') + 1)..]));
            }
            var box = found[i].GetProperty("box").EnumerateArray().Select(v => v.GetInt32()).ToArray();
            drawn[i] = new Drawn(box[2], box[3], found[i].GetProperty("pixels").EnumerateArray().Select(v => v.GetInt32()).ToArray());
        }
        return drawn;
    }
}
