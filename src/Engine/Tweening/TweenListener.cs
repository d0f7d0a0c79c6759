using System.Reflection;

namespace Engine;

/// <summary>One bound method: a public method without parameters on the target, found by name when first called.</summary>
[Serializable]
public sealed class TweenListener
{
    public Object? target;
    public string methodName = "";

    private Object? _boundTo;
    private MethodInvoker? _call;

    internal void Invoke()
    {
        var t = target;
        if (!t) return;
        if (!ReferenceEquals(_boundTo, t))
        {
            _boundTo = t;
            _call = Bind(t!, methodName);
        }
        if (_call == null) return;
        try
        {
            _call.Invoke(t);
        }
        catch (Exception e)
        {
            Debug.LogException(e is TargetInvocationException { InnerException: { } inner } ? inner : e);
        }
    }

    // The method and its caller are kept for every engine: a screen built anew binds without allocating.
    private static MethodInvoker? Bind(Object t, string methodName)
    {
        var type = t.GetType();
        var method = MethodLookup.Find(type, methodName ?? "", publicOnly: true);
        if (method == null)
        {
            Debug.LogError($"Tween event: {type.Name} has no public method '{methodName}' without parameters.");
            return null;
        }
        return MethodLookup.InvokerOf(method);
    }
}
