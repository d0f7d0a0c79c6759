/*
 * Sends the same path to a running test host by GET and by HEAD and requires equal answers, with
 * no body on the HEAD. Each row gives a path and a Range header, which is left out when empty. The
 * test first writes a temporary clip and waits for the game to give it an id, since the paths need
 * that id.
 */
namespace Web.Tests;

/// <summary>The web host's HTTP routes beside the page's socket.</summary>
public sealed class RouteTests
{
    private const string Player = "player-routes-01";

    public static TheoryData<string, string> GetRoutes => new()
    {
        { "/", "" },
        { "/main.js", "" },
        { "/missing.js", "" },
        { "/texts?lang=ko-KR", "" },
        { "/ws", "" },
        { "/clip/" + Player + "/{clip}", "" },
        { "/clip/" + Player + "/{clip}", "bytes=0-3" },
        { "/clip/" + Player + "/99", "" },
        { "/clip/nobody-here-001/{clip}", "" },
    };

    [Theory]
    [MemberData(nameof(GetRoutes))]
    public async Task HEAD_is_answered_wherever_GET_is_with_its_status_and_headers_and_no_body(string path, string range)
    {
        var folder = Directory.CreateTempSubdirectory("robobounce-web-clip-").FullName;
        try
        {
            var file = Path.Combine(folder, "promo.mp4");
            await File.WriteAllBytesAsync(file, [0, 0, 0, 8, 1, 2, 3, 4, 5, 6]);
            // Zero stands for no id yet. The frame callback writes it while the test polls it,
            // hence Volatile on both sides.
            var clip = 0;
            // The game names the clip, as its video player does, on its own thread.
            await using var host = await WebTestHost.StartAsync(afterFrame: (game, _) => Volatile.Write(ref clip, game.Clips.IdOf(file)));
            await using var page = await host.OpenAsync(Player);
            Assert.True(await ProtocolTests.Until(() => Volatile.Read(ref clip) != 0), "the game named no clip");
            using var http = new HttpClient();

            // A request message can be sent only once, so each method gets a new one.
            var (get, head, body) = await TestKit.HeadRequest.AskBothAsync(http, method =>
            {
                // A path without the placeholder passes unchanged.
                var request = new HttpRequestMessage(method, host.Http(path.Replace("{clip}", clip.ToString(System.Globalization.CultureInfo.InvariantCulture), StringComparison.Ordinal)));
                if (range.Length > 0) request.Headers.TryAddWithoutValidation("Range", range);
                return request;
            });

            Assert.Equal(get, head);
            Assert.Equal(0, body);
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }
}
