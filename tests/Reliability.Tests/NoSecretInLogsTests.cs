using Cli;
using Game.Framework.Data;
using TorvaneGames.Analytics;
using TorvaneGames.Utility;

namespace Reliability.Tests;

/// <summary>
/// A full loop of the host with its game server (start-up and its server calls, a stage, its result, the way back
/// to the title) with every log line, the server's request lines and every file written captured, scanned for the
/// store's secrets in any form they could leak in.
/// </summary>
public sealed class NoSecretInLogsTests : IDisposable
{
    private readonly string _save = Directory.CreateTempSubdirectory("no-secret-").FullName;

    // The build ships no analytics keys; the loop runs with made-up ones so their leaks would show.
    private const string GameKey = "no-secret-test-game-key-5c1e9a";
    private const string SecretKey = "no-secret-test-secret-key-83b7d2";
    private readonly AnalyticsKeys _keys = AnalyticsKeys.Current;

    public NoSecretInLogsTests() => AnalyticsKeys.Current = new AnalyticsKeys(GameKey, SecretKey);

    public void Dispose()
    {
        AnalyticsKeys.Current = _keys;
        Directory.Delete(_save, recursive: true);
    }

    /// <summary>The store's passwords and salt, and what is derived from them, as text, hex and Base64.</summary>
    private static IEnumerable<(string What, string Form)> Secrets()
    {
        var settings = EncryptedStoreSettings.Default;
        var salt = settings.Salt.ToArray();
        yield return ("the name password", settings.NamePassword);
        yield return ("the key password", settings.KeyPassword);
        foreach (var (what, bytes) in new[] { ("the salt", salt), ("the AES key", BF_PlayerPrefs.mKeys), ("the IV", BF_PlayerPrefs.mIv) })
        {
            yield return (what + " in hex", Convert.ToHexStringLower(bytes));
            yield return (what + " in hex", Convert.ToHexString(bytes));
            yield return (what + " in Base64", Convert.ToBase64String(bytes).TrimEnd('='));
        }
        yield return ("the entry-name suffix", BF_PlayerPrefs.mSaltForKey.TrimEnd('='));
        yield return ("the analytics game key", GameKey);
        yield return ("the analytics secret key", SecretKey);
    }

    [Fact]
    public async Task A_full_loop_logs_and_writes_no_secret()
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = await CliProgram.ExecuteAsync(["play", "--stage", "1", "--autopilot", "--save", _save, "--progress", "2", "--with-server"], output, errors);
        Assert.Equal(0, code);
        var text = output.ToString();
        Assert.Contains("scene: Entry", text);
        Assert.Contains("scene: Title", text);
        Assert.Contains("server: ", text); // the server's own request lines are part of the output
        Assert.Contains("result: total", text);
        Assert.Contains("outcome: stage 1: Cleared", text);

        var captured = new List<(string Where, string Text)> { ("the host's output", text), ("the host's errors", errors.ToString()) };
        foreach (var file in Directory.GetFiles(_save, "*", SearchOption.AllDirectories))
            captured.Add((Path.GetFileName(file), File.ReadAllText(file)));
        Assert.Contains(captured, c => c.Where == "prefs.json");

        foreach (var (where, content) in captured)
            foreach (var (what, form) in Secrets())
                Assert.False(content.Contains(form, StringComparison.Ordinal), $"{what} is in {where}");
    }
}
