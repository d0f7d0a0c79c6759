using System.Net;
using System.Net.Sockets;
using Autopilot;
using Content;
using Engine;
using Engine.SceneManagement;
using Game.Framework.Data;
using Game.Gameplay;
using GameServer;
using TorvaneGames;

namespace Reliability.Tests;

/// <summary>
/// The real game against the real game server on loopback, with every route misbehaving one way: the start-up
/// still ends, the title stays usable (a stage is played to its clear), nothing hangs, and nothing a failed reply
/// carried is kept: the next start against a healthy server takes the server's values.
/// </summary>
public sealed class NetworkFaultTests : IDisposable
{
    private static readonly string[] AllRoutes = [Routes.VersionCheck, Routes.Campaign, Routes.RemoteConfig, Routes.ServerTime, Routes.MatchBegin, Routes.MatchEnd, Routes.Gateway];

    private readonly string _save = Directory.CreateTempSubdirectory("network-faults-").FullName;
    private readonly GameServerHost _server;

    public NetworkFaultTests()
    {
        _server = TestControls.StartServer(_save);
        _server.Data.SetRemoteConfig("com.studio.robobounce", new System.Text.Json.Nodes.JsonObject
        {
            ["ad_interstitial_cooltime"] = 7,
            ["show_more_game_head_to_head"] = false,
        });
    }

    public void Dispose()
    {
        _server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(_save, recursive: true);
    }

    public static TheoryData<string> Faults() => ["refused", "reset", "closed", "hang", "not json", "status 500", "empty body", "truncated body", "data null", "wrong type", "error text", "oversized"];

    private static Fault? FaultOf(string name) => name switch
    {
        "reset" => Fault.ResetConnection(),
        "closed" => Fault.CloseWithoutReply(),
        "hang" => Fault.HangUntilCancelled(),
        "not json" => Fault.NotJson(),
        "status 500" => Fault.WithStatus(500, "{\"error\":\"internal\"}"),
        "empty body" => Fault.Empty(),
        "data null" => Fault.DataNull(),
        "wrong type" => Fault.WrongType(),
        "error text" => Fault.Error("maintenance"),
        "oversized" => Fault.Oversize(20L * 1024 * 1024),
        _ => null,
    };

    /// <summary>A port on loopback where nothing listens: connections are refused.</summary>
    private static string RefusingUrl()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var port = ((IPEndPoint)listener.LocalEndpoint).Port;
        listener.Stop();
        return $"http://127.0.0.1:{port}";
    }

    /// <summary>A loopback server that promises a body and sends half of it, then closes.</summary>
    private static (string Url, Action Stop) TruncatingServer()
    {
        var listener = new TcpListener(IPAddress.Loopback, 0);
        listener.Start();
        var stop = new CancellationTokenSource();
        _ = Task.Run(async () =>
        {
            while (!stop.IsCancellationRequested)
            {
                using var client = await listener.AcceptTcpClientAsync(stop.Token);
                var stream = client.GetStream();
                var buffer = new byte[8192];
                _ = await stream.ReadAsync(buffer, stop.Token);
                await stream.WriteAsync("HTTP/1.1 200 OK\r\nContent-Type: application/json\r\nContent-Length: 4000\r\n\r\n{\"data\":\"{\\\"ad_inter"u8.ToArray(), stop.Token);
            }
        });
        void Stop()
        {
            stop.Cancel();
            listener.Stop();
        }
        return ($"http://127.0.0.1:{((IPEndPoint)listener.LocalEndpoint).Port}", Stop);
    }

    private static TestHost Boot(string save, string url)
    {
        var host = new TestHost(
            engine =>
            {
                GameContent.Install(engine);
                ServerSettings.For(engine).BaseUrl = url;
            },
            persistent: save,
            device: new DeviceFacts { DeviceUniqueIdentifier = "network-fault-test" });
        host.Run(() => SceneManager.LoadScene(0));
        return host;
    }

    private static T Read<T>(TestHost host, Func<T> read) => host.Run(read);

    /// <summary>Frames until the condition, waiting for replies in flight with a real-time budget, then on simulated time alone.</summary>
    private static bool Until(TestHost host, Func<bool> condition, float seconds)
        => host.RunUntil(condition, seconds, TimeSpan.FromSeconds(5)) || host.RunUntil(condition, seconds);

    [Theory]
    [MemberData(nameof(Faults))]
    public void With_every_route_failing_the_start_up_ends_the_title_plays_and_no_failure_is_kept(string fault)
    {
        var url = _server.BaseUrl;
        Action stop = () => { };
        if (fault == "refused") url = RefusingUrl();
        else if (fault == "truncated body") (url, stop) = TruncatingServer();
        else foreach (var route in AllRoutes) _server.Faults.Always(route, FaultOf(fault)!);

        using (var host = Boot(_save, url))
        {
            Assert.True(Until(host, () => Read(host, () => TorvaneService.Instance.IsInit()), 40f), "the start-up did not end");
            // No settings give the default interval; a reply that cannot be read fails the step, which keeps the
            // interval it had (0 at a first start).
            var unreadable = fault is "not json" or "wrong type";
            Assert.Equal(unreadable ? 0f : QL_Constant.INTERSTITIAL_ADS_TERM_TIME, Read(host, () => BF_DataManager.Instance.interstitialAdsTermTime));
            // An error text beside the usual data still carries the data; the version check may take it.
            if (fault != "error text") Assert.NotEqual(VersionState.Equal, Read(host, () => ServerConnector.Instance!.VersionState));

            var driver = new RunDriver(host.Host);
            Assert.True(driver.WaitForTitle(10f), "the title did not come up");
            driver.StartStage(1);
            Assert.Equal(RunOutcome.Cleared, driver.Run(120f).Outcome);
            Assert.DoesNotContain(host.Log.Entries, e => e.Type is LogType.Exception or LogType.Assert);
        }
        stop();

        _server.Faults.Clear();
        using var healthy = Boot(_save, _server.BaseUrl);
        Assert.True(Until(healthy, () => Read(healthy, () => TorvaneService.Instance.IsInit() && ServerConnector.Instance != null && ServerConnector.Instance.VersionState == VersionState.Equal), 40f),
            "a healthy start after the failures did not take the server's answers");
        Assert.Equal(7f, Read(healthy, () => BF_DataManager.Instance.interstitialAdsTermTime));
    }
}
