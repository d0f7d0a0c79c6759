using TestKit;

namespace Reliability.Tests;

/// <summary>
/// A folder a host cannot use, for real, as each built host meets it: named in the host's own words, with the same
/// exit code in every host (2 for its own folders, 1 for the game server it starts).
/// </summary>
public sealed class HostFolderTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _dir = Directory.CreateTempSubdirectory("host-folders-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    public static TheoryData<string, string[]> Hosts => new()
    {
        { "robobounce", ["run", "--seconds", "1", "--quiet-log"] },
        { "robobounce-web", ["--urls", "http://127.0.0.1:0", "--no-server"] },
    };

    [Theory]
    [MemberData(nameof(Hosts))]
    public void A_temporary_folder_that_is_a_file_is_named_with_code_2_and_the_run_starts_nothing(string program, string[] args)
    {
        // Without a server of their own: the server is not what fails.
        var temporary = Path.Combine(_dir, "tmp");
        File.WriteAllText(temporary, "");
        string[] line = program == "robobounce-web" ? [.. args, "--home", Path.Combine(_dir, "home")] : args;

        using var host = HostProcess.Start(new HostProcess.Options { Program = program, Environment = new Dictionary<string, string> { ["TMPDIR"] = temporary } }, line);
        Assert.Equal(2, host.WaitForExit(Patience));
        Assert.Equal($"{program}: the temporary folder '{temporary}' (TMPDIR) cannot be used: it is a file, not a folder", Assert.Single(host.Errors));
        Assert.Empty(host.Lines);
    }

    [Theory]
    [InlineData("robobounce", new[] { "run", "--seconds", "1", "--quiet-log", "--with-server" })]
    [InlineData("robobounce-web", new[] { "--urls", "http://127.0.0.1:0" })]
    public async Task A_game_server_started_on_a_read_only_data_folder_is_named_with_code_1_in_both_hosts_that_start_one(string program, string[] args)
    {
        // The shipped data without a store: one that other runs left there is found, not made.
        var data = GameServer.GameServerOptions.DefaultDataPath;
        var shipped = ShippedData.CopyTo(Path.Combine(_dir, "data"));
        string[] line = program == "robobounce-web" ? [.. args, "--home", Path.Combine(_dir, "home")] : args;

        await using var host = OwnDiskHost.Start(program, data, shipped, OwnDiskHost.Disk.ReadOnly, line);
        Assert.Equal(1, await host.ExitAsync());
        var said = Assert.Single(host.Errors);
        Assert.StartsWith($"{program}: the game server cannot start: the match-report store '{Path.Combine(data, "match-reports.db")}' cannot be written", said);
    }
}
