namespace Game.Framework.Services;

/// <summary>The two events of a registered timer.</summary>
public sealed class TimeCheckEvent
{
    /// <summary>Each tick before completion, with the seconds remaining (countdown) or elapsed (elapsed-time timer).</summary>
    public event Action<double>? NextEvent;

    public event Action? CompleteEvent;

    internal void RaiseNext(double seconds)
    {
        try
        {
            NextEvent?.Invoke(seconds);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }

    internal void RaiseComplete()
    {
        try
        {
            CompleteEvent?.Invoke();
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
