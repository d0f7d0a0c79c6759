using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>One bound method: a public method without parameters on the target, found by name when first called.</summary>
[Serializable]
public sealed class TweenListener
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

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

    // The caller is kept per type and method for every engine: a screen built anew binds without allocating.
    private static MethodInvoker? Bind(Object t, string methodName)
    {
        var type = t.GetType();
        var method = s_methods.GetOrAdd((type, methodName ?? ""), static key =>
            key.Item1.GetMethod(key.Item2, BindingFlags.Public | BindingFlags.Instance, Type.EmptyTypes));
        if (method == null)
        {
            Debug.LogError($"Tween event: {type.Name} has no public method '{methodName}' without parameters.");
            return null;
        }
        return s_invokers.GetOrAdd(method, static m => MethodInvoker.Create(m));
    }

    private static readonly ConcurrentDictionary<MethodInfo, MethodInvoker> s_invokers = new();
}
