/*
 * Checks that a host locks its home folder through a lock file, refuses a second host there, and
 * removes the lock when it stops. Both tests pass their own home path, so WebTestHost does not
 * delete the folder and each test does so in its finally block.
 */
using Engine;
using Microsoft.Extensions.Logging;
using Microsoft.Extensions.Logging.Testing;

namespace Web.Tests;

public sealed class HomeFolderTests
{
    [Fact]
    public async Task A_host_holds_its_home_folder_until_it_stops()
    {
        var home = Path.Combine(Path.GetTempPath(), "robobounce-web-test-" + Guid.NewGuid().ToString("N"));
        var second = new WebHostOptions { Urls = "http://127.0.0.1:0", HomePath = home };
        try
        {
            await using (await WebTestHost.StartAsync(home: home))
            {
                Assert.True(File.Exists(Path.Combine(home, FolderLock.FileName)));
                // Create alone must refuse; the second host never gets as far as starting. Both
                // hosts live in the test process, so the holder reported is this process's own id.
                var refused = Assert.Throws<FolderInUseException>(() => WebServer.Create(second, _ => { }));
                Assert.Equal(Environment.ProcessId, refused.HolderProcessId);
            }
            Assert.False(File.Exists(Path.Combine(home, FolderLock.FileName)));
            // Creating a host with the same options now succeeds, which shows the folder is free
            // again.
            await using var next = WebServer.Create(second, _ => { });
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }

    [Fact]
    public async Task A_stale_lock_in_the_home_folder_that_links_to_another_file_is_taken_over_with_a_warning_and_not_written_through()
    {
        var home = Path.Combine(Path.GetTempPath(), "robobounce-web-test-" + Guid.NewGuid().ToString("N"));
        // Lies beside the home folder, not in it, so it needs its own delete at the end.
        var other = home + "-notes.txt";
        try
        {
            Directory.CreateDirectory(home);
            await File.WriteAllTextAsync(other, "the user's own notes");
            File.CreateSymbolicLink(Path.Combine(home, FolderLock.FileName), other);
            var logs = new FakeLogCollector();
            await using (await WebTestHost.StartAsync(home: home, logging: b => b.AddProvider(new FakeLoggerProvider(logs))))
            {
                var warning = Assert.Single(logs.GetSnapshot(), r => r.Level == LogLevel.Warning);
                Assert.Equal($"Took over the home folder's stale lock {Path.Combine(home, FolderLock.FileName)}: it is a link", warning.Message);
                Assert.Null(new FileInfo(Path.Combine(home, FolderLock.FileName)).LinkTarget);
            }
            // Checked after the host has stopped, so it covers both taking the lock and releasing
            // it.
            Assert.Equal("the user's own notes", await File.ReadAllTextAsync(other));
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
            File.Delete(other);
        }
    }
}
