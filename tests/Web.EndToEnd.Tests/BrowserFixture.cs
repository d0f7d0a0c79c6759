using Microsoft.Playwright;

namespace Web.EndToEnd.Tests;

/// <summary>
/// One web host on 127.0.0.1 (port 0) and the system's headless Chromium for all the page tests: one that plays
/// sound and opens tabs unasked, and one that, as a person's browser does, waits for a gesture on the page.
/// </summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    public const string Chromium = "/usr/bin/chromium";

    private IPlaywright? _playwright;
    private string _home = "";

    public WebServer Server { get; private set; } = null!;
    public IBrowser Browser { get; private set; } = null!;

    /// <summary>Starts audio only after a gesture on the page and blocks a new tab that none asked for.</summary>
    public IBrowser StrictBrowser { get; private set; } = null!;
    public string Url => Server.Addresses.First();

    /// <summary>Pictures the tests take, to look at.</summary>
    public static string Pictures { get; } = Path.Combine(AppContext.BaseDirectory, "pictures");

    public async Task InitializeAsync()
    {
        Assert.True(File.Exists(Chromium), $"the page tests need Chromium at {Chromium} (apt-get install chromium)");
        _home = Path.Combine(Path.GetTempPath(), "robobounce-web-e2e-" + Guid.NewGuid().ToString("N"));
        Server = WebServer.Create(new WebHostOptions { Urls = "http://127.0.0.1:0", HomePath = _home, AdSeconds = 3f }, logging: _ => { });
        await Server.StartAsync();
        _playwright = await Playwright.CreateAsync();
        Browser = await LaunchAsync("no-user-gesture-required");
        // Playwright's Chromium lets every pop-up through unless told otherwise.
        StrictBrowser = await LaunchAsync("user-gesture-required", "--disable-popup-blocking");
        Directory.CreateDirectory(Pictures);
    }

    private Task<IBrowser> LaunchAsync(string autoplayPolicy, params string[] withoutDefaults) => _playwright!.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
    {
        ExecutablePath = Chromium,
        Headless = true,
        Args = ["--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run",
            "--autoplay-policy=" + autoplayPolicy],
        IgnoreDefaultArgs = withoutDefaults,
    });

    /// <summary>A browser context whose pages carry the probe the tests read them by (window.robo).</summary>
    public async Task<IBrowserContext> NewContextAsync(BrowserNewContextOptions options, bool strict = false)
    {
        var context = await (strict ? StrictBrowser : Browser).NewContextAsync(options);
        await context.AddInitScriptAsync(TestKit.PageProbe.InitScript);
        return context;
    }

    public async Task DisposeAsync()
    {
        if (Browser != null) await Browser.CloseAsync();
        if (StrictBrowser != null) await StrictBrowser.CloseAsync();
        _playwright?.Dispose();
        if (Server != null) await Server.DisposeAsync();
        if (Directory.Exists(_home)) Directory.Delete(_home, recursive: true);
    }

    public static BrowserNewContextOptions Desktop => new() { ViewportSize = new ViewportSize { Width = 1280, Height = 800 } };

    public static BrowserNewContextOptions Phone => new()
    {
        ViewportSize = new ViewportSize { Width = 390, Height = 844 },
        DeviceScaleFactor = 2,
        IsMobile = true,
        HasTouch = true,
    };
}

[CollectionDefinition(Name)]
public sealed class BrowserCollection : ICollectionFixture<BrowserFixture>
{
    public const string Name = "browser";
}
