/*
 * Checks how the server treats a match-report store, or an old list of reports, that it finds at
 * its start in a bad state. An unwritable store must end the program with code 1, which is tested
 * in a child process; a damaged store or unreadable list must be renamed and the server must still
 * take a new report. `DamagedStoreAsync` builds on `MakeStoreAsync`, which writes a real store,
 * and the `before` hook of `TestServer.StartAsync` puts the result in place before the server
 * looks. The fixed clock makes the names of the files set aside predictable.
 */
using System.Diagnostics;
using Mono.Unix.Native;
using TestKit;

namespace GameServer.Tests;

/// <summary>The match-report store checked at the start, before any report meets a fault the start could have seen.</summary>
public sealed class ReportStoreStartTests
{
    /// <summary>
    /// Must end in its closing brace: `MakeStoreAsync` cuts off that last character to append
    /// another property.
    /// </summary>
    private const string MatchBody =
        """{"matchID":1,"player":{"skillzID":2,"country":"kr","displayName":"P"},"tournament":{"type":"t","isCash":false,"entryPoint":0,"entryCash":0.5}}""";

    private static readonly DateTimeOffset Now = new(2024, 5, 1, 10, 0, 0, TimeSpan.Zero);
    /// <summary>
    /// `Now` written as year, month, day, hour, minute and second; the two must change together, as
    /// the expected file names end in this stamp.
    /// </summary>
    private const string Stamp = "20240501100000";

    /// <summary>
    /// The first text is also the recipe: the test looks for words such as "write-ahead log", "an
    /// empty" and "immutable" in it to decide what to build. `{store}` stands for the path, known
    /// only once the folder exists.
    /// </summary>
    public static TheoryData<string, string> UnwritableStores => new()
    {
        { "the store, mode 444", "the file may only be read (permission denied)" },
        { "the store, immutable", "the file may only be read (operation not permitted)" },
        { "an empty write-ahead log left behind, immutable", "its write-ahead log '{store}-wal' may only be read (operation not permitted)" },
        { "a write-ahead log left behind with reports in it, mode 444", "its write-ahead log '{store}-wal' may only be read (permission denied)" },
    };

    [Theory]
    [MemberData(nameof(UnwritableStores))]
    public async Task A_store_it_cannot_write_stops_the_program_with_code_1_naming_the_file_and_the_cause(string what, string why)
    {
        var folder = TestServer.DataCopy();
        var store = Path.Combine(folder, "match-reports.db");
        var file = what.Contains("write-ahead log", StringComparison.Ordinal) ? store + "-wal" : store;
        try
        {
            await MakeStoreAsync(store, leaveLog: what.Contains("with reports", StringComparison.Ordinal));
            // The store was closed cleanly and copied without a log, so the empty one is created
            // here.
            if (what.StartsWith("an empty", StringComparison.Ordinal)) await File.WriteAllBytesAsync(file, []);
            // The two ways fail with different system errors: a missing write mode gives
            // "permission denied", the immutable flag "operation not permitted".
            if (what.EndsWith("immutable", StringComparison.Ordinal)) Chattr("+i", file);
            else File.SetUnixFileMode(file, UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);

            // A privileged user may write a file whatever its mode, so when the tests run as one,
            // the child is started bound by file modes.
            using var program = HostProcess.Start(new HostProcess.Options { Program = "gameserver", WorkingFolder = folder, BoundByFileModes = Environment.IsPrivilegedProcess }, "--urls", "http://127.0.0.1:0", "--data", folder);

            // No line at all on its output: the program ended before announcing an address.
            Assert.Null(program.NextLine(HostProcess.Patience));
            Assert.Equal((1, $"gameserver: the match-report store '{store}' cannot be written: {why.Replace("{store}", store, StringComparison.Ordinal)}"), (program.WaitForExit(HostProcess.Patience), string.Join('\n', program.Errors)));
        }
        finally
        {
            // An immutable file cannot be deleted, so the flag has to come off before the folder
            // is removed.
            if (what.EndsWith("immutable", StringComparison.Ordinal)) Chattr("-i", file);
            Directory.Delete(folder, recursive: true);
        }
    }

