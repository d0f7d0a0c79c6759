using TestKit;

namespace Reliability.Tests;

/// <summary>
/// A saved file the run may not read, denied for real: the file's mode closes it to the user that runs the Cli
/// (when the tests run as root, who reads every file, the Cli runs without root's right to pass over file modes).
/// </summary>
public sealed class UnreadableSaveTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _root = Directory.CreateTempSubdirectory("unreadable-save-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    [Theory]
    [InlineData("prefs.json", """{"strings":{},"ints":{"level":7},"floats":{}}""")]
    [InlineData("game-services.json", """{"Scores":[]}""")]
    [InlineData("notifications.json", "[]")]
    [InlineData("analytics.jsonl", """{"event":"App_Launch","value":null,"frame":1,"time":0}""")]
    public void A_saved_file_the_run_may_not_read_stops_it_with_code_2_naming_the_file_and_nothing_in_the_folder_changes(string name, string text)
    {
        var save = Path.Combine(_root, "save");
        Directory.CreateDirectory(save);
        var file = Path.Combine(save, name);
        File.WriteAllText(file, text);
        File.SetUnixFileMode(file, UnixFileMode.None);

        // With the engine's log: the refusal is the one account of the file.
        string[] args = ["play", "--stage", "1", "--autopilot", "--save", save];
        using var run = Environment.IsPrivilegedProcess ? HostProcess.Start(new HostProcess.Options { BoundByFileModes = true }, args) : HostProcess.Start(args);
        Assert.Equal(2, run.WaitForExit(Patience));
        Assert.Equal($"robobounce: option '--save' cannot use the folder '{save}': '{file}' cannot be opened (permission denied); nothing in it was changed", Assert.Single(run.Errors));
        Assert.DoesNotContain(run.Lines, l => l.Contains("scene:", StringComparison.Ordinal) || l.Contains(name, StringComparison.Ordinal));
        Assert.Equal([file], Directory.GetFileSystemEntries(save));
        File.SetUnixFileMode(file, UnixFileMode.UserRead);
        Assert.Equal(text, File.ReadAllText(file));
    }
}
