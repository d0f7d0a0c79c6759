using System.Collections.Concurrent;
using System.Reflection;

namespace TorvaneGames.Fsm;

/// <summary>What the state machines share: the unknown-state error and the state methods of a class by result type.</summary>
internal static class FsmStates
{
    private const BindingFlags InstanceMethods = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, Type), MethodInfo[]> s_methods = new();

    public static ArgumentException Missing(string? name) => new(name + "가 존재하지 않습니다.");

    /// <summary>The parameterless instance methods of <paramref name="type"/> whose result type is exactly <paramref name="result"/>.</summary>
    public static MethodInfo[] MethodsReturning(Type type, Type result)
        => s_methods.GetOrAdd((type, result), static key =>
        {
            var list = new List<MethodInfo>();
            foreach (var m in key.Item1.GetMethods(InstanceMethods))
                if (m.ReturnType == key.Item2 && m.GetParameters().Length == 0 && !m.IsGenericMethodDefinition) list.Add(m);
            return list.ToArray();
        });
}
