/*
 * Measures elapsed time from each instance's construction.
 */
#pragma warning disable RS0030 // The host's one wall clock: bench figures only, never the simulation.
using System.Diagnostics;

namespace Cli;

internal sealed class WallClock
{
    private readonly Stopwatch _watch = Stopwatch.StartNew();

    public static WallClock StartNew() => new();

    /// <summary>
    /// The watch never stops: figures that must agree need one shared read.
    /// </summary>
    public double ElapsedSeconds => _watch.Elapsed.TotalSeconds;
}