    [Theory]
    [InlineData("pages of the reports")]
    [InlineData("the first page past the header")]
    [InlineData("the header's first 16 bytes")]
    [InlineData("pages of the reports, the store in rollback-journal mode")]
    [InlineData("a file of another kind")]
    public async Task A_damaged_store_is_set_aside_with_a_line_and_a_new_one_begun(string where)
    {
        var damaged = await DamagedStoreAsync(where);
        // The hook writes the bytes where the server will look for its store, before the server
        // starts.
        await using var server = await TestServer.StartAsync(new FixedClock(Now), before: (_, options) => File.WriteAllBytes(options.ReportsPath!, damaged));
        var store = server.ReportsPath;
        var aside = store + ".damaged-" + Stamp;

        var reply = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Put, Routes.MatchBegin, MatchBody));

        Assert.True(reply.Status == 200, $"{where}: {reply.Status} {reply.Error}");
        // The new store holds only the report just sent; nothing is carried over from the damaged
        // one.
        Assert.Single(await server.StoredAsync());
        // The damaged file is kept byte for byte, so whatever can be recovered from it still can
        // be.
        Assert.Equal(damaged, await File.ReadAllBytesAsync(aside));
        Assert.Contains(server.Log, l => l.StartsWith($"match reports: '{store}' is damaged (SQLite", StringComparison.Ordinal) && l.EndsWith($"); kept as '{aside}', a new store begun", StringComparison.Ordinal));
        Assert.DoesNotContain(server.Log, l => l.StartsWith("error:", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> KeptFiles => new()
    {
        { "match-reports.db", "damaged" },
        { MatchReportStore.OldListFile, "damaged" },
        { MatchReportStore.OldListFile, "imported" },
    };

    [Theory]
    [MemberData(nameof(KeptFiles))]
    public async Task A_file_kept_aside_within_the_second_another_was_is_kept_under_a_name_of_its_own_the_first_left_as_it_is(string file, string kept)
    {
        var first = "the first one kept"u8.ToArray();
        var damaged = await DamagedStoreAsync("pages of the reports");
        // An old list of `[]` is readable though empty, so it ends up as "imported"; the bytes of
        // a damaged store serve as the unreadable content in the other rows.
        var found = kept == "imported" ? "[]"u8.ToArray() : damaged;
        var path = "";
        await using var server = await TestServer.StartAsync(new FixedClock(Now), before: (folder, _) =>
        {
            path = Path.Combine(folder, file);
            File.WriteAllBytes(path, found);
            // Takes the name the server would choose first, which forces it on to the suffix `-2`.
            File.WriteAllBytes($"{path}.{kept}-{Stamp}", first);
        });
        var second = $"{path}.{kept}-{Stamp}-2";

        var reply = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Put, Routes.MatchBegin, MatchBody));

        Assert.Equal(200, reply.Status);
        Assert.Equal(first, await File.ReadAllBytesAsync($"{path}.{kept}-{Stamp}"));
        Assert.Equal(found, await File.ReadAllBytesAsync(second));
        Assert.Contains(server.Log, l => l.Contains($"'{path}'", StringComparison.Ordinal) && l.Contains($"kept as '{second}'", StringComparison.Ordinal));
    }

    public static TheoryData<string, string> OldListsNotRead => new()
    {
        { "a link to /dev/zero", "it is a link to '/dev/zero', a character device, not a regular file" },
        { "a FIFO", "it is a FIFO, not a regular file" },
        { "larger than the store may hold", "it is larger than the store may hold (1 MB)" },
    };

    [Theory]
    [MemberData(nameof(OldListsNotRead))]
    public async Task An_old_list_that_is_no_regular_file_or_too_large_is_set_aside_unread(string what, string why)
    {
        var old = "";
        // Read, a device would never end and a FIFO would hold the start up for good: the wait bounds that.
        await using var server = await Task.Run(() => TestServer.StartAsync(new FixedClock(Now), before: (folder, options) =>
        {
            // A limit of 1,048,576 bytes keeps the oversized list small: it is made 1,048,577
            // bytes long, one more than allowed.
            options.MaxReportStoreBytes = 1024 * 1024;
            old = Path.Combine(folder, MatchReportStore.OldListFile);
            switch (what)
            {
                case "a link to /dev/zero":
                    File.CreateSymbolicLink(old, "/dev/zero");
                    break;
                case "a FIFO":
                    Assert.Equal(0, Syscall.mkfifo(old, FilePermissions.DEFFILEMODE));
                    break;
                default:
                    // `SetLength` gives the file its size without writing content, and the `using`
                    // closes it before the server looks.
                    using (var list = File.Create(old)) list.SetLength(options.MaxReportStoreBytes + 1);
                    break;
            }
        })).WaitAsync(TimeSpan.FromSeconds(60));
        var aside = old + ".damaged-" + Stamp;

        var reply = await server.EnvelopeAsync(TestServer.Env(HttpMethod.Put, Routes.MatchBegin, MatchBody));

        Assert.Equal(200, reply.Status);
        Assert.Contains($"match reports: '{old}' could not be read ({why}); kept as '{aside}', nothing imported", server.Log);
        // The old name is free again, so the next start will not meet the same file.
        Assert.False(File.Exists(old));
        Assert.True(File.Exists(aside));
    }

    /// <summary>A store with a few reports; with <paramref name="leaveLog"/> it is left as a killed server leaves it, its write-ahead log beside it.</summary>
    private static async Task MakeStoreAsync(string path, bool leaveLog, int reports = 3)
    {
        // The store is made in a folder of its own, so that only the files chosen below reach
        // `path`.
        var maker = Directory.CreateTempSubdirectory("gameserver-store-maker-").FullName;
        try
        {
            var made = Path.Combine(maker, Path.GetFileName(path));
            var store = MatchReportStore.Open(made, 1024 * 1024 * 1024, TimeProvider.System, null);
            // The closing brace is cut off and a note of 2,000 characters added, so that the
            // reports fill enough pages for damage to hit them.
            for (var i = 0; i < reports; i++) await store.AddAsync("begin", TestServer.App, "p", MatchBody[..^1] + ",\"note\":\"" + new string('x', 2000) + "\"}");
            if (leaveLog)
            {
                // Copied while the store is still open: closing it would fold the log into the
                // main file and leave nothing to copy.
                foreach (var end in new[] { "", "-wal", "-shm" }) File.Copy(made + end, path + end);
            }
            store.Dispose();
            // Copied after the closing, when the main file alone holds every report.
            if (!leaveLog) File.Copy(made, path);
        }
        finally
        {
            Directory.Delete(maker, recursive: true);
        }
    }

    /// <summary>
    /// A store of a hundred reports damaged where told: random bytes over three of its pages (4 KB each) or its
    /// first page but the header, or the header's first 16 bytes zeroed; or a file that was never a store.
    /// </summary>
    private static async Task<byte[]> DamagedStoreAsync(string where)
    {
        if (where == "a file of another kind") return "[]"u8.ToArray();
        var folder = Directory.CreateTempSubdirectory("gameserver-damaged-").FullName;
        try
        {
            var path = Path.Combine(folder, "match-reports.db");
            await MakeStoreAsync(path, leaveLog: false, reports: 100);
            var bytes = await File.ReadAllBytesAsync(path);
            if (where == "the header's first 16 bytes")
            {
                bytes.AsSpan(0, 16).Clear();
                return bytes;
            }
            // The header's file format bytes: 1 for a rollback journal, 2 for a write-ahead log.
            if (where.EndsWith("rollback-journal mode", StringComparison.Ordinal)) bytes[18] = bytes[19] = 1;
            var firstPage = where == "the first page past the header";
            // Whole-number division rounds the middle of the file down to a page boundary: for
            // 250,000 bytes, 125,000 / 4096 gives 30, and 30 * 4096 = 122,880. For the first page
            // the start is 100, just past the header.
            var start = firstPage ? 100 : bytes.Length / 2 / 4096 * 4096;
            // The fixed seed gives the same damage on every run. Starting at 100, the length is
            // 12,288 - 100 = 12,188, so the damage still ends on a page boundary.
            new Random(48).NextBytes(bytes.AsSpan(start, 3 * 4096 - (firstPage ? 100 : 0)));
            return bytes;
        }
        finally
        {
            Directory.Delete(folder, recursive: true);
        }
    }

    private static void Chattr(string flag, string file)
    {
        using var chattr = Process.Start(new ProcessStartInfo("chattr", [flag, file]) { RedirectStandardError = true })!;
        // Read to the end before waiting for the exit: a child that fills the pipe would otherwise
        // block, and the wait with it.
        var error = chattr.StandardError.ReadToEnd();
        chattr.WaitForExit();
        Assert.True(chattr.ExitCode == 0, $"chattr {flag} '{file}' (the file system and the rights must allow it): {error}");
    }
}
