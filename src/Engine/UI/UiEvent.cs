namespace Engine;

/// <summary>A UI event without an argument (a button's click).</summary>
[Serializable]
public class UiEvent : UiEventBase
{
    public void AddListener(Action call) => AddDelegate(call);

    public void RemoveListener(Action call) => RemoveDelegate(call);

    /// <summary>A persistent listener calling a method without an argument.</summary>
    public void AddPersistentListener(Object target, string methodName) => AddPersistentCall(PersistentCall.Void(target, methodName));

    public void Invoke()
    {
        InvokePersistent<object?>(null, null);
        var calls = RuntimeSnapshot();
        for (var i = 0; i < calls.Length; i++)
        {
            try
            {
                ((Action)calls[i])();
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}

/// <summary>A UI event with one argument (a toggle's state, a slider's value).</summary>
[Serializable]
public class UiEvent<T0> : UiEventBase
{
    public void AddListener(Action<T0> call) => AddDelegate(call);

    public void RemoveListener(Action<T0> call) => RemoveDelegate(call);

    /// <summary>A persistent listener that receives the event's argument.</summary>
    public void AddPersistentListener(Object target, string methodName) => AddPersistentCall(PersistentCall.Dynamic(target, methodName));

    /// <summary>A persistent listener that ignores the event's argument.</summary>
    public void AddVoidPersistentListener(Object target, string methodName) => AddPersistentCall(PersistentCall.Void(target, methodName));

    public void Invoke(T0 arg0)
    {
        InvokePersistent(typeof(T0), arg0);
        var calls = RuntimeSnapshot();
        for (var i = 0; i < calls.Length; i++)
        {
            try
            {
                ((Action<T0>)calls[i])(arg0);
            }
            catch (Exception e)
            {
                Debug.LogException(e);
            }
        }
    }
}
