/*
 * Runs BF_CrossPromotion against a local server that hands out a notice list, and checks which
 * notice it picks, what it stores and what it downloads. Launch starts a new engine over the same
 * folders, so files are what carries over from one launch to the next. The test constructor gives
 * each case its own temporary folder and server. A test first sets the server's notices or plants
 * a file, then launches, then looks at the result, the files and the recorded requests.
 */
using System.Text.Json.Nodes;
using Engine;
using Game.Framework.App;
using Game.Platform;
using GameServer;

namespace Content.Tests.Templates.CrossPromotion;

/// <summary>The framework's notice-promotion client against the game server's copy of the partner's notice list.</summary>
public sealed class NoticePromotionTests : IDisposable
{
    private readonly string _folder = Directory.CreateTempSubdirectory("notices-").FullName;
    private readonly GameServerHost _server;

    public NoticePromotionTests() => _server = TestControls.StartServer(_folder);

    public void Dispose()
    {
        // The server is stopped before its folder is deleted, because it was started on that
        // folder. Dispose is synchronous, so the asynchronous stop is waited for here.
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_folder, recursive: true);
    }

    // The documents folder of a desktop build is the data folder's parent: here, the test's own folder.
    private string Documents => _folder;

    /// <summary>
    /// The count is passed apart from the ids so that the two can disagree. The image address uses
    /// the last part of the id: com.studio.starfarm gives {server}/i/starfarm.
    /// </summary>
    private void Notices(int count, params string[] ids)
        => _server.Data.SetNotices(new JsonObject
        {
            ["notilistcnt"] = count,
            ["notilist"] = new JsonArray(ids.Select(id => (JsonNode)new JsonObject { ["id"] = id, ["url"] = "{server}/i/" + id.Split('.')[^1] }).ToArray()),
        });

    /// <summary>One launch: a fresh engine that runs the client until its image request has ended.</summary>
    private (string selectId, bool hasImage, string[] log) Launch()
    {
        using var host = new TestHost(data: Path.Combine(_folder, "data"), persistent: Path.Combine(_folder, "persistent"));
        BF_CrossPromotion client = null!;
        host.Run(() =>
        {
            client = new GameObject("BF_CrossPromotion").AddComponent<BF_CrossPromotion>();
            // The address is set before Init so that the client asks the test server from its
            // first request.
            client.noticeServiceBase = _server.BaseUrl;
            client.Init(BF_Enum.eCrossPromotionType.Pendrel);
        });
        // The condition is never true, so the run goes on until a limit ends it: 1 second of
        // engine time, or 20 seconds on the clock.
        host.RunUntil(() => false, 1f, TimeSpan.FromSeconds(20));
        string id = "";
        var image = false;
        host.Run(() =>
        {
            id = client.selectID;
            image = client.GetTexture() != null;
        });
        return (id, image, host.Log.Entries.Select(e => e.Message).ToArray());
    }

    private List<JsonNode?> LocalList() => JsonNode.Parse(File.ReadAllText(Path.Combine(Documents, "PendrelCrossPromotion.dat")))!.AsArray().ToList();

    [Fact]
    public void The_first_new_notice_is_kept_and_a_notice_shown_before_comes_from_its_file()
    {
        Notices(2, "com.studio.starfarm", "com.studio.pocketracer");
        var first = Launch();
        Assert.Equal(("com.studio.starfarm", true), (first.selectId, first.hasImage));
        Assert.True(File.Exists(Path.Combine(Documents, "com.studio.starfarm.png")));
        Assert.Equal(["com.studio.starfarm"], LocalList().Select(n => n!["id"]!.GetValue<string>()));
        Assert.Single(_server.Requests.To(Routes.IconPrefix + "starfarm.png"));
        Assert.Contains("os=aos&id=com.pendrel.lakelure&country=kr&screen=col", _server.Requests.To(Routes.Notices)[0].Query);

        // The order is turned round: pocketracer now leads the list, yet starfarm is expected
        // because it was shown before.
        Notices(2, "com.studio.pocketracer", "com.studio.starfarm");
        var second = Launch();
        Assert.Equal(("com.studio.starfarm", true), (second.selectId, second.hasImage));
        Assert.Contains("com.studio.starfarm.png", second.log);
        // Still the one request of the first launch, so the second image came from the file.
        Assert.Single(_server.Requests.To(Routes.IconPrefix + "starfarm.png"));
        Assert.Empty(_server.Requests.To(Routes.IconPrefix + "pocketracer.png"));
    }

    /// <summary>
    /// The list has two notices. A count of 99 is cut to 2 and 1 stays, so both pick the first; 0
    /// picks nothing, and -5 is raised to 0 and does the same.
    /// </summary>
    [Theory]
    [InlineData(99, "com.studio.starfarm")]
    [InlineData(1, "com.studio.starfarm")]
    [InlineData(0, "")]
    [InlineData(-5, "")]
    public void The_notice_count_is_clamped_to_the_list(int count, string picked)
    {
        Notices(count, "com.studio.starfarm", "com.studio.beatpad");
        Assert.Equal(picked, Launch().selectId);
    }

    [Theory]
    [InlineData("../../escaped")]
    [InlineData("a/b")]
    public void A_notice_id_that_cannot_name_a_file_is_shown_without_writing_its_image(string id)
    {
        // The Notices helper would build the image address from the odd id. A fixed address lets
        // the download succeed, so that only the writing of the file is in question.
        _server.Data.SetNotices(new JsonObject
        {
            ["notilistcnt"] = 1,
            ["notilist"] = new JsonArray(new JsonObject { ["id"] = id, ["url"] = "{server}/i/starfarm" }),
        });
        // The parent is the shared temporary folder and may hold other pictures, so the number
        // before and after is compared instead of asking for none.
        var before = Directory.GetFiles(Path.GetDirectoryName(_folder)!, "*.png").Length;

        var run = Launch();

        Assert.True(run.hasImage);
        Assert.Empty(Directory.GetFiles(_folder, "*.png", SearchOption.AllDirectories));
        Assert.Equal(before, Directory.GetFiles(Path.GetDirectoryName(_folder)!, "*.png").Length);
    }

    [Fact]
    public void A_damaged_notice_cache_counts_as_missing_and_an_error_reply_picks_nothing()
    {
        File.WriteAllText(Path.Combine(Documents, "PendrelCrossPromotion.dat"), "\u0000\u0001 binary leftovers");
        Notices(1, "com.studio.beatpad");
        Assert.Equal("com.studio.beatpad", Launch().selectId);
        // LocalList parses the file, so this also shows that the damaged content was replaced by a
        // valid list with one entry.
        Assert.Single(LocalList());

        // The 503 reply carries a well-formed list, so the status alone must make the client
        // ignore it. The notice saved by the launch before is not picked in its place either.
        _server.Faults.Once(Routes.Notices, Fault.WithStatus(503, "{\"notilistcnt\":1,\"notilist\":[{\"id\":\"com.x.y\",\"url\":\"x\"}]}"));
        Assert.Equal("", Launch().selectId);
    }
}
