/*
 * Tests the campaign helpers that check names, links, cache paths and cached images, and those
 * that order campaigns by weight and scale textures. The theories pair an input with the verdict
 * expected for it, including null and empty input where a helper accepts them. Tests of plain
 * string or list logic call the helper directly, while those that touch textures, links or the
 * random spread create their own TestHost and work inside its Run.
 */
using Engine;
using TorvaneGames;

namespace Sdk.Tests.Services.CrossPromotion;

public class CampaignHelperTests
{
    /// <summary>
    /// The count goes before the last dot, so the dots of a package id stay untouched, and a count
    /// of 0 is written out too.
    /// </summary>
    [Theory]
    [InlineData("com.a.b.png", 0, "com.a.b_0.png")]
    [InlineData("com.x.y.png", 12, "com.x.y_12.png")]
    [InlineData("Sky Hopper.mp4", 3, "Sky Hopper_3.mp4")]
    public void Cache_file_names_carry_the_count_before_the_extension(string file, int count, string expected)
        => Assert.Equal(expected, CampaignHelper.ConvertFileName(file, count));

    [Fact]
    public void The_weight_order_is_stable_and_the_sequence_spread_puts_equal_weights_first_in_either_order()
    {
        CampaignAppDescription App(string id, int w) => new() { bundleID = id, weight = w };
        var list = new List<CampaignAppDescription> { App("a", 5), App("b", 1), App("c", 5), App("d", 1) };
        // Heavier entries come first, and equal weights keep their list order: a before c, b
        // before d.
        Assert.Equal(["a", "c", "b", "d"], CampaignHelper.OrderByWeight(list).Select(a => a.bundleID));

        using var host = TestHost.Sdk();
        var seen = new HashSet<string>();
        host.Run(() =>
        {
            // The order within a weight varies from call to call. If either of the two is equally
            // likely to come first, 40 calls miss one of them with a chance of 1 in 2^39.
            for (var i = 0; i < 40; i++)
            {
                var spread = CampaignDescriptionSpreadController.SequenceSpread(list);
                Assert.Equal([5, 5, 1, 1], spread.Select(a => a.weight));
                seen.Add(spread[0].bundleID!);
            }
        });
        Assert.Equal(["a", "c"], seen.Order());
    }

    /// <summary>
    /// The two verdicts differ for a name without dots: "SkyHopper" is a plain name but no package
    /// id. Path separators and double dots fail both checks.
    /// </summary>
    [Theory]
    [InlineData("com.studio.game", true, true)]
    [InlineData("SkyHopper", false, true)]
    [InlineData("Sky Hopper 2", false, true)]
    [InlineData("../x", false, false)]
    [InlineData("..", false, false)]
    [InlineData("a/b.c", false, false)]
    [InlineData("com..game", false, false)]
    [InlineData("C:\\x.y", false, false)]
    [InlineData("", false, false)]
    [InlineData(null, false, false)]
    [InlineData("CheckedSecondsForVideoPlay", false, true)]
    public void Names_from_the_server_are_package_ids_or_plain_names_or_nothing(string? name, bool packageId, bool plainName)
    {
        Assert.Equal(packageId, CampaignHelper.IsPackageId(name));
        Assert.Equal(plainName, CampaignHelper.IsPlainName(name));
    }

    [Theory]
    [InlineData("x.png", true)]
    [InlineData("../x.png", false)]
    [InlineData("sub/x.png", false)]
    [InlineData("/etc/passwd", false)]
    public void Cache_paths_never_leave_their_folder(string name, bool inside)
    {
        var folder = Path.Combine(Path.GetTempPath(), "cache-folder");
        var path = CampaignHelper.PathInside(folder, name);
        // A null result means refused. "sub/x.png" would lie below the folder and is refused as
        // well, so only a direct child passes.
        Assert.Equal(inside, path != null);
        if (path != null) Assert.Equal(Path.Combine(Path.GetFullPath(folder), name), path);
    }

    [Theory]
    [InlineData("https://example.invalid/a", true)]
    [InlineData("http://example.invalid/a", true)]
    [InlineData("market://details?id=com.a.b", true)]
    [InlineData("file:///etc/passwd", false)]
    [InlineData("javascript:alert(1)", false)]
    [InlineData("intent://x#Intent;end", false)]
    [InlineData("", false)]
    [InlineData(null, false)]
    public void Only_web_and_store_links_are_opened(string? link, bool opened)
    {
        using var host = TestHost.Sdk();
        host.Run(() => CampaignHelper.OpenLink(link));
        // An accepted link is opened once and unchanged; a refused one is dropped without an
        // exception.
        Assert.Equal(opened ? [link!] : [], host.Engine.Application.OpenedUrls);
    }

    public static TheoryData<string, byte[], bool> CacheFiles()
    {
        using var host = TestHost.Sdk();
        var png = host.Run(() => new Texture2D(8, 4).EncodeToPNG());
        var huge = (byte[])png.Clone();
        // A PNG stores its width big-endian in bytes 16 to 19. The low byte keeps its 8, so the
        // field reads 0x4008.
        huge[18] = 0x40; // width 16384
        var wide = (byte[])png.Clone();
        // The width becomes 0x00010008, which is 65544; its low 16 bits alone would read 8 and
        // look harmless.
        wide[17] = 1; // a width above 65535 that the 16-bit value would misread
        // The signature and header chunk take 33 bytes, so the size can still be read while the
        // image data is missing.
        var broken = png[..40];
        return new()
        {
            { "a whole PNG", png, true },
            { "too short for the size fields", png[..20], false },
            { "not a PNG", "<html>not found</html>                 "u8.ToArray(), false },
            { "a side over the cap", huge, false },
            { "a side beyond 16 bits", wide, false },
            { "cut off after the header", broken, false },
        };
    }

    [Theory]
    [MemberData(nameof(CacheFiles))]
    public void A_cache_file_loads_only_when_it_is_a_whole_png_of_a_sane_size(string what, byte[] bytes, bool loads)
    {
        using var host = TestHost.Sdk();
        var path = Path.Combine(host.Engine.Folders.TemporaryCachePath, "f.png");
        File.WriteAllBytes(path, bytes);
        var texture = host.Run(() => CampaignHelper.LoadTextureFromFile(path));
        // Passing the row's description as the message names the failing case.
        Assert.True(loads == (texture != null), what);
        if (texture != null)
        {
            Assert.Equal((8, 4), (texture.width, texture.height));
            Assert.Equal(FilterMode.Bilinear, texture.filterMode);
            Assert.False(texture.isDataSRGB);
        }
    }

    [Fact]
    public void Scaling_samples_the_source_bilinearly_row_by_row()
    {
        using var host = TestHost.Sdk();
        var (scaled, expected) = host.Run(() =>
        {
            var source = new Texture2D(2, 2);
            source.SetPixels([Color.red, Color.green, Color.blue, Color.white]);
            source.Apply();
            return (CampaignHelper.ScaleTexture(source, 4, 4), source.GetPixelBilinear(0.25f, 0.5f));
        });
        Assert.Equal((4, 4, 1), (scaled.width, scaled.height, scaled.mipmapCount));
        // Pixel (1, 2) of a 4 by 4 result corresponds to 1/4 and 2/4 of the source, the point
        // sampled above. Comparing two decimals leaves room for rounding in the stored channels.
        var got = scaled.GetPixel(1, 2);
        Assert.Equal(expected.r, got.r, 2);
        Assert.Equal(expected.g, got.g, 2);
        Assert.Equal(expected.b, got.b, 2);
    }
}
