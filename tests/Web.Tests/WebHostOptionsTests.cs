/*
 * Feeds command lines to the host's option parser and checks what it makes of the game server
 * choice: an address, none, or a data folder for the host's own, and the reason given when the
 * choice is refused.
 */
namespace Web.Tests;

public sealed class WebHostOptionsTests
{
    [Theory]
    [InlineData("", null, false, null)]
    [InlineData("--server https://games.example:8443/", "https://games.example:8443", false, null)]
    [InlineData("--server http://127.0.0.1:5080", "http://127.0.0.1:5080", false, null)]
    [InlineData("--no-server", null, true, null)]
    [InlineData("--server-data /srv/newer", null, false, "/srv/newer")]
    public void The_games_get_the_host_s_own_server_unless_told_another_or_none(string args, string? url, bool none, string? data)
    {
        // Dropping empty entries turns "" into no arguments at all, where a plain split would pass
        // one empty argument.
        var o = WebHostOptions.Parse(args.Split(' ', StringSplitOptions.RemoveEmptyEntries));
        Assert.Equal((url, none, data), (o.ServerUrl, o.NoServer, o.ServerDataPath));
    }

    [Theory]
    [InlineData("--server http://192.168.1.20:5080", "plain http only to this machine")]
    [InlineData("--server ftp://127.0.0.1", "needs a server address")]
    [InlineData("--server http://127.0.0.1:5080 --no-server", "not both")]
    [InlineData("--no-server --server-data /srv/newer", "'--server-data' is for the game server the host starts")]
    [InlineData("--server", "needs a value")]
    public void A_server_choice_it_cannot_use_is_refused_with_the_reason(string args, string reason)
    {
        var e = Assert.Throws<FormatException>(() => WebHostOptions.Parse(args.Split(' ')));
        // Only a fragment is matched, so the wording around the reason can change without breaking
        // the test.
        Assert.Contains(reason, e.Message);
    }
}
