using Engine;

namespace TorvaneGames;

/// <summary>The game server's base URL, its URLs and the two header sets every request carries.</summary>
public static partial class ServerHelper
{
    public const string ContentTypeJson = "application/json";

    // The maker's pages; only the first is ever opened.
    public const string DefaultCompanyLink = "https://studio.invalid/games";
    public const string GoogleStoreCompanyLink = "https://store.invalid/developer?id=Studio";
    public const string AppleCompanyLink = "https://apps.invalid/developer/studio";

    /// <summary>The base URL: scheme, host and port, no trailing slash. Set once per engine from its settings.</summary>
    public static string Url
    {
        get => Holder.Value;
        set => Holder.Value = value;
    }

    public static void SetUrl(string url) => Url = url;

    /// <summary><see cref="Url"/> + "/" + api (the api paths have no leading slash).</summary>
    public static string GetUrl(string api) => Url + "/" + api;

    public static string GetPlatform() => "2";

    public static string GetMarket() => "gp";

    /// <summary>The plain header set, in the order it is set on a request.</summary>
    public static KeyValuePair<string, string>[] PlainHeaders() =>
    [
        new("Content-Type", ContentTypeJson),
        new("cp-bid", Application.identifier),
        new("cp-pfm", GetPlatform()),
        new("cp-ver", Application.version),
    ];

    /// <summary>The header set with environment, in the order it is set on a request.</summary>
    public static KeyValuePair<string, string>[] HeadersWithEnv(bool isSandbox) =>
    [
        new("Content-Type", ContentTypeJson),
        new("cp-stt", Application.identifier.Contains("skillz", StringComparison.Ordinal) ? "0" : "1"),
        new("cp-bid", Application.identifier),
        new("cp-pfm", GetPlatform()),
        new("cp-ver", Application.version),
        new("cp-env", isSandbox ? "s" : "p"),
        new("cp-mkt", GetMarket()),
    ];

    /// <summary>The server's store-redirection page for an app.</summary>
    public static string GetRedirectionLink(string bundleId) => GetUrl("CP/Gateway?st=1&bundleID=" + bundleId);

    public static string GetRedirectionLinkThisApp => GetRedirectionLink(Application.identifier);

    public static void OpenRedirectionLink(string bundleId) => Application.OpenURL(GetRedirectionLink(bundleId));

    public static void OpenRedirectionLinkThisApp() => Application.OpenURL(GetRedirectionLinkThisApp);

    public static void OpenCompanyLink() => Application.OpenURL(DefaultCompanyLink);

    private static UrlHolder Holder =>
        EngineContext.Current.Singletons.GetOrCreate(static () => new UrlHolder { Value = ServerSettings.Current.BaseUrl });

    private sealed class UrlHolder
    {
        public string Value = "";
    }
}
