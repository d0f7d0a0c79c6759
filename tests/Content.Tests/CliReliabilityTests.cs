/*
 * Feeds the host bad paths, damaged game data, a foreign save file and a save folder that cannot
 * be written, and checks how it reports each. Every test works inside _dir, and those that damage
 * game data first take a private copy through CopyOfTheData. The Cli helper returns code, output
 * and errors without judging them, because the expected code differs: 2 for an option that is
 * refused, 1 for a game that cannot be played, and 0 when the run carries on despite trouble with
 * saves.
 */
using Cli;

namespace Content.Tests;

/// <summary>The host facing bad paths, a saved game that is not ours and saves that fail.</summary>
public sealed class CliReliabilityTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so each row and test gets an
    /// empty folder of its own, which Dispose removes with all its contents.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cli-reliability-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Out, string Err) Cli(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = CliProgram.Execute(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    /// <summary>
    /// The {0} in a message stands for the full path that was passed. "file/below" lies beneath a
    /// plain file, so no folder can be created there.
    /// </summary>
    [Theory]
    [InlineData("--save", "file", "option '--save' needs a folder, but '{0}' is a file")]
    [InlineData("--save", "file/below", "option '--save' cannot use the folder '{0}'")]
    [InlineData("--data", "missing", "option '--data' needs an existing folder, not '{0}'")]
    [InlineData("--data", "empty", "option '--data': '{0}' holds no game data")]
    public void Every_path_option_is_checked_first_with_a_clear_error_and_code_2(string option, string name, string message)
    {
        // Both the file and the empty folder are made for every row; "missing" is deliberately not
        // made.
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        Directory.CreateDirectory(Path.Combine(_dir, "empty"));
        var path = Path.Combine(_dir, name);
        var (code, output, err) = Cli("run", option, path, "--seconds", "1");
        Assert.Equal(2, code);
        Assert.StartsWith("robobounce: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, message, path), err);
        Assert.Equal("", output);
    }

    /// <summary>
    /// The tests change files, so they work on a copy and leave the shared Data folder beside the
    /// test program as it was.
    /// </summary>
    private string CopyOfTheData()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Data");
        var copy = Path.Combine(_dir, "data");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            // The relative path keeps the folder layout, which the host needs to find its files.
            // Folders that hold no files are not copied.
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    [Fact]
    public void A_data_folder_with_a_map_the_game_would_not_ship_is_refused_naming_the_file_and_the_rule()
    {
        var data = CopyOfTheData();
        var map = Path.Combine(data, "StreamingAssets", "Map", "ROUND05.BIN");
        var bytes = File.ReadAllBytes(map);
        // Starts at 10, so the first ten bytes keep their values even where one of them is 2 or 3.
        for (var i = 10; i < bytes.Length; i++)
        {
            if (bytes[i] is 2 or 3) bytes[i] = 1; // no goal left
        }
        File.WriteAllBytes(map, bytes);

        // The run asks for stage 1 while the changed map is ROUND05, and the refusal still has to
        // name that map.
        var (code, _, err) = Cli("play", "--stage", "1", "--autopilot", "--data", data);
        Assert.Equal(2, code);
        Assert.StartsWith($"robobounce: option '--data': map '{map}' is refused: it has no goal cell", err);
    }

    [Fact]
    public void A_character_table_that_cannot_build_the_robot_is_named_and_play_ends_at_once_with_code_1()
    {
        var data = CopyOfTheData();
        var table = Path.Combine(data, "Resources", "TableData", "tbl_character.txt");
        // ReadAllLines has read the whole file and closed it before writing begins, so reading and
        // writing the same path works. Keeping two lines removes row 8.
        File.WriteAllLines(table, File.ReadAllLines(table).Take(2));

        var (code, output, _) = Cli("play", "--stage", "1", "--autopilot", "--data", data, "--quiet-log");
        Assert.Equal(1, code);
        Assert.Contains("error: the game cannot be played: table tbl_character has no row 8 (the robot's character)", output);
        Assert.DoesNotContain("scene: InGame", output);
    }

    [Fact]
    public void A_saved_game_that_is_not_ours_is_kept_aside_with_a_line_naming_the_copy_and_the_run_goes_on()
    {
        // The content is valid JSON but not a saved game, so a check that the file parses would
        // not be enough.
        var store = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(store, """{"hello":"world"}""");
        var (code, output, _) = Cli("run", "--save", _dir, "--seconds", "1", "--quiet-log");
        Assert.Equal(0, code);
        Assert.Contains($"save: the saved game could not be read; kept as '{store}.bad', starting fresh", output);
        Assert.Contains("scene: Title", output);
        Assert.Equal("""{"hello":"world"}""", File.ReadAllText(store + ".bad"));
    }

    [Fact]
    public void With_saves_failing_the_stage_is_played_to_its_clear_and_the_host_exits_with_a_clear_line()
    {
        // A folder at this path stops the store from opening its temporary file, so saving fails
        // while the save folder itself remains usable.
        Directory.CreateDirectory(Path.Combine(_dir, "prefs.json.tmp")); // the store's temporary path is unusable
        var (code, output, _) = Cli("play", "--stage", "1", "--autopilot", "--save", _dir, "--progress", "0");
        // Failed saves are reported in the output but leave the exit code at 0.
        Assert.Equal(0, code);
        Assert.Contains("outcome: stage 1: Cleared", output);
        Assert.Contains("error: Saving the preference store", output);
        Assert.Matches(@"save: failed \(.*\); this run's progress was not stored", output);
    }
}
