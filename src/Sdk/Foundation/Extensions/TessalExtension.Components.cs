/*
 * Finds components on game objects, adding one where it is missing or picking one by its object's
 * name. The get-or-add forms all end in the GameObject overload, so a change there reaches each of
 * them. The name search only looks and gives null when nothing matches.
 */
using Engine;

namespace TorvaneGames.Utility;

public static partial class TessalExtension
{
    public static T GetOrAddComponent<T>(this Component component)
        where T : Component
        => component.gameObject.GetOrAddComponent<T>();

    public static T GetOrAddComponent<T>(this GameObject go)
        where T : Component
    {
        var found = go.GetComponent<T>();
        return found != null ? found : go.AddComponent<T>();
    }

    public static T AddOrGetComponent<T>(this GameObject go)
        where T : Component
        => go.GetOrAddComponent<T>();

    /// <summary>The first component of type T, in hierarchy order, on an object named exactly <paramref name="name"/>.</summary>
    public static T? GetComponentInChildren<T>(this GameObject go, string name, bool includeInactive)
        where T : Component
    {
        // The name is compared with the object that carries the component, by exact,
        // case-sensitive equality.
        foreach (var c in go.GetComponentsInChildren<T>(includeInactive))
            if (c.gameObject.name == name) return c.gameObject.GetComponent<T>();
        return null;
    }

    public static T? GetComponentInChildren<T>(this Component component, string name, bool includeInactive)
        where T : Component
        => component.gameObject.GetComponentInChildren<T>(name, includeInactive);
}
