using System.Globalization;
using System.Net;
using System.Net.Sockets;

namespace GameServer;

/// <summary>
/// Where the server may listen: loopback (an address or localhost), an explicit IP address, or every interface
/// when asked for in so many words (*, 0.0.0.0, [::]). Any other host name is refused: the web server would listen
/// on every interface for it without a word.
/// </summary>
public static class ListenAddress
{
    /// <summary>Null when every address of the list (separated by ';') is one the server may listen on; else why not.</summary>
    public static string? Problem(string urls, out bool everyInterface)
    {
        everyInterface = false;
        var parts = urls.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
        if (parts.Length == 0) return "needs an http address such as http://127.0.0.1:5080";
        foreach (var url in parts)
        {
            var scheme = url.IndexOf("://", StringComparison.Ordinal);
            // The server has no certificate of its own: plain http only.
            if (scheme < 0 || url[..scheme] != "http")
                return $"needs an http address such as http://127.0.0.1:5080, not '{url}'";
            var rest = url[(scheme + 3)..];
            var slash = rest.IndexOf('/');
            if (slash >= 0 && rest[slash..] != "/") return $"takes an address without a path, not '{url}'";
            var authority = slash >= 0 ? rest[..slash] : rest;
            var host = authority;
            var colon = authority.LastIndexOf(':');
            if (colon >= 0 && colon > authority.LastIndexOf(']'))
            {
                if (!int.TryParse(authority[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var port) || port > 65535)
                    return $"needs a port from 0 to 65535, not '{url}'";
                host = authority[..colon];
            }
            if (host == "*")
            {
                everyInterface = true;
                continue;
            }
            if (host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) continue;
            // An IP address written out: four numbers, or an IPv6 address in brackets (never a short form like "127.1").
            var v6 = host.StartsWith('[') && host.EndsWith(']');
            var literal = v6 ? host[1..^1] : host;
            if (IPAddress.TryParse(literal, out var ip) && (v6 ? ip.AddressFamily == AddressFamily.InterNetworkV6 : ip.AddressFamily == AddressFamily.InterNetwork && literal.Split('.').Length == 4))
            {
                if (ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any)) everyInterface = true;
                continue;
            }
            return $"takes a loopback address (127.0.0.1, [::1], localhost), an IP address of this machine, or *, 0.0.0.0 or [::] for every interface, not the host name '{host}'";
        }
        return null;
    }
}
