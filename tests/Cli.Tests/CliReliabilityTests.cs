/*
 * Puts the command-line host before bad folders, damaged game data, unreadable saved files, stale
 * or held locks, failing saves and stops in mid-run, and checks the exit code, the exact message
 * and what is left on disk. Tests prepare files under _dir, run the host in process through
 * CliAsync or CliProgram.ExecuteAsync, then look at the folder again. Faults that must strike
 * during a run are set off by the output itself: StopAt and GoneAt watch for a printed text and
 * call back from inside the write. The host writes its lines as it plays, so the callback lands at
 * a known point of the run.
 */
using Cli;
using TestKit;

namespace Cli.Tests;

/// <summary>The host facing bad paths, a saved game that is not ours and saves that fail.</summary>
public sealed class CliReliabilityTests : IDisposable
{
    /// <summary>
    /// xUnit builds a new instance of the class for each test and theory row, so each gets an empty
    /// folder of its own, and Dispose removes it with whatever the run left there.
    /// </summary>
    private readonly string _dir = Directory.CreateTempSubdirectory("cli-reliability-").FullName;

    public void Dispose() => Directory.Delete(_dir, recursive: true);

    /// <summary>
    /// Returns the code without judging it, since most tests here expect a refusal or a damaged
    /// run. The two writers stay apart because some faults are reported as errors and others among
    /// the run's output.
    /// </summary>
    private static async Task<(int Code, string Out, string Err)> CliAsync(params string[] args)
    {
        var output = new StringWriter();
        var errors = new StringWriter();
        var code = await CliProgram.ExecuteAsync(args, output, errors);
        return (code, output.ToString(), errors.ToString());
    }

    [Theory]
    [InlineData("--save", "file", "option '--save' needs a folder, but '{0}' is a file")]
    [InlineData("--save", "file/below", "option '--save' cannot use the folder '{0}': part of the path is missing or is not a folder")]
    [InlineData("--save", "", "option '--save' needs a folder name")]
    [InlineData("--data", "missing", "option '--data' needs an existing folder, not '{0}'")]
    [InlineData("--data", "empty", "option '--data': '{0}' holds no game data (it needs Resources/TableData and StreamingAssets)")]
    public async Task Every_path_option_is_checked_first_with_a_clear_error_and_code_2(string option, string name, string message)
    {
        // The file and the empty folder are made for every row, whether or not it uses them. The
        // name "missing" is left uncreated on purpose, and "file/below" is a path that leads
        // through a plain file.
        File.WriteAllText(Path.Combine(_dir, "file"), "");
        Directory.CreateDirectory(Path.Combine(_dir, "empty"));
        // The empty name must reach the host as it is: Path.Combine with an empty second part
        // would give _dir, a valid folder, and the row would test nothing.
        var path = name.Length == 0 ? "" : Path.Combine(_dir, name);
        var (code, output, err) = await CliAsync("run", option, path, "--seconds", "1");
        Assert.Equal(2, code);
        // Only the first line of the errors is compared, so further lines may follow it. Rows
        // whose message has no {0} pass through Format unchanged.
        Assert.Equal("robobounce: " + string.Format(System.Globalization.CultureInfo.InvariantCulture, message, path), err.Split('\n')[0].TrimEnd());
        // Empty output shows that the option is checked before the run prints anything.
        Assert.Equal("", output);
    }

