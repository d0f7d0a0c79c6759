using TestKit;

namespace Reliability.Tests;

/// <summary>
/// A data folder (--data) with a file the game reads that is no regular file or too large, as each built host meets it:
/// refused before anything starts, naming the file, with code 2. A FIFO would hold the start for ever and a link to
/// /dev/zero would be read until memory runs out.
/// </summary>
public sealed class GameDataFileTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _dir = Directory.CreateTempSubdirectory("game-data-").FullName;
    private readonly RealGame.MapFolder _data = new();

    public void Dispose()
    {
        _data.Dispose();
        Directory.Delete(_dir, recursive: true);
    }

    public static TheoryData<string, string, string> Cases()
    {
        var cases = new TheoryData<string, string, string>();
        foreach (var program in new[] { "robobounce", "robobounce-web" })
        {
            foreach (var file in new[] { "map", "table", "text table" })
            {
                foreach (var what in new[] { FileInPlace.LinkToDevZero, FileInPlace.Fifo, FileInPlace.OverLimit })
                    cases.Add(program, file, what);
            }
        }
        return cases;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_data_file_that_is_no_regular_file_or_too_large_is_refused_at_the_start_naming_it_with_code_2(string program, string file, string what)
    {
        var path = Path.Combine(_data.Path, file switch
        {
            "map" => "StreamingAssets/Map/ROUND01.BIN",
            "table" => "Resources/TableData/tbl_pool.txt",
            _ => "Resources/Localization/Texts.txt",
        });
        FileInPlace.Put(path, what, Engine.DataFile.MaxBytes);
        string[] args = program == "robobounce"
            ? ["play", "--stage", "1", "--autopilot", "--quiet-log", "--data", _data.Path]
            : ["--home", Path.Combine(_dir, "home"), "--urls", "http://127.0.0.1:0", "--no-server", "--data", _data.Path];
        // An endless read ends at a heap of this size rather than at the machine's memory.
        var heap = new Dictionary<string, string> { ["DOTNET_GCHeapHardLimit"] = "0x20000000" };

        using var host = HostProcess.Start(new HostProcess.Options { Program = program, Environment = heap }, args);
        Assert.Equal(2, host.WaitForExit(Patience));
        var why = what switch
        {
            FileInPlace.LinkToDevZero => "is a link to '/dev/zero', a character device, not a regular file",
            FileInPlace.Fifo => "is a FIFO, not a regular file",
            _ => "is larger than 4 MiB",
        };
        Assert.Equal($"{program}: option '--data': {file} '{path}' {why}", host.Errors.First());
        Assert.Empty(host.Lines);
    }

    [Theory]
    [InlineData("a link back above")]
    [InlineData("two links back to their folder")]
    public void The_files_of_a_folder_reached_by_a_link_are_checked_and_each_folder_once_so_links_in_loops_end_the_walk(string loop)
    {
        var tables = Path.Combine(_data.Path, "Resources", "TableData");
        var elsewhere = Path.Combine(_dir, "tables");
        Directory.Move(tables, elsewhere);
        Directory.CreateSymbolicLink(tables, elsewhere);
        if (loop == "a link back above")
        {
            Directory.CreateSymbolicLink(Path.Combine(elsewhere, "up"), _data.Path);
        }
        else
        {
            // Each level holds the level twice: 2^n paths at depth n.
            Directory.CreateSymbolicLink(Path.Combine(_data.Path, "Resources", "a"), ".");
            Directory.CreateSymbolicLink(Path.Combine(_data.Path, "Resources", "b"), ".");
        }
        FileInPlace.Put(Path.Combine(elsewhere, "tbl_parts.txt"), FileInPlace.Fifo);

        using var host = HostProcess.Start("play", "--stage", "1", "--autopilot", "--quiet-log", "--data", _data.Path);
        Assert.Equal(2, host.WaitForExit(Patience));
        Assert.Equal($"robobounce: option '--data': table '{Path.Combine(tables, "tbl_parts.txt")}' is a FIFO, not a regular file", host.Errors.First());
    }
}
