using Engine.Storage;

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
            await using (await TestHost.StartAsync(home: home))
            {
                Assert.True(File.Exists(Path.Combine(home, FolderLock.FileName)));
                var refused = Assert.Throws<FolderInUseException>(() => WebServer.Create(second, _ => { }));
                Assert.Equal(Environment.ProcessId, refused.HolderProcessId);
            }
            Assert.False(File.Exists(Path.Combine(home, FolderLock.FileName)));
            await using var next = WebServer.Create(second, _ => { });
        }
        finally
        {
            if (Directory.Exists(home)) Directory.Delete(home, recursive: true);
        }
    }
}
