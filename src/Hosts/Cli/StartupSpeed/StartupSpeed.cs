namespace Cli;

/// <summary>
/// What makes a short run start fast, all behind one switch: the build property StartupSpeed (on by default;
/// -p:StartupSpeed=false builds the host without any of it). Release builds on linux-x64 also compile the host
/// and its libraries ahead of time (ReadyToRun.targets beside this file).
///
/// Each piece stays because it pays. Cold figures (play --stage 30 --autopilot --bench, simulated s per wall s,
/// median of 11 runs taken in turn on the shared 15-core machine at load 40 to 60, so only side by side):
/// all on 131; without the kept JIT profile 67; without the warm-up thread 87; without the start-up heap 95;
/// ahead-of-time images alone 73; none of it 34. The SDK's own composite ReadyToRun (a publish with
/// PublishReadyToRunComposite) gives the same 73 as the images here, but `dotnet run` does not publish, so the
/// images are made by hand after the build. Tiered PGO stays the runtime's default: off, the cold figure fell
/// (74 against 90 in the same rounds).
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
