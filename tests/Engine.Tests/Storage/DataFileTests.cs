namespace Engine.Tests.Storage;

/// <summary>The game's data files (its text resources here) read as the saved game is: regular files only, within a limit.</summary>
public sealed class DataFileTests
{
    [Theory]
    [InlineData(FileInPlace.LinkToDevZero, "is a link to '/dev/zero', a character device, not a regular file")]
    [InlineData(FileInPlace.Fifo, "is a FIFO, not a regular file")]
    [InlineData(FileInPlace.OverLimit, "is larger than 4 MiB")]
    public void A_text_resource_that_is_no_regular_file_or_too_large_loads_as_none_with_an_error_naming_it(string what, string why)
    {
        using var host = new TestHost(dataFolder: true);
        var file = Path.Combine(host.DataPath, "Resources", "TableData", "tbl_pool.txt");
        Directory.CreateDirectory(Path.GetDirectoryName(file)!);
        FileInPlace.Put(file, what, DataFile.MaxBytes);

        // Read on a game's thread, which a FIFO would hold for ever.
        var loaded = Deadline.Run(() => host.Engine.Resources.Load("TableData/tbl_pool", typeof(TextAsset)));
        Assert.Null(loaded);
        Assert.Contains(host.Log.Entries, e => e.Type == LogType.Error && e.Message == $"Resource '{file}' {why}; it is not loaded.");
    }
}
