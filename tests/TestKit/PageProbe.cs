using System.Text.Json;

namespace TestKit;

/// <summary>
/// What the page tests and the browser figures add to each page of the web host before it runs (Playwright's
/// AddInitScript): PageProbe.js, which sets window.robo from the page's own modules. The shipped page has no such
/// module: once the page's modules have run, the script adds one that imports them, so it shares their state.
/// </summary>
public static class PageProbe
{
    public static string InitScript { get; } = Wrap(Read());

    private static string Read()
    {
        using var stream = typeof(PageProbe).Assembly.GetManifestResourceStream("PageProbe.js")
            ?? throw new InvalidOperationException("PageProbe.js is not in the assembly");
        using var reader = new StreamReader(stream);
        return reader.ReadToEnd();
    }

    // Module scripts run before DOMContentLoaded, and a module added then runs before the load event, so a test
    // finds window.robo once the page has loaded. Pages that are not the game's (a tab a link opened) get nothing.
    private static string Wrap(string module) => $$"""
        document.addEventListener('DOMContentLoaded', () => {
          if (!document.getElementById('ui') || !document.querySelector('script[type=module][src="main.js"]')) return;
          const probe = document.createElement('script');
          probe.type = 'module';
          probe.textContent = {{JsonSerializer.Serialize(module)}};
          document.head.append(probe);
        });
        """;
}
