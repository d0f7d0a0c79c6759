namespace Cli.StartupSpeed;

/// <summary>
/// What makes a short run start fast, all behind one switch: the build property StartupSpeed (on by default;
/// -p:StartupSpeed=false builds the host without any of it). Release builds on linux-x64 also compile the host
/// and its libraries ahead of time, with the SDK's ReadyToRun (StartupSpeed.targets beside this file).
///
/// Each piece stays because it pays (the cold figures are in docs/PERFORMANCE.md): taken out alone, the kept JIT
/// profile costs a cold start about half its speed, the warm-up thread a third, the start-up heap a quarter; the
/// ahead-of-time images alone double the speed of a host with none of it, and the SDK's per-assembly images do
/// as well as a composite image made by hand. Tiered PGO stays the runtime's default (what turning it off costs is
/// in docs/PERFORMANCE.md too).
/// </summary>
internal static class StartupSpeed
{
    /// <summary>Starts the pieces for the commands that boot the game; the rest (help, refusals) need none.</summary>
    public static void Begin(string[] args)
    {
        if (!AppContext.TryGetSwitch("Cli.StartupSpeed", out var on) || !on) return;
        if (args.Length == 0 || args[0] is not ("play" or "run")) return;
        StartupHeap.Reserve();
        JitProfile.Start(args[0]);
        Warmup.Start();
    }
}
