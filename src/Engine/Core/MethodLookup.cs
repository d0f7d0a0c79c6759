using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

/// <summary>
/// Finds methods by name, once per type and name for every engine: delayed calls, messages, routines started by
/// name, UI and tween listeners, list rows, OnGUI, a Start written as a routine, the callbacks a behaviour writes
/// and the states of a state machine. Which methods count is decided here alone: instance methods of any
/// visibility declared on the type or any of its bases (a base's private ones too), not generic, taking at most
/// one argument; the most derived come first. Callers differ only in what they ask for (the argument, the result,
/// public ones only, any engine object parameter), and say so in the call.
/// </summary>
public static class MethodLookup
{
    private const BindingFlags Declared = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly;

    /// <summary>A method that counts, with the type of its one parameter (null when it takes none).</summary>
    private readonly record struct Candidate(MethodInfo Method, Type? Parameter);

    // A type's own candidates (none inherited) by name; a null name stands for every name.
    private static readonly ConcurrentDictionary<(Type Type, string? Name), Candidate[]> s_declared = new();
    private static readonly ConcurrentDictionary<MethodInfo, MethodInvoker> s_invokers = new();

    /// <summary>
    /// The candidates declared on the type itself, found once for all the types built on it. Callers walk from the
    /// type asked for to its bases and stop once they have their answer, so a name the type itself declares is
    /// looked up there alone.
    /// </summary>
    private static Candidate[] DeclaredOn(Type type, string? name)
        => s_declared.GetOrAdd((type, name), static key =>
        {
            var (t, n) = key;
            // By name, the runtime's own index answers: no list of all the type's methods is copied. It reads a
            // trailing * as a prefix, so what it gives is kept only when named exactly so.
            var declared = n == null ? t.GetMethods(Declared) : t.GetMember(n, MemberTypes.Method, Declared);
            Candidate[] found = declared.Length == 0 ? [] : new Candidate[declared.Length];
            var count = 0;
            foreach (var member in declared)
            {
                if (member is not MethodInfo m || m.IsGenericMethodDefinition || n != null && m.Name != n) continue;
                var ps = m.GetParameters();
                if (ps.Length <= 1) found[count++] = new Candidate(m, ps.Length == 0 ? null : ps[0].ParameterType);
            }
            return count == found.Length ? found : found[..count];
        });

    /// <summary>
    /// The most derived method of that name that takes no argument (<paramref name="argument"/> null), or one that a
    /// value of type <paramref name="argument"/> passes to as it is: the same type, or for a reference type a base
    /// type or interface of it. Null when there is none.
    /// </summary>
    /// <param name="result">Only a method with this result type; null for any.</param>
    /// <param name="publicOnly">Only a public method.</param>
    /// <param name="anyObjectParameter">A parameter of any engine object type counts too (the object is checked when called).</param>
    public static MethodInfo? Find(Type type, string name, Type? argument = null, Type? result = null, bool publicOnly = false,
        bool anyObjectParameter = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        ArgumentNullException.ThrowIfNull(type);
        for (Type? t = type; t != null; t = t.BaseType)
        {
            foreach (var c in DeclaredOn(t, name))
            {
                var m = c.Method;
                if (publicOnly && !m.IsPublic || result != null && m.ReturnType != result) continue;
                var p = c.Parameter;
                if (argument == null ? p == null : p != null && (p == argument || !argument.IsValueType && p.IsAssignableFrom(argument)
                    || anyObjectParameter && typeof(Object).IsAssignableFrom(p)))
                    return m;
            }
        }
        return null;
    }

    /// <summary>Every method that takes no argument and returns exactly <paramref name="result"/>, the most derived first.</summary>
    public static IEnumerable<MethodInfo> AllReturning(Type type, Type result)
    {
        ArgumentNullException.ThrowIfNull(type);
        ArgumentNullException.ThrowIfNull(result);
        for (Type? t = type; t != null; t = t.BaseType)
        {
            foreach (var c in DeclaredOn(t, null))
                if (c.Parameter == null && c.Method.ReturnType == result) yield return c.Method;
        }
    }

    /// <summary>The caller of a method, made once: a call through it allocates no delegate.</summary>
    internal static MethodInvoker InvokerOf(MethodInfo method) => s_invokers.GetOrAdd(method, static m => MethodInvoker.Create(m));

    /// <summary>
    /// Calls the method of that name with <paramref name="value"/> when one takes it, else the one without an
    /// argument; false when there is neither. What it throws is logged.
    /// </summary>
    internal static bool TryInvoke(Behaviour target, string name, object? value)
    {
        if (name == null) return false;
        MethodInfo? best = null;
        var takesValue = false;
        for (Type? t = target.GetType(); t != null && !takesValue; t = t.BaseType)
        {
            foreach (var c in DeclaredOn(t, name))
            {
                if (c.Parameter is { } p && (value == null ? !p.IsValueType : p.IsInstanceOfType(value)))
                {
                    best = c.Method;
                    takesValue = true;
                    break;
                }
                if (c.Parameter == null && best == null) best = c.Method;
            }
        }
        if (best == null) return false;
        try
        {
            best.Invoke(target, takesValue ? new[] { value } : null);
        }
        catch (TargetInvocationException e)
        {
            Debug.LogException(e.InnerException ?? e);
        }
        return true;
    }

    /// <summary>Starts the first routine method of that name that takes no argument or <paramref name="value"/>; null when there is none.</summary>
    internal static IEnumerator? InvokeRoutine(Behaviour target, string name, object? value)
    {
        if (name == null) return null;
        for (Type? t = target.GetType(); t != null; t = t.BaseType)
        {
            foreach (var c in DeclaredOn(t, name))
            {
                var m = c.Method;
                if (!typeof(IEnumerator).IsAssignableFrom(m.ReturnType)) continue;
                try
                {
                    if (c.Parameter == null) return (IEnumerator?)m.Invoke(target, null);
                    if (value == null || c.Parameter.IsInstanceOfType(value)) return (IEnumerator?)m.Invoke(target, new[] { value });
                }
                catch (TargetInvocationException e)
                {
                    Debug.LogException(e.InnerException ?? e);
                    return null;
                }
            }
        }
        return null;
    }
}
