using System.Reflection;
using System.Runtime.CompilerServices;
using Engine;

namespace Cli;

/// <summary>
/// Work the game's first frames do once per process and that needs no engine, done on a spare core while the
/// main thread parses options, builds the host and boots: the saved game's key derivation and the JSON of the
/// files a run writes, the reflection the engine keeps per component type, and the preparation of the game's precompiled methods (their entry points,
/// and the types their signatures name), content first as the boot uses it. Each is what first use would do,
/// kept where first use looks, and runs none of the game's code (no static constructor either), so the game
/// goes on the same whichever thread gets there first.
/// </summary>
internal static class Warmup
{
    private const BindingFlags Declared = BindingFlags.DeclaredOnly | BindingFlags.Instance | BindingFlags.Static |
                                          BindingFlags.Public | BindingFlags.NonPublic;

    public static void Start(string[] args)
    {
        if (args.Length == 0 || args[0] is not ("play" or "run")) return;
        using (ExecutionContext.SuppressFlow())
            new Thread(Run) { IsBackground = true, Name = "warm-up" }.Start();
    }

    private static void Run()
    {
        Assembly[] game = [typeof(Content.GameContent).Assembly, typeof(Game.Framework.App.BF_App).Assembly,
            typeof(Component).Assembly, typeof(TorvaneGames.Utility.EncryptedStore).Assembly];
        try
        {
            _ = TorvaneGames.Utility.EncryptedStoreCodec.Shared;
            FileFormats.Prepare();
            _ = Game.Framework.Data.BF_Json.Options.GetTypeInfo(typeof(Game.Framework.Data.PlayerData));
            TypeCaches.Prepare(game);
            foreach (var assembly in game)
            foreach (var type in assembly.GetTypes())
            {
                // Preparing a method of a type with an explicit static constructor would run that constructor
                // here, on the wrong thread and maybe in another order: those are left to the main thread.
                if (type.ContainsGenericParameters || (type.TypeInitializer != null && !type.Attributes.HasFlag(TypeAttributes.BeforeFieldInit))) continue;
                foreach (var method in type.GetMethods(Declared))
                {
                    if (method.IsAbstract || method.ContainsGenericParameters) continue;
                    try
                    {
                        RuntimeHelpers.PrepareMethod(method.MethodHandle);
                    }
                    catch (Exception e) when (e is ArgumentException or InvalidOperationException or NotSupportedException or TypeLoadException)
                    {
                        // Left to its first call.
                    }
                }
            }
        }
        catch (Exception)
        {
            // Only a head start: the main thread does whatever this did not.
        }
    }
}
