using System.Reflection;

namespace Engine;

/// <summary>
/// What the engine reads by reflection once per component type (which callbacks a behaviour has, the rules of
/// AddComponent, the fields Instantiate copies), filled ahead of first use. Safe on any thread while an engine
/// runs: each entry is what first use would compute, so a host may fill them on a spare core while the game boots.
/// </summary>
public static class TypeCaches
{
    /// <summary>Fills the entries of every concrete component type defined in the assemblies.</summary>
    public static void Prepare(IEnumerable<Assembly> assemblies)
    {
        foreach (var assembly in assemblies)
        {
            Type[] types;
            try
            {
                types = assembly.GetTypes();
            }
            catch (ReflectionTypeLoadException e)
            {
                types = e.Types.Where(t => t != null).ToArray()!;
            }
            foreach (var t in types) Prepare(t);
        }
    }

    public static void Prepare(Type type)
    {
        if (type.IsAbstract || type.ContainsGenericParameters || !typeof(Component).IsAssignableFrom(type)) return;
        GameObject.PrepareRules(type);
        if (typeof(Behaviour).IsAssignableFrom(type)) Behaviour.CallbacksOf(type);
        Cloner.CopyPlan(type);
    }
}
