/*
 * Holds joystick move callbacks in an array that each add or remove replaces instead of editing,
 * so listeners may change the list during a raise.
 */
namespace Engine;

/// <summary>Listeners of a joystick's move; each runs guarded, so one failure does not stop the others.</summary>
public sealed class JoystickMoveEvent
{
    private Action<Vector2>[] _listeners = Array.Empty<Action<Vector2>>();

    public int listenerCount => _listeners.Length;

    public void AddListener(Action<Vector2> listener)
    {
        ArgumentNullException.ThrowIfNull(listener);
        var next = new Action<Vector2>[_listeners.Length + 1];
        _listeners.CopyTo(next, 0);
        next[^1] = listener;
        _listeners = next;
    }

    public void RemoveListener(Action<Vector2> listener)
    {
        // Takes out the first match only, so a listener added twice stays once; removing b from
        // [a, b, c] gives i = 1 and copies one item on each side.
        var i = Array.IndexOf(_listeners, listener);
        if (i < 0) return;
        var next = new Action<Vector2>[_listeners.Length - 1];
        Array.Copy(_listeners, 0, next, 0, i);
        Array.Copy(_listeners, i + 1, next, i, _listeners.Length - i - 1);
        _listeners = next;
    }

    public void RemoveAllListeners() => _listeners = Array.Empty<Action<Vector2>>();

    public void Invoke(Vector2 value)
    {
        // Changes made by a listener take effect from the next Invoke.
        var list = _listeners;
        for (var i = 0; i < list.Length; i++)
        {
            try
            {
                list[i](value);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
