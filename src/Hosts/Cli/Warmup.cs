using Engine;

namespace Cli;

/// <summary>
/// Work the game's first frame does once per process and that needs no engine, done on a spare core while the
/// main thread parses options and builds the host: the reflection the engine keeps per component type, and the
/// saved game's key derivation. Each is what first use would compute, cached where first use looks, so the
/// game goes on the same whether this finishes first or not.
/// </summary>
internal static class Warmup
{
    public static void Start(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("play" or "run")) return;
        using (ExecutionContext.SuppressFlow())
            new Thread(Run) { IsBackground = true, Name = "warm-up", Priority = ThreadPriority.BelowNormal }.Start();
    }

    private static void Run()
    {
        try
        {
            _ = TorvaneGames.Utility.EncryptedStoreCodec.Shared;
            TypeCaches.Prepare([typeof(Component).Assembly, typeof(TorvaneGames.Utility.EncryptedStore).Assembly,
                typeof(Game.Framework.App.BF_App).Assembly, typeof(Content.GameContent).Assembly]);
        }
        catch (Exception)
        {
            // Only a head start: the main thread computes whatever this did not.
        }
    }
}
