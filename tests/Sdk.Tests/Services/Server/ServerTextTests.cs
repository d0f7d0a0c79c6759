/*
 * Tests how text received from a server is judged before it names something locally. One table
 * runs each text through the package id check and the plain name check, and a second test joins
 * text to a folder and expects null when the result would leave it.
 */
using TorvaneGames;

namespace Sdk.Tests.Services.Server;

public class ServerTextTests
{
    [Theory]
    [InlineData("com.studio.skyhopper", true, true)]
    [InlineData("com.a_b.C9", true, true)]
    [InlineData("SkyHopper", false, true)]
    [InlineData("Sky Hopper 2", false, true)]
    [InlineData("com.studio.skyhopper_3.png", true, true)]
    [InlineData("../x", false, false)]
    [InlineData("..", false, false)]
    [InlineData("a/../../etc", false, false)]
    [InlineData("/etc/passwd", false, false)]
    [InlineData("C:\\x", false, false)]
    [InlineData(".hidden", false, false)]
    [InlineData("com..a", false, false)]
    [InlineData("trailing.", false, false)]
    [InlineData("com.studio.skyhopper\n", false, false)]
    [InlineData("SkyHopper\n", false, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    [InlineData("CheckedSecondsForVideoPlay", false, true)]
    public void Server_text_names_a_file_or_an_entry_only_in_its_plain_form(string? text, bool packageId, bool plainName)
    {
        // A text can pass one check and fail the other: "SkyHopper" is a plain name but no package
        // id, while "com.studio.skyhopper_3.png" passes both.
        Assert.Equal(packageId, ServerText.IsPackageId(text));
        Assert.Equal(plainName, ServerText.IsPlainName(text));
    }

    [Fact]
    public void A_path_from_server_text_stays_inside_its_folder()
    {
        var folder = Path.Combine(Path.GetTempPath(), "cache-folder");

        Assert.Equal(Path.Combine(folder, "com.a.b_3.png"), ServerText.PathInside(folder, "com.a.b_3.png"));
        Assert.Null(ServerText.PathInside(folder, "../com.a.b_3.png"));
        Assert.Null(ServerText.PathInside(folder, "/tmp/x.png"));
        // The folder ends in a slash here, and ".." must still give null.
        Assert.Null(ServerText.PathInside(folder + "/", ".."));
    }
}
