/*
 * Covers the folders a headless host makes or is given: who may delete them, how a lock marks them
 * as in use, and when they disappear. It also checks that a stop request ends stepping and that
 * the after-frame hook runs per frame. The sweep and lock tests build folders by hand under a
 * temporary root, while the others start real hosts and look at the disk during their life and
 * after Dispose. A lock lasts until its holder is disposed, so the using blocks mark exactly when
 * a folder counts as held.
 */
using System.Globalization;
using Engine.Hosting;

namespace Engine.Tests.Hosting;

// The headless host's own start, stop and options are under test here, so these tests start it themselves.
public sealed class HostFolderTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test, so each has a root of its own and
    /// Dispose removes whatever is left in it.
    /// </summary>
    private readonly string _root = Directory.CreateTempSubdirectory("host-folders-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Folder(string name)
    {
        var dir = Path.Combine(_root, name);
        Directory.CreateDirectory(dir);
        // A file inside makes sure that the sweep can remove folders that are not empty.
        File.WriteAllText(Path.Combine(dir, "prefs.json"), "{}");
        return dir;
    }

    [Fact]
    public void The_sweep_removes_only_folders_of_hosts_whose_process_is_gone()
    {
        var guid = new string('a', 32);
        var dead = Folder($"robobounce-persistent-999999999-{guid}");
        var deadCache = Folder($"robobounce-cache-999999999-{guid}");
        // Has the full shape of a host folder but carries the id of this running process, which
        // alone must save it, as it holds no lock.
        var mine = Folder($"robobounce-persistent-{Environment.ProcessId}-{guid}");
        var notOurs = Folder("robobounce-notes");
        var otherShape = Folder($"robobounce-saves-999999999-{guid}");

        // The two folders with a dead process id and a known kind go. The two others with the same
        // prefix stay, because their names do not fit the whole pattern.
        Assert.Equal(2, HeadlessHost.SweepStaleFolders(_root));
        Assert.False(Directory.Exists(dead));
        Assert.False(Directory.Exists(deadCache));
        Assert.True(Directory.Exists(mine));
        Assert.True(Directory.Exists(notOurs));
        Assert.True(Directory.Exists(otherShape));
    }

    [Fact]
    public void The_sweep_leaves_a_folder_whose_holder_lives_whatever_process_its_name_gives()
    {
        // A host in a PID namespace of its own names a process id that is no running process here.
        var live = Folder($"robobounce-persistent-999999999-{new string('b', 32)}");
        using (FolderLock.TryHold(live))
        {
            Assert.Equal(0, HeadlessHost.SweepStaleFolders(_root));
            Assert.True(Directory.Exists(live));
        }
        // Same folder, same name: only the released lock has changed, and that alone makes it fair
        // game for the sweep.
        Assert.Equal(1, HeadlessHost.SweepStaleFolders(_root));
        Assert.False(Directory.Exists(live));
    }

    [Fact]
    public void A_running_hosts_temporary_folders_are_held_against_a_sweep()
    {
        using var host = HeadlessHost.Start();
        // TryHold gives null when the folder is already held, even though the holder here is in
        // the same process.
        Assert.Null(FolderLock.TryHold(host.Engine.Folders.PersistentDataPath!));
        Assert.Null(FolderLock.TryHold(host.Engine.Folders.TemporaryCachePath));
    }

    [Fact]
    public void A_stopped_host_runs_no_more_frames_and_still_removes_its_folders()
    {
        var host = HeadlessHost.Start();
        var persistent = host.Engine.Folders.PersistentDataPath!;
        // The process id in the name is what a later sweep reads to tell whether the owner is
        // gone.
        Assert.Contains($"-{Environment.ProcessId}-", Path.GetFileName(persistent));
        host.Step(3);
        host.RequestStop();
        host.Step(10);
        // The ten steps asked for after the stop request add nothing to the three already run.
        Assert.Equal(3, host.Engine.Time.frameCount);
        Assert.True(host.HasQuit);
        host.Dispose();
        Assert.False(Directory.Exists(persistent));
    }

    [Fact]
    public void A_host_whose_setup_throws_removes_its_folders_and_gives_back_the_callers_context()
    {
        var before = SynchronizationContext.Current;
        EngineFolders? seen = null;
        var e = Assert.Throws<InvalidOperationException>(() => HeadlessHost.Start(new HeadlessOptions
        {
            Setup = engine =>
            {
                // Start throws and returns no host, so this is the test's only way to learn which
                // folders were made. For the same reason Start itself has to clean up, as the
                // caller has nothing to dispose.
                seen = engine.Folders;
                throw new InvalidOperationException("set-up failed");
            },
        }));
        Assert.Equal("set-up failed", e.Message);
        Assert.NotNull(seen);
        Assert.False(Directory.Exists(seen.PersistentDataPath));
        Assert.False(Directory.Exists(seen.TemporaryCachePath));
        Assert.Same(before, SynchronizationContext.Current);
    }

    [Fact]
    public void Saves_wait_for_the_disk_only_in_a_save_folder_that_outlives_the_host()
    {
        var given = Path.Combine(_root, "saves");
        using (var own = HeadlessHost.Start())
            Assert.False(own.Engine.Prefs.FlushesToDisk);
        using (var kept = HeadlessHost.Start(new HeadlessOptions { PersistentDataPath = given }))
        {
            Assert.True(kept.Engine.Prefs.FlushesToDisk);
            kept.Engine.Prefs.SetInt("a", 1);
            kept.Engine.Prefs.Save();
        }
        // Read through a new store once the host is gone, so the value can only have come from the
        // file.
        Assert.Equal(1, new PreferenceStore(Path.Combine(given, PreferenceStore.FileName)).GetInt("a"));
    }

    [Fact]
    public void A_folder_lock_names_its_process_refuses_a_second_holder_and_is_gone_once_let_go()
    {
        var folder = Path.Combine(_root, "held");
        var lockFile = Path.Combine(folder, FolderLock.FileName);
        // The folder does not exist yet; Acquire creates it along with the lock file.
        using (FolderLock.Acquire(folder))
        {
            // The process id is the first line of the file, and other readers can open it while
            // the lock is held.
            Assert.StartsWith(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n", File.ReadAllText(lockFile));
            var refused = Assert.Throws<FolderInUseException>(() => FolderLock.Acquire(folder));
            Assert.Equal(Environment.ProcessId, refused.HolderProcessId);
            Assert.Contains(folder, refused.Message);
        }
        // Letting go deletes the lock file, and the folder can then be acquired again.
        Assert.False(File.Exists(lockFile));
        FolderLock.Acquire(folder).Dispose();
    }

    public static TheoryData<string> LockTexts()
    {
        var pid = Environment.ProcessId.ToString(CultureInfo.InvariantCulture);
        var started = System.Diagnostics.Process.GetCurrentProcess().StartTime.ToUniversalTime();
        return new()
        {
            "999999999\n" + started.ToString("O", CultureInfo.InvariantCulture) + "\n", // its process is gone
            // A running process's id, as a host in a PID namespace of its own names itself (its 1 is another
            // process here): only the system's lock tells a holder.
            pid + "\n" + started.ToString("O", CultureInfo.InvariantCulture) + "\n",
            pid + "\n\n",
            "not a lock",
            "",
        };
    }

    [Theory]
    [MemberData(nameof(LockTexts))]
    public void A_lock_file_in_a_folder_no_process_holds_is_taken_over_whatever_process_it_names(string text)
    {
        var folder = Path.Combine(_root, "left");
        Directory.CreateDirectory(folder);
        File.WriteAllText(Path.Combine(folder, FolderLock.FileName), text);
        // All these files were written and closed with no lock on them, so their text must not
        // block Acquire, even when it names this live process. TakenOver is set even for an empty
        // or unreadable file.
        using (var held = FolderLock.Acquire(folder)) Assert.NotNull(held.TakenOver);
        Assert.False(File.Exists(Path.Combine(folder, FolderLock.FileName)));
    }

    [Fact]
    public void The_after_frame_hook_runs_once_after_every_frame_the_host_steps()
    {
        var frames = new List<int>();
        using var host = HeadlessHost.Start(new HeadlessOptions { AfterFrame = h => frames.Add(h.Engine.Time.frameCount) });
        host.Step(2);
        host.RunFor(0.04f);
        host.RunUntil(() => host.Engine.Time.frameCount == 6, 1f);
        // Three ways of advancing are mixed, and each frame number appears once and in order. A
        // hook missed or run twice by any of them would break the sequence, as would RunUntil
        // going past frame 6.
        Assert.Equal([1, 2, 3, 4, 5, 6], frames);
    }
}
