/*
 * Tracks an operation until Complete marks it done and calls the stored handlers, once only.
 */
namespace Engine;

/// <summary>A polled operation (scene loads, asset loads); <see cref="isDone"/> turns true in a later frame.</summary>
public class AsyncOperation : YieldInstruction
{
    private Action<AsyncOperation>? _completed;

    public bool isDone { get; private set; }
    public float progress { get; protected set; }
    public bool allowSceneActivation { get; set; } = true;
    public int priority { get; set; }

    public event Action<AsyncOperation> completed
    {
        add
        {
            // After completion a new handler runs at once, inside the subscribing call and outside
            // the guard in Complete.
            if (isDone) value(this);
            else _completed += value;
        }
        remove => _completed -= value;
    }

    internal void Complete()
    {
        if (isDone) return;
        progress = 1f;
        // Set before the handlers run, so a handler subscribed by one of them is called
        // immediately instead of being stored.
        isDone = true;
        var c = _completed;
        _completed = null;
        try
        {
            c?.Invoke(this);
        }
        catch (Exception e)
        {
            Debug.LogException(e);
        }
    }
}
