/*
 * Exercises FolderLock against real files in a temporary folder that each test gets afresh and
 * Dispose deletes. The tests put something in the lock's place or leave unfinished writes about,
 * acquire the folder, and then look at both the lock object and the disk. They cover taking over
 * what is no live lock, refusing a second holder, failing without leftovers, and removing
 * abandoned ".part" files. Folder is not created by the constructor, so a test that needs
 * something in it first makes it itself.
 */
using System.Globalization;

namespace Engine.Tests.Storage;

/// <summary>What a folder lock finds in its place and does with it: never written through, read no further than a lock.</summary>
public sealed class FolderLockTests : IDisposable
{
    /// <summary>
    /// Serves as a marker: a file that still reads as this text was neither written through nor
    /// replaced.
    /// </summary>
    private const string Notes = "the user's own notes\n";

    private readonly string _root = Directory.CreateTempSubdirectory("folder-lock-").FullName;

    public void Dispose() => Directory.Delete(_root, recursive: true);

    private string Folder => Path.Combine(_root, "save");

    private string LockFile => Path.Combine(Folder, FolderLock.FileName);

    // Another file of the user's, beside the folder.
    private string Other => Path.Combine(_root, "notes.txt");

    /// <summary>
    /// Each row pairs what stands at the lock's path with the exact reason expected in TakenOver.
    /// The links share one reason whatever they lead to, so the target plays no part in it.
    /// </summary>
    public static TheoryData<string, string> StaleThings() => new()
    {
        { "a link to another file", "it is a link" },
        { "a link to an endless device", "it is a link" },
        { "a link to nothing", "it is a link" },
        { "a second name of another file", "process 999999999 is gone" },
        { "a 3 GB file", "it is no lock (longer than 4 KB)" },
        { "text that is no lock", "it names no process" },
        { "an empty file", "it names no process" },
    };

    [Theory]
    [MemberData(nameof(StaleThings))]
    public void What_stands_in_the_locks_place_and_is_no_live_lock_is_taken_over_without_being_written_through(string found, string why)
    {
        Directory.CreateDirectory(Folder);
        // The hard-linked file must itself read as a lock whose process is gone, because both
        // names share one content. The other cases keep the plain notes.
        File.WriteAllText(Other, found == "a second name of another file" ? "999999999\n\n" : Notes);
        var before = File.ReadAllText(Other);
        switch (found)
        {
            case "a link to another file":
                File.CreateSymbolicLink(LockFile, Other);
                break;
            case "a link to an endless device":
                File.CreateSymbolicLink(LockFile, "/dev/zero");
                break;
            case "a link to nothing":
                File.CreateSymbolicLink(LockFile, Path.Combine(_root, "missing"));
                break;
            case "a second name of another file":
                HardLink(Other, LockFile);
                break;
            case "a 3 GB file":
                // The L suffix matters: 3L << 30 is 3,221,225,472, while the same shift on an int
                // would overflow to a negative length.
                using (var big = File.Create(LockFile)) big.SetLength(3L << 30); // sparse: no disk taken
                break;
            case "text that is no lock":
                File.WriteAllText(LockFile, "not a lock");
                break;
            default:
                File.WriteAllBytes(LockFile, []);
                break;
        }

        using (var held = FolderLock.Acquire(Folder))
        {
            Assert.Equal(why, held.TakenOver);
            // No link target means the link itself was replaced by a regular file; had it been
            // written through, it would still be a link.
            Assert.Null(new FileInfo(LockFile).LinkTarget);
            Assert.StartsWith(Environment.ProcessId.ToString(CultureInfo.InvariantCulture) + "\n", File.ReadAllText(LockFile));
            Assert.Equal(before, File.ReadAllText(Other));
            // The second attempt comes from this same process, so a live lock refuses its own
            // process as well as others.
            Assert.Throws<FolderInUseException>(() => FolderLock.Acquire(Folder));
        }
        Assert.Equal(before, File.ReadAllText(Other));
        // Disposing removes the lock file, and nothing written on the way to it may remain either.
        Assert.Empty(Directory.GetFileSystemEntries(Folder));
    }

    [Fact]
    public void A_lock_that_is_a_folder_is_named_as_such_and_left_as_it_is()
    {
        Directory.CreateDirectory(LockFile);
        // A folder in the lock's place is refused rather than taken over, unlike the stale things
        // above, and it must still be there afterwards.
        var e = Assert.Throws<UnusableFileException>(() => FolderLock.Acquire(Folder));
        Assert.Equal($"'{LockFile}' is a folder, not a file", e.Message);
        Assert.True(Directory.Exists(LockFile));
        Assert.Single(Directory.GetFileSystemEntries(Folder));
    }

