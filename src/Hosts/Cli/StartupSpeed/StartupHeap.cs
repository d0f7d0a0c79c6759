namespace Cli.StartupSpeed;

/// <summary>
/// A run's start builds the whole game at once (templates, pools of hundreds of blocks, screens), all of it
/// kept, so every collection then copies most of what was just made: a short run spent a tenth of its time in
/// them. The heap is given room for that first stretch instead; past it the collector runs as usual.
/// </summary>
internal static class StartupHeap
{
    /// <summary>Enough for booting and a stage run several times over; the memory is touched only as it is used.</summary>
    internal const long Room = 64L * 1024 * 1024;

    public static void Reserve()
    {
        try
        {
            // Ends by itself, with a collection, once the run has allocated more than the room.
            GC.TryStartNoGCRegion(Room);
        }
        catch (Exception e) when (e is InvalidOperationException or ArgumentOutOfRangeException)
        {
            // Already in such a region, or a collector that cannot give that much: the run goes on as usual.
        }
    }
}
