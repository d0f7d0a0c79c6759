/*
 * Looks up instance methods by name through reflection and remembers the results per type and
 * name, including failed lookups. GetInvoker serves parameterless calls, TryInvoke picks the
 * overload that suits an optional value, and InvokeRoutine does so for methods that return an
 * enumerator. The caches are static and concurrent, so all engines in the process share them.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>Finds methods by name for delayed calls, messages and routines started by name.</summary>
internal static class MethodCache
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.FlattenHierarchy;
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_parameterless = new();
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo[]> s_byName = new();

    private static MethodInfo? FindParameterless(Type t, string name)
        => s_parameterless.GetOrAdd((t, name), static key =>
        {
            // Walks from the type up to its bases, so the most derived method wins. Asking each
            // level for its own methods also finds private methods of base classes, which a lookup
            // on the derived type would not return.
            for (var type = key.Item1; type != null; type = type.BaseType)
            {
                var m = type.GetMethod(key.Item2, Flags | BindingFlags.DeclaredOnly, Type.EmptyTypes);
                if (m != null) return m;
            }
            return null;
        });

    /// <summary>
    /// Candidates with at most one parameter, ordered from the most derived type to the base; both
    /// callers rely on that order.
    /// </summary>
    private static MethodInfo[] FindAll(Type t, string name)
        => s_byName.GetOrAdd((t, name), static key =>
        {
            var list = new List<MethodInfo>();
            for (var type = key.Item1; type != null; type = type.BaseType)
                foreach (var m in type.GetMethods(Flags | BindingFlags.DeclaredOnly))
                    if (m.Name == key.Item2 && m.GetParameters().Length <= 1 && !m.IsGenericMethodDefinition) list.Add(m);
            return list.ToArray();
        });

    private static readonly ConcurrentDictionary<(Type, string), MethodInvoker?> s_invokers = new();

    /// <summary>A caller of the parameterless method of that name on objects of the type, or null when there is none.</summary>
    public static MethodInvoker? GetInvoker(Type t, string name)
    {
        if (s_invokers.TryGetValue((t, name), out var known)) return known;
        var m = FindParameterless(t, name);
        // If two threads get here together, GetOrAdd gives both the same stored invoker.
        return s_invokers.GetOrAdd((t, name), m == null ? null : MethodInvoker.Create(m));
    }

    /// <summary>Calls the method with no argument, or with <paramref name="value"/> when it takes one.</summary>
    public static bool TryInvoke(Behaviour target, string name, object? value)
    {
        // The result tells whether a method was called, not whether it succeeded: one that throws
        // is logged and still gives true.
        var methods = FindAll(target.GetType(), name);
        if (methods.Length == 0) return false;
        MethodInfo? best = null;
        foreach (var m in methods)
        {
            var ps = m.GetParameters();
            // A fitting one-parameter method ends the search, even if a more derived parameterless
            // one was seen first. The type must fit as it is: an int value does not match a float
            // parameter.
            if (ps.Length == 1 && (value == null ? !ps[0].ParameterType.IsValueType : ps[0].ParameterType.IsInstanceOfType(value)))
            {
                best = m;
                break;
            }
            if (ps.Length == 0 && best == null) best = m;
        }
        if (best == null) return false;
        try
        {
            best.Invoke(target, best.GetParameters().Length == 1 ? new[] { value } : null);
        }
        catch (TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e);
        }
        return true;
    }

    /// <summary>
    /// Takes the first fitting method, and a parameterless one fits even when a value was given.
    /// Null means that none fitted, that the method threw, or that it returned null itself.
    /// </summary>
    public static IEnumerator? InvokeRoutine(Behaviour target, string name, object? value)
    {
        foreach (var m in FindAll(target.GetType(), name))
        {
            if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
            var ps = m.GetParameters();
            try
            {
                if (ps.Length == 0) return (IEnumerator?)m.Invoke(target, null);
                // With a null value any parameter type is accepted; reflection passes the default
                // value for a value type.
                if (ps.Length == 1 && (value == null || ps[0].ParameterType.IsInstanceOfType(value)))
                    return (IEnumerator?)m.Invoke(target, new[] { value });
            }
            catch (TargetInvocationException e)
            {
                Debug.LogException(e.InnerException ?? e);
                return null;
            }
        }
        return null;
    }
}
