namespace Game.Framework.Services;

/// <summary>One registered timer: the handle of its periodic timer and its events.</summary>
public sealed class TimeCheckRecord
{
    /// <summary>Disposing it stops the timer.</summary>
    public IDisposable? TimeCheckDisposable;

    public readonly TimeCheckEvent TimeCheckEvent = new();

    internal string key = "";
    internal bool autoComplete;
    internal bool elapsed;
    internal double remainTime;
    internal double completeTime;
}
