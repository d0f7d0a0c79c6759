using Microsoft.Playwright;

namespace Web.EndToEnd.Tests;

/// <summary>One web host on 127.0.0.1 (port 0) and one headless Chromium (the system's) for all the page tests.</summary>
public sealed class BrowserFixture : IAsyncLifetime
{
    public const string Chromium = "/usr/bin/chromium";

    private IPlaywright? _playwright;
    private string _home = "";

    public WebServer Server { get; private set; } = null!;
    public IBrowser Browser { get; private set; } = null!;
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
        Browser = await _playwright.Chromium.LaunchAsync(new BrowserTypeLaunchOptions
        {
            ExecutablePath = Chromium,
            Headless = true,
            Args = ["--disable-gpu", "--disable-background-networking", "--disable-component-update", "--disable-sync", "--no-first-run",
                "--autoplay-policy=no-user-gesture-required"],
        });
        Directory.CreateDirectory(Pictures);
    }

    /// <summary>A browser context whose pages carry the probe the tests read them by (window.robo).</summary>
    public async Task<IBrowserContext> NewContextAsync(BrowserNewContextOptions options)
    {
        var context = await Browser.NewContextAsync(options);
        await context.AddInitScriptAsync(TestKit.PageProbe.InitScript);
        return context;
    }

    public async Task DisposeAsync()
    {
        if (Browser != null) await Browser.CloseAsync();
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