    /// <summary>
    /// Copies the data folder beside the test program into _dir and returns the copy's path, so a
    /// test can damage a file without touching the data that other tests read.
    /// </summary>
    private string CopyOfTheData()
    {
        var source = Path.Combine(AppContext.BaseDirectory, "Data");
        var copy = Path.Combine(_dir, "data");
        foreach (var file in Directory.GetFiles(source, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(copy, Path.GetRelativePath(source, file));
            // The files come as one flat list with their subfolders in the path, so each target's
            // folder has to exist before the copy. Creating one that is already there does
            // nothing.
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
        return copy;
    }

    [Fact]
    public async Task A_data_folder_with_a_map_the_game_would_not_ship_is_refused_naming_the_file_and_the_rule()
    {
        var data = CopyOfTheData();
        var map = Path.Combine(data, "StreamingAssets", "Map", "ROUND05.BIN");
        var bytes = File.ReadAllBytes(map);
        // The first ten bytes stay untouched. After them every 2 and 3 becomes 1 while the length
        // stays the same, so the lack of a goal is the rule that is broken.
        for (var i = 10; i < bytes.Length; i++)
        {
            if (bytes[i] is 2 or 3) bytes[i] = 1; // no goal left
        }
        File.WriteAllBytes(map, bytes);

        // The file altered is ROUND05.BIN although stage 1 is asked for, and the refusal must
        // still name that file by its full path.
        var (code, _, err) = await CliAsync("play", "--stage", "1", "--autopilot", "--data", data);
        Assert.Equal(2, code);
        Assert.StartsWith($"robobounce: option '--data': map '{map}' is refused: it has no goal cell", err);
    }

    [Fact]
    public async Task A_character_table_that_cannot_build_the_robot_is_named_and_play_ends_at_once_with_code_1()
    {
        var data = CopyOfTheData();
        var table = Path.Combine(data, "Resources", "TableData", "tbl_character.txt");
        // ReadAllLines has read and closed the file before the same path is written. Two lines
        // remain, which is too few to hold the row named in the message below.
        File.WriteAllLines(table, File.ReadAllLines(table).Take(2));

        var (code, output, _) = await CliAsync("play", "--stage", "1", "--autopilot", "--data", data, "--quiet-log");
        // The folder passes the option check, so this is not the 2 of a refused option: the run
        // starts, reports the fault in its output and ends with 1 before the InGame scene.
        Assert.Equal(1, code);
        Assert.Contains("error: the game cannot be played: table tbl_character has no row 8 (the robot's character)", output);
        Assert.DoesNotContain("scene: InGame", output);
    }

    [Fact]
    public async Task A_saved_game_that_is_not_ours_is_kept_aside_with_a_line_naming_the_copy_and_the_run_goes_on()
    {
        var store = Path.Combine(_dir, "prefs.json");
        // This is valid JSON with none of the store's content, so the test is about a file that
        // can be parsed and still is not a saved game.
        File.WriteAllText(store, """{"hello":"world"}""");
        var (code, output, _) = await CliAsync("run", "--save", _dir, "--seconds", "1", "--quiet-log");
        Assert.Equal(0, code);
        Assert.Contains($"save: the saved game could not be read; kept as '{store}.bad', starting fresh", output);
        Assert.Contains("scene: Title", output);
        // The copy must hold the same text as before, so nothing of the user's file is lost when
        // the run starts fresh.
        Assert.Equal("""{"hello":"world"}""", File.ReadAllText(store + ".bad"));
    }

    [Fact]
    public async Task A_player_record_one_character_off_in_a_sound_store_is_said_in_a_save_line_and_the_run_goes_on()
    {
        // A first run writes a real store. The next step then spoils the player record inside it,
        // so the file itself still loads and only the record fails to decode.
        Assert.Equal(0, (await CliAsync("run", "--save", _dir, "--seconds", "1", "--quiet-log")).Code);
        SavedRecord.PutOneCharacterOff(Path.Combine(_dir, "prefs.json"));

        var (code, output, _) = await CliAsync("run", "--save", _dir, "--seconds", "1", "--quiet-log");
        Assert.Equal(0, code);
        Assert.Contains("save: the saved player record does not decode; a new record is started; its text is kept in the save under \"KEY_PLAYER_LOCAL_DATA_BAD\"", output);
        Assert.Contains("scene: Title", output);
    }

    [Theory]
    [InlineData(true)] // the store's place is taken by a folder while the run plays
    [InlineData(false)] // the save folder's place is taken by a file while the run plays
    public async Task With_saves_failing_the_stage_is_played_to_its_clear_and_the_host_says_so_once_with_code_4(bool storeTaken)
    {
        // Taken during the run: a store that is a folder when the run starts stops it there (the test after this).
        var save = Path.Combine(_dir, "save");
        // StopAt serves here as a trigger and stops nothing. The action runs inside the write of
        // the InGame line, after the save folder has been opened and before the clear, so the
        // later saves meet the changed path.
        var output = new StopAt("scene: InGame", () =>
        {
            if (storeTaken)
            {
                // The file has to go first, since a folder cannot be created under a name that a
                // file holds.
                File.Delete(Path.Combine(save, "prefs.json"));
                Directory.CreateDirectory(Path.Combine(save, "prefs.json"));
            }
            else
            {
                // This removes the whole save folder with all it contains, then puts a plain file
                // in its place, so no path below it can be written any more.
                Directory.Delete(save, recursive: true);
                File.WriteAllText(save, "");
            }
        });
        var code = await CliProgram.ExecuteAsync(["play", "--stage", "1", "--autopilot", "--save", save, "--progress", "0"], output, new StringWriter());
        // The stage is cleared and yet the code is not 0: 4 tells a caller that the play went well
        // but was not stored.
        Assert.Equal(4, code);
        Assert.Contains("outcome: stage 1: Cleared", output.ToString());
        Assert.Contains("error: Saving the preference store", output.ToString());
        // Several saves may fail during the run, but the closing line about it must appear once.
        Assert.Single(output.ToString().Split('\n'), l => l.Contains("this run's progress was not stored", StringComparison.Ordinal));
        Assert.Matches(@"save: failed \(.*\); this run's progress was not stored", output.ToString());
    }

    [Fact]
    public async Task A_save_folder_so_deep_that_its_lock_cannot_be_written_is_refused_at_the_start_and_left_empty()
    {
        // The lock is written under a longer name first: its own fits the system's limit on a path (4095 bytes),
        // that one does not.
        var save = _dir;
        while (save.Length < 4055 - 201) save = Path.Combine(save, new string('d', 200));
        // Each pass above adds 201 characters, a separator and 200 letters, until the length is at
        // least 3854. The last part then fills the path up to 4055: from 3900, for instance, it is
        // 154 letters, and 3900 + 1 + 154 = 4055. With "/robobounce.lock" added that makes 4071,
        // still within 4095.
        save = Path.Combine(save, new string('d', 4055 - save.Length - 1));
        Directory.CreateDirectory(save);
        var (code, output, err) = await CliAsync("play", "--stage", "1", "--autopilot", "--save", save, "--progress", "0");
        Assert.Equal(2, code);
        Assert.Equal($"robobounce: option '--save' cannot use the folder '{save}': the path is too long", err.TrimEnd());
        Assert.Equal("", output);
        // The refusal must also leave no half-made lock behind.
        Assert.Empty(Directory.GetFileSystemEntries(save));
    }

    /// <summary>
    /// Pairs a saved file's name with what stands in its place. The second text picks the setup and
    /// the expected fault in the test below, so a new wording here needs a branch there.
    /// </summary>
    public static TheoryData<string, string> UnusableSavedFiles() => new()
    {
        { "prefs.json", "a folder" },
        { "prefs.json", "a link to nothing" },
        { "game-services.json", "a folder" },
        { "notifications.json", "a folder" },
        { "analytics.jsonl", "a link to nothing" },
    };

    [Theory]
    [MemberData(nameof(UnusableSavedFiles))]
    public async Task A_saved_file_that_cannot_be_opened_stops_the_run_at_its_start_with_code_2_and_nothing_in_the_folder_changes(string name, string what)
    {
        var file = Path.Combine(_dir, name);
        if (what == "a folder") Directory.CreateDirectory(file);
        else File.CreateSymbolicLink(file, file + ".gone");
        // The link's target is never created, so the message has to name both the link and where
        // it points.
        var fault = what == "a folder" ? "is a folder, not a file" : $"cannot be opened (it is a link to '{file}.gone', which is not there)";

        var (code, output, err) = await CliAsync("play", "--stage", "1", "--autopilot", "--save", _dir, "--quiet-log");
        Assert.Equal(2, code);
        Assert.Equal($"robobounce: option '--save' cannot use the folder '{_dir}': '{file}' {fault}; nothing in it was changed", err.TrimEnd());
        Assert.DoesNotContain("scene:", output);
        // The listing shows a link even when its target does not exist, so the planted entry must
        // be the one thing left: no lock and no other saved file.
        Assert.Equal([file], Directory.GetFileSystemEntries(_dir));
        // A folder must still be a folder. For a dangling link Directory.Exists is false, so the
        // check also shows that no folder was made there.
        Assert.Equal(what == "a folder", Directory.Exists(file));
    }

    [Fact]
    public async Task A_saved_game_linked_to_an_endless_device_is_read_no_further_than_the_stores_limit_and_kept_aside()
    {
        var store = Path.Combine(_dir, "prefs.json");
        // Reading /dev/zero never reaches an end, so a reader without a limit would hang or run
        // out of memory instead of failing the test neatly.
        File.CreateSymbolicLink(store, "/dev/zero");
        var (code, output, _) = await CliAsync("run", "--save", _dir, "--seconds", "1", "--quiet-log");
        Assert.Equal(0, code);
        Assert.Contains($"save: the saved game could not be read; kept as '{store}.bad', starting fresh", output);
        // The link itself was moved aside, still pointing at the device. Copying its content would
        // never have finished.
        Assert.Equal("/dev/zero", new FileInfo(store + ".bad").LinkTarget);
    }

    /// <summary>
    /// Gives what is found in the lock's place, the exit code and the line expected. The first
    /// three are taken over with code 0, and the folder is refused with 2. The {0} stands for the
    /// save folder.
    /// </summary>
    public static TheoryData<string, int, string> LocksFound() => new()
    {
        { "a link to another file", 0, "save: took over the folder's stale lock 'robobounce.lock': it is a link" },
        { "a 3 GB file", 0, "save: took over the folder's stale lock 'robobounce.lock': it is no lock (longer than 4 KB)" },
        { "text that is no lock", 0, "save: took over the folder's stale lock 'robobounce.lock': it names no process" },
        { "a folder", 2, "robobounce: option '--save' cannot use the folder '{0}': '{0}/robobounce.lock' is a folder, not a file" },
    };

    [Theory]
    [MemberData(nameof(LocksFound))]
    public async Task A_lock_found_in_the_save_folder_that_is_no_live_one_is_taken_over_with_a_line_or_named_when_it_is_a_folder(string found, int expected, string line)
    {
        var save = Path.Combine(_dir, "save");
        Directory.CreateDirectory(save);
        var lockFile = Path.Combine(save, Engine.FolderLock.FileName);
        var other = Path.Combine(_dir, "notes.txt");
        File.WriteAllText(other, "the user's own notes");
        switch (found)
        {
            case "a link to another file":
                File.CreateSymbolicLink(lockFile, other);
                break;
            case "a 3 GB file":
                // SetLength gives the file its size without writing the content. The L matters: 3L
                // << 30 is 3,221,225,472, while the same shift on an int would come out negative.
                using (var big = File.Create(lockFile)) big.SetLength(3L << 30);
                break;
            case "text that is no lock":
                File.WriteAllText(lockFile, "not a lock");
                break;
            default:
                Directory.CreateDirectory(lockFile);
                break;
        }

        var (code, output, err) = await CliAsync("run", "--save", save, "--seconds", "1", "--quiet-log");
        Assert.Equal(expected, code);
        // A takeover is a line of the run's output, perhaps with a time before it, hence EndsWith.
        // A refusal is the whole of the error text.
        if (expected == 0) Assert.Single(output.Split('\n'), l => l.EndsWith(line, StringComparison.Ordinal));
        else Assert.Equal(string.Format(System.Globalization.CultureInfo.InvariantCulture, line, save), err.TrimEnd());
        // In the link row the lock's name leads to this file, so writing the lock through the link
        // would have overwritten the notes.
        Assert.Equal("the user's own notes", File.ReadAllText(other));
        Assert.Equal(expected == 2, Directory.Exists(lockFile));
        // This holds in all rows: a taken-over lock is gone once the run ends, and File.Exists is
        // false for a folder.
        Assert.False(File.Exists(lockFile));
    }

    [Fact]
    public async Task A_save_folder_another_run_holds_is_refused_with_code_2_and_a_lock_left_by_a_gone_run_is_taken_over()
    {
        // The host runs in this same process, so the holder it names is the test's own process id.
        // The lock is let go at the end of the block, before the stale one is written.
        using (Engine.FolderLock.Acquire(_dir))
        {
            var (code, output, err) = await CliAsync("run", "--save", _dir, "--seconds", "1");
            Assert.Equal(2, code);
            Assert.Equal($"robobounce: the save folder '{_dir}' is in use by another process ({Environment.ProcessId}); wait for it to end or give another folder", err.TrimEnd());
            Assert.Equal("", output);
        }
        // The number is far above the highest process id Linux gives out, so no live process can
        // own this lock.
        File.WriteAllText(Path.Combine(_dir, Engine.FolderLock.FileName), "999999999\n");
        Assert.Equal(0, (await CliAsync("run", "--save", _dir, "--seconds", "1", "--quiet-log")).Code);
        Assert.False(File.Exists(Path.Combine(_dir, Engine.FolderLock.FileName)));
    }

    [Fact]
    public async Task A_run_removes_what_a_killed_run_left_half_written_in_its_save_folder_with_a_line_naming_it()
    {
        // The name has the store's file name, 32 hex digits and ".part". The file notes.part made
        // below shares only the ending, so it must survive the cleaning.
        var left = $"prefs.json.{Guid.NewGuid():N}.part";
        File.WriteAllText(Path.Combine(_dir, left), """{"strings":{""");
        File.WriteAllText(Path.Combine(_dir, "notes.part"), "the user's own notes");

        var (code, output, _) = await CliAsync("run", "--save", _dir, "--seconds", "1", "--quiet-log");
        Assert.Equal(0, code);
        Assert.Single(output.Split('\n'), l => l.EndsWith($"save: removed what a run killed mid-write left unfinished: '{left}'", StringComparison.Ordinal));
        Assert.False(File.Exists(Path.Combine(_dir, left)));
        Assert.Equal("the user's own notes", File.ReadAllText(Path.Combine(_dir, "notes.part")));
    }

    [Fact]
    public async Task A_stop_between_the_title_and_the_tap_that_starts_the_run_ends_it_cleanly_with_code_1()
    {
        var stop = new StopSignal();
        // The title is up but still covered by its start-up duties when the ads have loaded.
        var output = new StopAt("[ads] Rewarded 'aos-rewarded-video': Loaded", () => stop.Request("SIGTERM"));
        var errors = new StringWriter();
        // The signal object is passed in, so the request made from inside the output reaches the
        // host without a real signal to the test process.
        var code = await CliProgram.ExecuteAsync(["play", "--stage", "1", "--autopilot", "--progress", "0"], output, errors, stop);
        var text = output.ToString();
        Assert.Equal(1, code);
        Assert.Contains("scene: Title", text);
        Assert.DoesNotContain("tap: start", text);
        // The stop line must be the last one, with nothing printed after it, and the signal's name
        // in it is the one given to Request.
        Assert.EndsWith("stopped by SIGTERM", text.TrimEnd());
        Assert.Equal("", errors.ToString());
    }

    [Fact]
    public async Task A_hang_up_with_its_terminal_gone_still_saves_lets_the_folder_go_and_ends_with_code_1()
    {
        var stop = new StopSignal();
        var terminal = new GoneAt("status: Play", () => stop.Request("SIGHUP"));
        // With 600 minutes to play, the run can end within the test only through the stop request.
        // Both outputs are the same guarded terminal, so neither is left to write to once it is
        // gone.
        var code = await CliProgram.ExecuteAsync(["play", "--endless", "--minutes", "600", "--autopilot", "--progress", "0", "--save", _dir],
            HostKit.TerminalOutput.Guard(terminal), HostKit.TerminalOutput.Guard(terminal), stop);
        Assert.Equal(1, code);
        // Proves that the terminal really went away during play. Without it, a run that ended with
        // 1 for another cause could pass.
        Assert.True(terminal.Gone);
        Assert.False(File.Exists(Path.Combine(_dir, Engine.FolderLock.FileName)), "the lock stayed");
        Assert.True(File.Exists(Path.Combine(_dir, "prefs.json")), "nothing was saved");
    }

    /// <summary>
    /// A terminal that goes away when a line with the text is printed, and the stop its hang-up asks for: that
    /// line and every later write fail, as they do on a terminal that is gone.
    /// </summary>
    private sealed class GoneAt(string text, Action hangUp) : StringWriter
    {
        /// <summary>
        /// Set once by WriteLine and never reset. Each override checks it, so writes by character
        /// or by string fail as well as whole lines.
        /// </summary>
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
                // The flag is set before the callback, so anything written while the stop is being
                // asked for fails too. The line that set it off then throws below and is not kept.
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
            // The line is stored before the callback runs, so the text that set it off is in the
            // output even if the callback throws. A later line with the same text would call it
            // again.
            base.WriteLine(value);
            if (value != null && value.Contains(text, StringComparison.Ordinal)) stop();
        }
    }
}
