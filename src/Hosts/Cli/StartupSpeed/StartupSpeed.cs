namespace Cli.StartupSpeed;

/// <summary>
/// What makes a short run start fast, all behind one switch: the build property StartupSpeed (on by default;
/// -p:StartupSpeed=false builds the host without any of it). Release builds on linux-x64 also compile the host
/// and its libraries ahead of time, with the SDK's ReadyToRun (StartupSpeed.targets beside this file).
///
/// Each piece stays because it pays. Cold figures (play --stage 30 --autopilot --bench, simulated s per wall s,
/// medians of 8 to 11 runs taken in turn on the shared 15-core machine at load 40 to 70, so only side by side):
/// all on 131; without the kept JIT profile 67; without the warm-up thread 87; without the start-up heap 95;
/// the ahead-of-time images alone 73; none of it 34. The SDK's per-assembly images replaced a composite image
/// made by running crossgen2 by hand: 114 against 92 in the same rounds, and the whole host against the one
/// before it 133 against 134 (the hand-made composite alone and the SDK's composite alone were both 73). Tiered
/// PGO stays the runtime's default: off, the figure fell (74 against 90).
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
