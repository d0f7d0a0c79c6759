using System.Globalization;
using System.Net;
using System.Net.NetworkInformation;
using System.Net.Sockets;
using Microsoft.AspNetCore.Connections;

namespace HostKit;

/// <summary>
/// Where a host may listen, the one rule of every host that does: loopback (an address or localhost), an explicit
/// IP address, or every interface when asked for in so many words (*, 0.0.0.0, [::]). Any other host name is
/// refused: the web server would listen on every interface for it without a word. What it then says of where it
/// listens (<see cref="Reach"/>) tells a place on every interface, reachable from the network, from a local one.
/// </summary>
public static class ListenAddress
{
    /// <summary>Null when every address of the list (separated by ';') is an http one the host may listen on; else why not.</summary>
    public static string? Problem(string urls) => Problem(urls, "http", "http://127.0.0.1:5080");

    /// <summary>
    /// Null when every address of the list (separated by ';') has the scheme and is one the host may listen on;
    /// else why not, as the end of a sentence that begins with the option's name. <paramref name="example"/> is an
    /// address the host takes.
    /// </summary>
    public static string? Problem(string urls, string scheme, string example)
    {
        var parts = Split(urls);
        if (parts.Length == 0) return $"needs an {scheme} address such as {example}";
        foreach (var url in parts)
        {
            // One scheme per host: the game server has no certificate, the web host serves https only in its LAN form.
            if (Read(url) is not { } a || a.Scheme != scheme) return $"needs an {scheme} address such as {example}, not '{url}'";
            if (a.HasPath) return $"takes an address without a path, not '{url}'";
            if (a.BadPort) return $"needs a port from 0 to 65535, not '{url}'";
            var host = a.Host;
            if (host == "*" || host.Equals("localhost", StringComparison.OrdinalIgnoreCase)) continue;
            // An IP address written out: four numbers, or an IPv6 address in brackets (never a short form like "127.1").
            var v6 = host.StartsWith('[') && host.EndsWith(']');
            var literal = v6 ? host[1..^1] : host;
            if (IPAddress.TryParse(literal, out var ip) && (v6 ? ip.AddressFamily == AddressFamily.InterNetworkV6 : ip.AddressFamily == AddressFamily.InterNetwork && literal.Split('.').Length == 4))
                continue;
            return $"takes a loopback address (127.0.0.1, [::1], localhost), an IP address of this machine, or *, 0.0.0.0 or [::] for every interface, not the host name '{host}'";
        }
        return null;
    }

    /// <summary>
    /// The addresses as the web server is given them (after <see cref="Problem(string, string, string)"/>
    /// took them): a free port on localhost is one on 127.0.0.1, since the web server takes no free port for a name.
    /// </summary>
    public static string[] ForServer(string urls) => Split(urls).Select(FreePortOnName).ToArray();

    private static string FreePortOnName(string url) =>
        Read(url) is { Port: 0 } a && a.Host.Equals("localhost", StringComparison.OrdinalIgnoreCase) ? a.Scheme + "://127.0.0.1:0" : url;

    /// <summary>
    /// Where a host that bound these addresses is reached, for its first line, starting with its preposition: "at"
    /// each local address; for one on every interface, that it is reachable from the network, at this machine's
    /// network addresses, and here at its loopback address.
    /// </summary>
    public static string Reach(IEnumerable<string> bound)
    {
        var local = new List<string>();
        var network = new List<string>();
        var everyInterface = false;
        foreach (var url in bound)
        {
            if (!Uri.TryCreate(url, UriKind.Absolute, out var u))
            {
                local.Add(url);
                continue;
            }
            var origin = u.GetLeftPart(UriPartial.Authority);
            if (u.IsLoopback) local.Add(origin);
            else if (IPAddress.TryParse(u.Host.Trim('[', ']'), out var ip) && (ip.Equals(IPAddress.Any) || ip.Equals(IPAddress.IPv6Any)))
            {
                everyInterface = true;
                local.Add($"{u.Scheme}://127.0.0.1:{u.Port.ToString(CultureInfo.InvariantCulture)}");
                network.AddRange(MachineAddresses().Select(a => $"{u.Scheme}://{a}:{u.Port.ToString(CultureInfo.InvariantCulture)}"));
            }
            else network.Add(origin);
        }
        local = local.Distinct().ToList();
        network = network.Distinct().ToList();
        if (everyInterface)
        {
            var from = network.Count > 0 ? "reachable from the network at " + string.Join(", ", network) : "reachable from the network (this machine has no network address at the moment)";
            return $"on every network interface, {from}, and on this machine at {string.Join(", ", local)}";
        }
        if (network.Count == 0) return "at " + string.Join(", ", local);
        return "at " + string.Join(", ", local.Concat(network)) + ", reachable from the network";
    }

    /// <summary>This computer's IPv4 addresses on the networks that are up (no loopback).</summary>
    public static List<IPAddress> MachineAddresses()
    {
        var list = new List<IPAddress>();
        foreach (var nic in NetworkInterface.GetAllNetworkInterfaces())
        {
            if (nic.OperationalStatus != OperationalStatus.Up || nic.NetworkInterfaceType == NetworkInterfaceType.Loopback) continue;
            foreach (var u in nic.GetIPProperties().UnicastAddresses)
            {
                if (u.Address.AddressFamily == AddressFamily.InterNetwork && !IPAddress.IsLoopback(u.Address)) list.Add(u.Address);
            }
        }
        return list;
    }

    /// <summary>Why the web server could not listen, in a few words of our own, when that is what went wrong; else null.</summary>
    public static string? WhyNotListening(Exception e) => e switch
    {
        IOException { InnerException: AddressInUseException } => "the address is in use by another program",
        SocketException { SocketErrorCode: SocketError.AddressAlreadyInUse } => "the address is in use by another program",
        SocketException { SocketErrorCode: SocketError.AddressNotAvailable } => "it is not an address of this machine",
        SocketException { SocketErrorCode: SocketError.AccessDenied } => "no permission to listen there (a port below 1024 needs the system's leave)",
        IOException or SocketException => e.Message,
        _ => null,
    };

    /// <summary>The port an address names (one <see cref="Problem(string, string, string)"/> took), or null when it names none.</summary>
    public static int? Port(string url) => Read(url)?.Port;

    private readonly record struct Address(string Scheme, string Host, int? Port, bool HasPath, bool BadPort);

    /// <summary>An address's parts, read as the web server reads them; null without a scheme.</summary>
    private static Address? Read(string url)
    {
        var at = url.IndexOf("://", StringComparison.Ordinal);
        if (at < 0) return null;
        var rest = url[(at + 3)..];
        var slash = rest.IndexOf('/');
        var authority = slash >= 0 ? rest[..slash] : rest;
        var host = authority;
        int? port = null;
        var badPort = false;
        var colon = authority.LastIndexOf(':');
        if (colon >= 0 && colon > authority.LastIndexOf(']'))
        {
            host = authority[..colon];
            if (int.TryParse(authority[(colon + 1)..], NumberStyles.None, CultureInfo.InvariantCulture, out var p) && p <= 65535) port = p;
            else badPort = true;
        }
        return new Address(url[..at], host, port, slash >= 0 && rest[slash..] != "/", badPort);
    }

    private static string[] Split(string urls) => urls.Split(';', StringSplitOptions.TrimEntries | StringSplitOptions.RemoveEmptyEntries);
}
