using Engine;
using R3;

namespace TorvaneGames.Utility;

/// <summary>
/// R3's frames are the running engine's frames: work items join the current engine's loop and step once per
/// frame after Update, so hosts side by side never share a frame.
/// </summary>
public sealed class EngineFrameProvider : FrameProvider
{
    public static EngineFrameProvider Update { get; } = new();

    private EngineFrameProvider()
    {
    }

    public override long GetFrameCount() => EngineContext.Current.Time.frameCount;

    public override void Register(IFrameRunnerWorkItem callback)
    {
        ArgumentNullException.ThrowIfNull(callback);
        var engine = EngineContext.Current;
        engine.Loop.GetOrAdd(static e => new ReactiveFrameRunner(e)).Add(callback);
    }
}
