/*
 * Pins down what goes over the wire: the request headers and their order, the addresses built from
 * a base URL, and the campaign body. The header and URL tests read values straight from
 * ServerHelper or from a connector's properties. The last test lets a connector run against a
 * ServerRig and inspects the requests that the server recorded.
 */
using Engine;
using Engine.Networking;
using GameServer;
using TorvaneGames;

namespace Sdk.Tests.Services.Server;

public class ProtocolTests
{
    [Fact]
    public void The_header_sets_are_set_on_the_request_in_their_order()
    {
        using var host = TestHost.Sdk(device: new DeviceFacts { AppIdentifier = "com.a.b", AppVersion = "1.4.2" });
        var (plain, env) = host.Run(() =>
        {
            // These requests are only filled and read back, never sent, so the address just has to
            // be well formed.
            var p = HttpRequest.Get("http://127.0.0.1:1/x");
            ServerHelper.FillHeader(p);
            var e = HttpRequest.PostText("http://127.0.0.1:1/x", "");
            ServerHelper.FillHeaderWithEnv(e, false);
            return (p.Headers, e.Headers);
        });

        Assert.Equal(
            ["Content-Type=application/json", "cp-bid=com.a.b", "cp-pfm=2", "cp-ver=1.4.2"],
            plain.Select(h => h.Key + "=" + h.Value));
        // The comparison covers order as well as content: cp-stt comes before the shared headers,
        // cp-env and cp-mkt after them. The flag false gives the environment p.
        Assert.Equal(
            ["Content-Type=application/json", "cp-stt=1", "cp-bid=com.a.b", "cp-pfm=2", "cp-ver=1.4.2", "cp-env=p", "cp-mkt=gp"],
            env.Select(h => h.Key + "=" + h.Value));
    }

    /// <summary>
    /// An id that contains "skillz" gives status 0, alone or inside a longer id. The match is
    /// case-sensitive, so "Skillz" gives 1.
    /// </summary>
    [Theory]
    [InlineData("com.a.skillz.b", true, "0", "s")]
    [InlineData("com.a.Skillz.b", false, "1", "p")]
    [InlineData("skillz", true, "0", "s")]
    public void The_status_header_follows_the_app_id_and_the_environment_the_flag(string app, bool sandbox, string stt, string env)
    {
        using var host = TestHost.Sdk(device: new DeviceFacts { AppIdentifier = app });
        var headers = host.Run(() => ServerHelper.HeadersWithEnv(sandbox));

        Assert.Equal(stt, headers.Single(h => h.Key == "cp-stt").Value);
        Assert.Equal(env, headers.Single(h => h.Key == "cp-env").Value);
    }

    [Theory]
    [InlineData("http://127.0.0.1:5080")]
    [InlineData("http://127.0.0.1:5080/")]
    [InlineData("http://127.0.0.1:5080//")]
    public void Trailing_slashes_of_the_connector_url_never_double_the_slash(string url)
    {
        // The two bases use different ports to show where each address comes from: the connector
        // builds on its own serverUrl, the static helper on ServerSettings.
        using var host = TestHost.Sdk(setup: e => ServerSettings.For(e).BaseUrl = "http://127.0.0.1:7000");
        var (check, campaign, remote, link) = host.Run(() =>
        {
            var c = new GameObject("c").AddComponent<ServerConnector>();
            // The URL is set after the component exists, so the properties have to build their
            // addresses from the current value.
            c.serverUrl = url;
            return (c.VersionCheckUrl, c.CampaignUrl, ServerHelper.GetUrl("api/app/remote_config"), ServerHelper.GetRedirectionLink("com.a.b"));
        });

        Assert.Equal("http://127.0.0.1:5080/api/v2/app/versioncheck", check);
        Assert.Equal("http://127.0.0.1:5080/api/campaign/current", campaign);
        Assert.Equal("http://127.0.0.1:7000/api/app/remote_config", remote);
        Assert.Equal("http://127.0.0.1:7000/CP/Gateway?st=1&bundleID=com.a.b", link);
    }

    [Fact]
    public void The_campaign_request_reaches_the_server_as_exactly_the_encoded_bytes()
    {
        using var rig = new ServerRig();
        rig.AddConnector(c => c.isSandbox = false);
        rig.Settle(1f);

        var check = Assert.Single(rig.Server.Requests.To(Routes.VersionCheck));
        var campaign = Assert.Single(rig.Server.Requests.To(Routes.Campaign));
        Assert.Empty(check.Body);
        Assert.Equal("POST", check.Method);
        // The body is compared byte for byte, percent signs and lower-case hex digits included,
        // although the content type says JSON.
        Assert.Equal("%7b%22count%22%3a2%7d"u8.ToArray(), campaign.Body);
        Assert.Equal("application/json", campaign.Header("Content-Type"));
        foreach (var r in new[] { check, campaign })
        {
            // Filtering on the prefix leaves out headers that the HTTP client adds itself. Both
            // requests must carry the same set in the same order.
            Assert.Equal(["cp-stt", "cp-bid", "cp-pfm", "cp-ver", "cp-env", "cp-mkt"], r.HeaderNames.Where(n => n.StartsWith("cp-", StringComparison.Ordinal)));
            Assert.Equal(["1", ServerRig.App, "2", "1.0.0", "p", "gp"], r.Headers.Where(h => h.Key.StartsWith("cp-", StringComparison.Ordinal)).Select(h => h.Value));
        }
    }
}
