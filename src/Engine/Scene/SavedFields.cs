using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Which fields of a type are its saved state, the one rule that Instantiate copies by and the SDK's files write
/// by: public fields and fields marked <see cref="SerializeField"/>, neither read-only nor
/// <see cref="NonSerializedAttribute"/>, of a type that can be saved (not a delegate, interface, dictionary or other
/// run-time state). Base class fields come first, in declaration order; the engine's own base classes hold none.
/// </summary>
public static class SavedFields
{
    private static readonly ConcurrentDictionary<Type, FieldInfo[]> s_fields = new();

    public static FieldInfo[] Of(Type type)
        => s_fields.GetOrAdd(type, static t =>
        {
            var chain = new Stack<Type>();
            for (var cur = t; cur != null && cur != typeof(Component) && cur != typeof(Object) && cur != typeof(object) && cur != typeof(ValueType); cur = cur.BaseType)
                chain.Push(cur);
            var list = new List<FieldInfo>();
            foreach (var cur in chain)
            {
                foreach (var f in cur.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
                {
                    if (IsSaved(f)) list.Add(f);
                }
            }
            return list.ToArray();
        });

    private static bool IsSaved(FieldInfo f)
    {
        if (f.IsInitOnly || f.IsLiteral || f.IsDefined(typeof(NonSerializedAttribute), false)) return false;
        var marked = f.IsDefined(typeof(SerializeField), false);
        // A property's backing field is saved only when the property asks for it.
        if (f.IsDefined(typeof(CompilerGeneratedAttribute), false) && !marked) return false;
        return (f.IsPublic || marked) && IsSavedType(f.FieldType);
    }

    private static bool IsSavedType(Type t)
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return true;
        if (typeof(Delegate).IsAssignableFrom(t)) return false;
        if (typeof(Object).IsAssignableFrom(t)) return true;
        if (t.IsArray) return t.GetArrayRank() == 1 && IsSavedType(t.GetElementType()!);
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>)) return IsSavedType(t.GetGenericArguments()[0]);
        if (t.IsValueType) return !t.IsPointer && !t.IsByRefLike;
        if (t.IsInterface || t.IsAbstract) return false;
        return t.IsDefined(typeof(SerializableAttribute), false);
    }
}
