using System.Reflection;
using Engine;

namespace Cli.StartupSpeed;

/// <summary>
/// Work the game's first frames do once per process and that needs no engine, done on a spare core while the
/// main thread parses options, builds the host and boots: the reflection the engine keeps per component type
/// (first, as the pools copy templates early), the saved game's key derivation and the JSON of the files a run
/// writes. Each is what first use would do, kept where first use looks, and runs none of the game's code, so the
/// game goes on the same whichever thread gets there first. It does not prepare the game's methods ahead: what
/// that compiled went into the kept JIT profile, which the next runs then compiled first, behind the main thread.
/// </summary>
internal static class Warmup
{
    private static Thread? _thread;

    public static void Start()
    {
        using (ExecutionContext.SuppressFlow())
        {
            _thread = new Thread(Run) { IsBackground = true, Name = "warm-up" };
            _thread.Start();
        }
    }

    /// <summary>For the timeline's totals: waits, a bounded while, until every step has said how it went.</summary>
    public static void Finish(TimeSpan patience) => _thread?.Join(patience);

    private static void Run()
    {
        Assembly[] game = [typeof(Content.GameContent).Assembly, typeof(Game.Framework.App.BF_App).Assembly,
            typeof(Component).Assembly, typeof(TorvaneGames.Utility.EncryptedStore).Assembly];
        // Each step on its own: one that fails leaves its work to the main thread, not the steps after it. The
        // component types come first, the engine's before the others: the pools the boot builds first copy
        // templates made of them.
        Step("type caches", () => TypeCaches.Prepare([game[2], game[1], game[3], game[0]]));
        Step("save keys", () => _ = TorvaneGames.Utility.EncryptedStoreCodec.Shared);
        Step("file formats", FileFormats.Prepare);
        Step("player record JSON", () =>
        {
            // The options lock themselves, with the default resolver, at their first use and only then hand out
            // metadata (asked before, they refuse): this is that first use, the same on whichever thread is first.
            var options = Game.Framework.Data.BF_Json.Options;
            options.MakeReadOnly(populateMissingResolver: true);
            _ = options.GetTypeInfo(typeof(Game.Framework.Data.PlayerData));
        });
    }

    private static void Step(string name, Action step)
    {
        try
        {
            step();
            Timeline.Note("warm-up: " + name);
        }
        catch (Exception e)
        {
            // Only a head start: the main thread does whatever this did not.
            Timeline.Note("warm-up: " + name + " stopped by " + e.GetType().Name + ": " + e.Message);
        }
    }
}
