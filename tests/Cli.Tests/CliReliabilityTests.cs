using Cli;

namespace Cli.Tests;

/// <summary>The host facing bad paths, a saved game that is not ours and saves that fail.</summary>
public sealed class CliReliabilityTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("cli-reliability-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static (int Code, string Out, string Err) Cli(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = CliProgram.Execute(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData("--save", "file", "option '--save' needs a folder, but '{0}' is a file")]
    [InlineData("--save", "file/below", "option '--save' cannot use the folder '{0}': part of the path is missing or is not a folder")]
    [InlineData("--save", "", "option '--save' needs a folder name")]
    [InlineData("--data", "missing", "option '--data' needs an existing folder, not '{0}'")]
    [InlineData("--data", "empty", "option '--data': '{0}' holds no game data (it needs Resources/TableData and StreamingAssets)")]
    public void Every_path_option_is_checked_first_with_a_clear_error_and_code_2(string option, string name, string message)
    {
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        Directory.CreateDirectory(Path.Combine(_dir, "empty"));
        var path = name.Length == 0 ? "" : Path.Combine(_dir, name);
        var (code, output, err) = Cli("run", option, path, "--seconds", "1");
        Assert.Equal(2, code);
        Assert.Equal("robobounce: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, message, path), err.Split('\n')[0].TrimEnd());
        Assert.Equal("", output);
    }

    private string CopyOfTheData()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Data");
        var copy = Path.Combine(_dir, "data");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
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
        for (var i = 10; i < bytes.Length; i++)
        {
            if (bytes[i] is 2 or 3) bytes[i] = 1; // no goal left
        }
        File.WriteAllBytes(map, bytes);

        var (code, _, err) = Cli("play", "--stage", "1", "--autopilot", "--data", data);
        Assert.Equal(2, code);
        Assert.StartsWith($"robobounce: option '--data': map '{map}' is refused: it has no goal cell", err);
    }

    [Fact]
    public void A_character_table_that_cannot_build_the_robot_is_named_and_play_ends_at_once_with_code_1()
    {
        var data = CopyOfTheData();
        var table = Path.Combine(data, "Resources", "TableData", "tbl_character.txt");
        File.WriteAllLines(table, File.ReadAllLines(table).Take(2));

        var (code, output, _) = Cli("play", "--stage", "1", "--autopilot", "--data", data, "--quiet-log");
        Assert.Equal(1, code);
        Assert.Contains("error: the game cannot be played: table tbl_character has no row 8 (the robot's character)", output);
        Assert.DoesNotContain("scene: InGame", output);
    }

    [Fact]
    public void A_saved_game_that_is_not_ours_is_kept_aside_with_a_line_naming_the_copy_and_the_run_goes_on()
    {
        var store = Path.Combine(_dir, "prefs.json");
        File.WriteAllText(store, """{"hello":"world"}""");
        var (code, output, _) = Cli("run", "--save", _dir, "--seconds", "1", "--quiet-log");
        Assert.Equal(0, code);
        Assert.Contains($"save: the saved game could not be read; kept as '{store}.bad', starting fresh", output);
        Assert.Contains("scene: Title", output);
        Assert.Equal("""{"hello":"world"}""", File.ReadAllText(store + ".bad"));
    }

    [Theory]
    [InlineData(true)] // the store's temporary file cannot be made
    [InlineData(false)] // the store itself is a folder
    public void With_saves_failing_the_stage_is_played_to_its_clear_and_the_host_says_so_once_with_code_4(bool temporaryFails)
    {
        var save = _dir;
        if (temporaryFails)
        {
            // A save writes a temporary file of its own name beside the store first: a folder so deep that the
            // store's path fits the system's limit on a path (4095 bytes) and that temporary file's does not.
            while (save.Length < 4055 - 201) save = Path.Combine(save, new string('d', 200));
            save = Path.Combine(save, new string('d', 4055 - save.Length - 1));
            Directory.CreateDirectory(save);
        }
        else
        {
            Directory.CreateDirectory(Path.Combine(_dir, "prefs.json"));
        }
        var (code, output, _) = Cli("play", "--stage", "1", "--autopilot", "--save", save, "--progress", "0");
        Assert.Equal(4, code);
        Assert.Contains("outcome: stage 1: Cleared", output);
        Assert.Contains("error: Saving the preference store", output);
        Assert.Single(output.Split('\n'), l => l.Contains("this run's progress was not stored", StringComparison.Ordinal));
        Assert.Matches(@"save: failed \(.*\); this run's progress was not stored", output);
    }

    [Fact]
    public void A_save_folder_another_run_holds_is_refused_with_code_2_and_a_lock_left_by_a_gone_run_is_taken_over()
    {
        using (Engine.Storage.FolderLock.Acquire(_dir))
        {
            var (code, output, err) = Cli("run", "--save", _dir, "--seconds", "1");
            Assert.Equal(2, code);
            Assert.Equal($"robobounce: the save folder '{_dir}' is in use by another run (process {Environment.ProcessId}); wait for it to end or give another folder", err.TrimEnd());
            Assert.Equal("", output);
        }
        File.WriteAllText(Path.Combine(_dir, Engine.Storage.FolderLock.FileName), "999999999\n");
        Assert.Equal(0, Cli("run", "--save", _dir, "--seconds", "1", "--quiet-log").Code);
        Assert.False(File.Exists(Path.Combine(_dir, Engine.Storage.FolderLock.FileName)));
    }

    [Fact]
    public void A_stop_between_the_title_and_the_tap_that_starts_the_run_ends_it_cleanly_with_code_1()
    {
        var stop = new StopSignal();
        // The title is up but still covered by its start-up duties when the ads have loaded.
        var output = new StopAt("[ads] Rewarded 'aos-rewarded-video': Loaded", () => stop.Request("SIGTERM"));
        var errors = new StringWriter();
        var code = CliProgram.Execute(["play", "--stage", "1", "--autopilot", "--progress", "0"], output, errors, stop);
        var text = output.ToString();
        Assert.Equal(1, code);
        Assert.Contains("scene: Title", text);
        Assert.DoesNotContain("tap: start", text);
        Assert.EndsWith("stopped by SIGTERM", text.TrimEnd());
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public void A_hang_up_with_its_terminal_gone_still_saves_lets_the_folder_go_and_ends_with_code_1()
    {
        var stop = new StopSignal();
        var terminal = new GoneAt("status: Play", () => stop.Request("SIGHUP"));
        var code = CliProgram.Execute(["play", "--endless", "--minutes", "600", "--autopilot", "--progress", "0", "--save", _dir],
            HostKit.TerminalOutput.Guard(terminal), HostKit.TerminalOutput.Guard(terminal), stop);
        Assert.Equal(1, code);
        Assert.True(terminal.Gone);
        Assert.False(File.Exists(Path.Combine(_dir, Engine.Storage.FolderLock.FileName)), "the lock stayed");
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.json")), "nothing was saved");
    }

    /// <summary>
    /// A terminal that goes away when a line with the text is printed, and the stop its hang-up asks for: that
    /// line and every later write fail, as they do on a terminal that is gone.
    /// </summary>
    private sealed class GoneAt(string text, Action hangUp) : StringWriter
    {
        public bool Gone { get; private set; }

        public override void Write(char value)
        {
            if (Gone) throw new IOException("Input/output error");
            base.Write(value);
        }

        public override void Write(string? value)
        {
            if (Gone) throw new IOException("Input/output error");
            base.Write(value);
        }

        public override void WriteLine(string? value)
        {
            if (!Gone && value != null && value.Contains(text, StringComparison.Ordinal))
            {
                Gone = true;
                hangUp();
            }
            if (Gone) throw new IOException("Input/output error");
            base.WriteLine(value);
        }
    }

    /// <summary>Output that asks for a stop when a line with the text is printed.</summary>
    private sealed class StopAt(string text, Action stop) : StringWriter
    {
        public override void WriteLine(string? value)
        {
            base.WriteLine(value);
            if (value != null && value.Contains(text, StringComparison.Ordinal)) stop();
        }
    }
}
