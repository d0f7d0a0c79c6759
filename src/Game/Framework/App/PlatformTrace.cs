using Engine;

namespace Game.Framework.App;

/// <summary>The same hook for the steps of the platform start-up, which run later, on the main loop.</summary>
internal sealed class PlatformTrace
{
    public PlatformTrace(Action<string> step) => Step = step;

    public Action<string> Step { get; }

    public static void Install(EngineContext engine, Action<string> step) => engine.Singletons.Set(new PlatformTrace(step));

    public static void Note(string step) => EngineContext.Current.Singletons.Get<PlatformTrace>()?.Step(step);
}
