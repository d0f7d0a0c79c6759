/*
 * Looks up by reflection the instance method that a type, name and argument type select, and
 * caches each answer, misses included, so a repeated key skips the search.
 */
using System.Collections.Concurrent;
using System.Reflection;

namespace Engine;

internal static class UiEventMethods
{
    private const BindingFlags Flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
    private static readonly ConcurrentDictionary<(Type, string, Type?, bool), MethodInfo?> s_cache = new();

    /// <summary>An instance method of that name taking no argument, or one the given type can be passed to.</summary>
    public static MethodInfo? Find(Type type, string name, Type? arg, bool loose)
        => s_cache.GetOrAdd((type, name, arg, loose), static key =>
        {
            var (t, n, a, looseMatch) = key;
            // Goes from the type up through its bases, so the most derived match wins and private
            // base methods are found too.
            for (var cur = t; cur != null; cur = cur.BaseType)
            {
                foreach (var m in cur.GetMethods(Flags | BindingFlags.DeclaredOnly))
                {
                    if (m.Name != n || m.IsGenericMethodDefinition) continue;
                    var ps = m.GetParameters();
                    if (a == null)
                    {
                        if (ps.Length == 0) return m;
                        continue;
                    }
                    if (ps.Length != 1) continue;
                    var p = ps[0].ParameterType;
                    // An int argument needs an int parameter, while a string also fits an object
                    // one; a loose search accepts any Object-derived parameter, whatever the
                    // argument.
                    if (p == a || (!a.IsValueType && p.IsAssignableFrom(a)) || (looseMatch && typeof(Object).IsAssignableFrom(p))) return m;
                }
            }
            return null;
        });
}
