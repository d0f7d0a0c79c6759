using HostKit;

namespace Cli.Tests;

/// <summary>A host started on a system other than Linux says so in one line and exits with code 2 before it starts anything.</summary>
public sealed class HostSystemTests
{
    [Theory]
    [InlineData("Windows")]
    [InlineData("macOS")]
    [InlineData("FreeBSD 14.1-RELEASE")]
    public void Another_system_is_named_in_one_line(string system)
    {
        var stderr = new StringWriter();
        Assert.True(HostSystem.Refused("robobounce", stderr, system));
        Assert.Equal($"robobounce: RoboBounce runs on Linux only; this is {system}.\n", stderr.ToString());
    }

    [Fact]
    public void Linux_starts_and_nothing_is_said()
    {
        var stderr = new StringWriter();
        Assert.False(HostSystem.Refused("gameserver", stderr));
        Assert.False(HostSystem.Refused("gameserver", stderr, null));
        Assert.Empty(stderr.ToString());
    }
}
