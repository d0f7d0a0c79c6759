namespace Engine;

/// <summary>An editor-bound event: methods without parameters, named on target objects, called in order.</summary>
[Serializable]
public sealed class TweenEvent
{
    public List<TweenListener> listeners = new();

    public int listenerCount => listeners.Count;

    public void AddListener(Object target, string methodName)
        => listeners.Add(new TweenListener { target = target, methodName = methodName });

    public void RemoveAllListeners() => listeners.Clear();

    public void Invoke()
    {
        for (var i = 0; i < listeners.Count; i++) listeners[i].Invoke();
    }
}
