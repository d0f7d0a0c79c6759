/*
 * Creates settings objects from a type argument or a run-time Type and names each one after its
 * type.
 */
namespace Engine;

/// <summary>Base of settings objects kept in the packed resources.</summary>
public class ScriptableObject : Object
{
    public static T CreateInstance<T>()
        where T : ScriptableObject, new()
    {
        var o = new T();
        o.name = typeof(T).Name;
        return o;
    }

    public static ScriptableObject CreateInstance(Type t)
    {
        // The cast throws for a type outside ScriptableObject.
        var o = (ScriptableObject)Activator.CreateInstance(t, nonPublic: true)!;
        o.name = t.Name;
        return o;
    }
}
