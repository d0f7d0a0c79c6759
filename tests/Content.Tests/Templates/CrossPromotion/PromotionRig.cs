using Engine;
using Engine.Hosting;
using GameServer;
using TorvaneGames;

namespace Content.Tests.Templates.CrossPromotion;

/// <summary>
/// The real game server on a loopback port and a headless engine with the game's content, a server connector
/// and a UI canvas, so the cross-promotion templates can be opened, run and drawn.
/// </summary>
public sealed class PromotionRig : IDisposable
{
    public const string App = "com.studio.robobounce";

    private readonly TestHost _host;

    public PromotionRig(Action<ServerConnector>? connector = null, bool startConnector = true)
    {
        Folder = Directory.CreateTempSubdirectory("promotion-").FullName;
        Server = TestControls.StartServer(Folder);
        CachePath = Path.Combine(Folder, "cache");
        _host = new TestHost(
            engine =>
            {
                GameContent.Install(engine);
                ServerSettings.For(engine).BaseUrl = Server.BaseUrl;
            },
            persistent: Folder,
            cache: CachePath,
            device: new DeviceFacts { AppIdentifier = App, AppVersion = "1.0.0", ScreenWidth = 1080, ScreenHeight = 1920 });
        Run(() =>
        {
            var camera = new GameObject("Main Camera") { tag = "MainCamera" }.AddComponent<Camera>();
            camera.backgroundColor = new Color(0.05f, 0.05f, 0.08f, 1f);
            var root = new GameObject("UIRoot", typeof(RectTransform));
            var canvas = root.AddComponent<Canvas>();
            canvas.renderMode = RenderMode.ScreenSpaceOverlay;
            var scaler = root.AddComponent<CanvasScaler>();
            scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
            scaler.referenceResolution = new Vector2(1080f, 1920f);
            Canvas = (RectTransform)root.transform;
        });
        if (startConnector) AddConnector(connector);
    }

    public string Folder { get; }
    public string CachePath { get; }
    public GameServerHost Server { get; }
    public HeadlessHost Host => _host.Host;
    public ListLogSink Log => _host.Log;
    public RectTransform Canvas { get; private set; } = null!;
    public ServerConnector Connector { get; private set; } = null!;

    public IEnumerable<string> AllLines => Log.Entries.Select(e => e.Message);

    public ServerConnector AddConnector(Action<ServerConnector>? configure = null) => Connector = Run(() =>
    {
        var go = new GameObject("ServerConnector");
        go.SetActive(false);
        var c = go.AddComponent<ServerConnector>();
        configure?.Invoke(c);
        go.SetActive(true);
        return c;
    });

    /// <summary>A view's template opened under the canvas.</summary>
    public T Open<T>(string template)
        where T : Component
        => Run(() =>
        {
            var go = (GameObject)Object.Instantiate(Engine.Resources.Load<GameObject>(template)!, Canvas, false);
            return go.GetComponent<T>()!;
        });

    /// <summary>
    /// The real time a wait may take in all, frames included: only a reply that never comes should reach it, not the
    /// slow start of a busy machine running the whole suite (slower still under libfaketime).
    /// </summary>
    private static readonly TimeSpan RealTimeLimit = TimeSpan.FromSeconds(60);

    /// <summary>Frames until the condition holds, each waiting (in real time) for the replies in flight.</summary>
    public bool Until(Func<bool> condition, float maxSeconds = 10f) => Host.RunUntil(condition, maxSeconds, RealTimeLimit);

    public void Settle(float seconds = 1f) => Host.RunUntil(static () => false, seconds, RealTimeLimit);

    public T Run<T>(Func<T> func) => _host.Run(func);

    public void Run(Action action) => _host.Run(action);

    public int Requests(string path) => Server.Requests.To(path).Count;

    public void Dispose()
    {
        _host.Dispose();
        Server.DisposeAsync().AsTask().GetAwaiter().GetResult();
        Directory.Delete(Folder, recursive: true);
    }
}