    [Fact]
    public void A_lock_that_cannot_be_written_leaves_nothing_behind()
    {
        // A folder so deep that the lock's name fits the system's limit on a path (4095 bytes) and the name it is
        // written under first does not: the write fails as on a full disk, after the folder was made.
        var folder = _root;
        while (folder.Length < 4055 - 201) folder = Path.Combine(folder, new string('d', 200));
        // The loop ends with a path of 3854 to 4054 characters, as each round adds 201. This last
        // name brings the folder to 4094 minus the lock name's length, so that a separator and the
        // lock's name end at exactly 4095, and any longer name beside it goes over.
        folder = Path.Combine(folder, new string('d', 4095 - 1 - FolderLock.FileName.Length - folder.Length - 1));
        Assert.ThrowsAny<IOException>(() => FolderLock.Acquire(folder));
        // The folder itself exists, or this listing would throw; it must hold neither a lock nor a
        // partial one.
        Assert.Empty(Directory.GetFileSystemEntries(folder));
    }

    [Fact]
    public void Taking_the_folder_removes_the_unfinished_writes_a_killed_process_left_there_and_nothing_else()
    {
        // Format "N" gives 32 lowercase hex digits without hyphens, the form an unfinished write's
        // name carries before ".part".
        var guid = Guid.NewGuid().ToString("N");
        var player = Directory.CreateDirectory(Path.Combine(Folder, "players", "p1")).FullName;
        var outside = Directory.CreateDirectory(Path.Combine(_root, "outside")).FullName;
        string[] unfinished = [Path.Combine(Folder, $"prefs.json.{guid}.part"), Path.Combine(player, $"notifications.json.{guid}.part")];
        // Each of these misses the pattern or the place by one thing: no id, an uppercase id, an
        // id of 31 digits, no file name before the id, and a matching name outside the folder.
        string[] others =
        [
            Path.Combine(Folder, "notes.part"),
            Path.Combine(Folder, $"prefs.json.{guid.ToUpperInvariant()}.part"),
            Path.Combine(Folder, $"prefs.json.{guid[1..]}.part"),
            Path.Combine(Folder, $"{guid}.part"),
            Path.Combine(outside, $"prefs.json.{guid}.part"),
        ];
        foreach (var file in unfinished.Concat(others)) File.WriteAllText(file, Notes);
        // Links are not followed: what they lead to is not the folder's.
        File.CreateSymbolicLink(Path.Combine(Folder, "outside"), outside);
        // This link's own name matches the pattern, so cleaning does meet it; the file it leads to
        // must keep its notes.
        File.CreateSymbolicLink(Path.Combine(Folder, $"game-services.json.{guid}.part"), Other);
        File.WriteAllText(Other, Notes);

        using (FolderLock.Acquire(Folder))
        {
            Assert.All(unfinished, f => Assert.False(File.Exists(f), f));
            Assert.All(others, f => Assert.Equal(Notes, File.ReadAllText(f)));
            Assert.Equal(Notes, File.ReadAllText(Other));
            // What the holder is writing is never a second start's to remove.
            File.WriteAllText(unfinished[0], Notes);
            // The refused start must fail before it cleans, or it would delete the write that the
            // current holder has in progress.
            Assert.Throws<FolderInUseException>(() => FolderLock.Acquire(Folder));
            Assert.True(File.Exists(unfinished[0]));
        }
    }

    [Theory]
    [InlineData("inner")]
    [InlineData("players/p1")]
    public void Taking_the_folder_leaves_the_unfinished_writes_in_a_folder_in_it_that_another_holder_holds(string held)
    {
        var guid = Guid.NewGuid().ToString("N");
        var inner = Directory.CreateDirectory(Path.Combine(Folder, held)).FullName;
        // A folder below the held one shows that the hold shields everything under it, not just
        // the files directly inside.
        var below = Directory.CreateDirectory(Path.Combine(inner, "deeper")).FullName;
        var free = Directory.CreateDirectory(Path.Combine(Folder, "free")).FullName;
        string[] theirs = [Path.Combine(inner, $"prefs.json.{guid}.part"), Path.Combine(below, $"notes.json.{guid}.part")];
        string[] stale = [Path.Combine(Folder, $"prefs.json.{guid}.part"), Path.Combine(free, $"prefs.json.{guid}.part")];

        // Another holder, writing: the system's lock is taken on an open of its own, as another process takes it.
        using (FolderLock.Acquire(inner))
        {
            // Written only after the inner lock is taken, since acquiring it would have removed
            // the files in its own folder as leftovers.
            foreach (var file in theirs.Concat(stale)) File.WriteAllText(file, Notes);
            using var taken = FolderLock.Acquire(Folder);
            // Compared as a sequence, so RemovedWrites must list full paths in ordinal order as
            // well as hold the right ones.
            Assert.Equal(stale.Order(StringComparer.Ordinal), taken.RemovedWrites);
            Assert.All(theirs, f => Assert.Equal(Notes, File.ReadAllText(f)));
        }
        // Let go, the folder is the next holder's to clean.
        using (var taken = FolderLock.Acquire(Folder)) Assert.Equal(theirs.Order(StringComparer.Ordinal), taken.RemovedWrites);
    }

    private static void HardLink(string existing, string name)
    {
        // Without -s, ln makes a second name for the same file, not a link that can be told apart.
        // ExitCode can be read only once the process has ended, and a failure here stops the test
        // before it checks a lock that was never set up.
        using var ln = System.Diagnostics.Process.Start("ln", [existing, name]);
        ln.WaitForExit();
        Assert.Equal(0, ln.ExitCode);
    }
}
