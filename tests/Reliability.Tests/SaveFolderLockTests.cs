using Engine;
using TestKit;

namespace Reliability.Tests;

/// <summary>One run at a time on a save folder, between real processes.</summary>
public sealed class SaveFolderLockTests : IDisposable
{
    private static readonly TimeSpan Patience = TimeSpan.FromSeconds(60);

    private readonly string _save = Directory.CreateTempSubdirectory("save-lock-").FullName;

    public void Dispose() => Directory.Delete(_save, recursive: true);

    [Fact]
    public void A_second_run_on_a_held_save_folder_is_refused_and_the_lock_of_a_killed_run_is_taken_over()
    {
        var lockFile = Path.Combine(_save, FolderLock.FileName);
        using (var first = HostProcess.Start("run", "--seconds", "100000", "--save", _save, "--quiet-log"))
        {
            Assert.True(first.ReadUntil("scene: Title", Patience), "the first run did not reach the title");
            using (var second = HostProcess.Start("run", "--seconds", "1", "--save", _save, "--quiet-log"))
            {
                Assert.Equal(2, second.WaitForExit(Patience));
                Assert.Equal($"robobounce: the save folder '{_save}' is in use by another process ({first.Id}); wait for it to end or give another folder", Assert.Single(second.Errors));
                Assert.Empty(second.Lines);
            }
            first.Kill();
            first.WaitForExit(Patience);
        }
        Assert.True(File.Exists(lockFile), "the killed run left no lock to take over");

        using var third = HostProcess.Start("run", "--seconds", "1", "--save", _save, "--quiet-log");
        Assert.Equal(0, third.WaitForExit(Patience));
        Assert.False(File.Exists(lockFile));
    }
}
