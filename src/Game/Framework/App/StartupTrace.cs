using Engine;

namespace Game.Framework.App;

/// <summary>
/// A hook that hears each step of the app's start-up by name, for tests that check the order. It lives in one
/// engine's registry: a test puts it there before the entry scene loads; the shipped app never does.
/// </summary>
internal sealed class StartupTrace
{
    public StartupTrace(Action<string> step) => Step = step;

    public Action<string> Step { get; }

    public static void Install(EngineContext engine, Action<string> step) => engine.Singletons.Set(new StartupTrace(step));

    public static void Note(string step) => EngineContext.Current.Singletons.Get<StartupTrace>()?.Step(step);
}
