using Autopilot;
using Engine.Hosting;
using Game.Framework.Data;
using Game.Gameplay;
using TorvaneGames.Utility;

namespace Content.Tests.Runs;

/// <summary>
/// Saves made in frames of play (the last stage's first clear writes a flag): what they allocate beyond the one
/// object a write cannot do without, the handle of the file it writes.
/// </summary>
public sealed class SaveAllocationTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("robobounce-save-").FullName;

    public void Dispose() => Directory.Delete(_dir, true);

    /// <summary>The bytes of opening and closing a file handle for writing, as a save does once.</summary>
    private long HandleBytes()
    {
        var probe = Path.Combine(_dir, "probe");
        void Open()
        {
            using var handle = File.OpenHandle(probe, FileMode.Create, FileAccess.Write, FileShare.None);
        }
        // The first open in a process, and the first after a collection, does some first-use work of its own.
        var m = StepAllocations.Of(20, _ => Open(), warmUp: 1);
        Assert.True(m.AllocatingSteps > 0 && m.Bytes % m.AllocatingSteps == 0, m.ToString());
        return m.Bytes / m.AllocatingSteps;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_write_of_an_entry_that_is_not_new_saves_the_file_with_nothing_new_but_its_handle(bool flushToDisk)
    {
        var path = Path.Combine(_dir, Engine.PreferenceStore.FileName);
        var codec = new EncryptedStoreCodec(EncryptedStoreSettings.Default);
        var store = new EncryptedStore(new PreferenceStoreBackend(new Engine.PreferenceStore(path, flushToDisk: flushToDisk)), codec);
        // A record of some size, and the flag written both ways once (the warm-up).
        for (var i = 0; i < 90; i++) store.SetInt("STAGE_" + i, i * 7);
        store.SetBool(QL_Constant.KEY_THE_END, true);
        store.SetBool(QL_Constant.KEY_THE_END, false);
        var handle = HandleBytes();

        // A save that waits for the disk is long enough for other threads' collections to leave many out under
        // load: enough writes that some are measured, each on its own.
        var writes = StepAllocations.Of(40, i => store.SetBool(QL_Constant.KEY_THE_END, i % 2 == 0), warmUp: 2);
        Assert.True(writes.Measured >= 5, writes.ToString());
        Assert.Equal(writes.Measured, writes.AllocatingSteps);
        Assert.Equal(handle * writes.Measured, writes.Bytes);

        // Reading it back, as the game does before it writes, allocates nothing once each stored form was read.
        store.SetBool(QL_Constant.KEY_THE_END, true);
        store.GetBool(QL_Constant.KEY_THE_END);
        store.SetBool(QL_Constant.KEY_THE_END, false);
        store.GetBool(QL_Constant.KEY_THE_END);
        Assert.Null(StepAllocations.Of(20, _ => store.GetBool(QL_Constant.KEY_THE_END)).Fault);

        // What was written is the store's file: a new store reads it back.
        var again = new EncryptedStore(new PreferenceStoreBackend(new Engine.PreferenceStore(path)), codec);
        Assert.False(again.GetBool(QL_Constant.KEY_THE_END, true));
        Assert.Equal(89 * 7, again.GetInt("STAGE_89"));
        // No temporary file is left beside it (the probe is the handle measure's own).
        Assert.Equal([Engine.PreferenceStore.FileName, "probe"], Directory.GetFiles(_dir).Select(Path.GetFileName).Order(StringComparer.Ordinal));
    }

    [Fact]
    public void The_last_stage_cleared_again_with_its_flag_cleared_allocates_only_the_save_of_the_flag_and_its_handle()
    {
        using var game = new RealGame(new RunOptions { MeasureAllocations = true, UnlockAll = true }, tutorialSeen: true);
        var driver = game.Driver;
        // The warm-up: two clears, the second as the measured one (a run after the first shows some parts anew).
        for (var warm = 0; warm < 2; warm++)
        {
            driver.StartStage(QL_Constant.MAX_STAGE);
            Assert.Equal(RunOutcome.Cleared, driver.Run(300f).Outcome);
            Assert.True(driver.WaitForTitle());
            Assert.True(game.Get(() => game.Data.CheckTheEnd));
            // As before the first clear: no flag stored.
            game.Run(() =>
            {
                BF_PlayerPrefs.DeleteKey(QL_Constant.KEY_THE_END);
                BF_PlayerPrefs.Save();
            });
            Assert.False(game.Get(() => game.Data.CheckTheEnd));
        }

        driver.StartStage(QL_Constant.MAX_STAGE);
        var run = driver.Run(300f);
        Assert.Equal(RunOutcome.Cleared, run.Outcome);
        Assert.True(game.Get(() => game.Data.CheckTheEnd));
        Assert.True(run.PlayFrames > 300 && run.UnmeasuredFrames < run.PlayFrames / 2, $"only {run.PlayFrames} frames of play, {run.UnmeasuredFrames} unmeasured");
        var handle = HandleBytes();
        // The frame of the clear, unless a collection left it out.
        Assert.True(run.Allocations.Count <= 1, string.Join(", ", run.Allocations));
        // The handle; the driver counts a frame right after a collection, whose first allocation can show a few
        // hundred bytes more than it made. A save that writes its text anew allocates many times that.
        if (run.Allocations.Count == 1) Assert.InRange(run.Allocations[0].Bytes, handle, handle + 1024);
        Assert.True(run.Allocations.Count == 1 || run.UnmeasuredFrames > 0, "the clear's save was not seen");
    }
}
