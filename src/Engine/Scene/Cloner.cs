/*
 * Copies an engine object for Instantiate. For a hierarchy, CloneShell first builds the objects
 * and components with their saved fields unfilled, and CopyFields fills them afterwards, so a
 * reference to another part of the tree already finds its copy in the shared map. CloneValue does
 * the recursive work on each value, guided by per-type answers kept in static caches. The
 * lifecycle is suspended during this work, and the tree is activated only after the copy has been
 * filled and placed.
 */
using System.Collections;
using System.Collections.Concurrent;
using System.Reflection;
using System.Runtime.CompilerServices;

namespace Engine;

/// <summary>
/// Deep copies for Instantiate: the hierarchy, its components and their <see cref="SavedFields"/>, with references
/// into the copied hierarchy re-pointed to the copy.
/// Serializable plain classes (events with their listener lists, settings records) are copied too; delegates,
/// dictionaries and other run-time state start fresh.
/// </summary>
internal static class Cloner
{
    /// <summary>
    /// These caches are keyed by type alone. Two threads may work out the same entry at once, but
    /// the answer depends only on the type, so either result will do.
    /// </summary>
    private static readonly ConcurrentDictionary<Type, bool> s_deepStructs = new();
    private static readonly ConcurrentDictionary<Type, (FieldInfo, bool)[]> s_plans = new();
    private static readonly ConcurrentDictionary<Type, ValueShape> s_shapes = new();

    public static Object Clone(Object original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
    {
        ArgumentNullException.ThrowIfNull(original);
        if (!original) throw new ArgumentException("The object to instantiate is null or was destroyed.", nameof(original));
        var engine = EngineContext.Current;
        switch (original)
        {
            case GameObject go:
                return CloneHierarchy(engine, go, parent, worldPositionStays, position, rotation);
            // A component can't be copied alone: its whole game object is cloned with its
            // children, and the counterpart of this component is looked up in the map and
            // returned.
            case Component c:
                var rootClone = CloneHierarchy(engine, c.gameObject, parent, worldPositionStays, position, rotation, c, out var mapped);
                return mapped ?? rootClone.GetComponent(c.GetType())!;
            default:
                var copy = original.ShallowCopy();
                copy.ResetInstanceId(engine);
                copy._destroyed = false;
                copy._destroyPending = false;
                copy.name = original.name + "(Clone)";
                // The map is empty here, so references to other engine objects keep pointing at
                // the same objects as in the source.
                CopyFields(original, copy, new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance));
                return copy;
        }
    }

    /// <summary>
    /// MemberwiseClone is protected, hence reflection; CloneValue uses it to copy a boxed struct.
    /// </summary>
    private static readonly MethodInfo s_memberwise = typeof(object).GetMethod("MemberwiseClone", BindingFlags.Instance | BindingFlags.NonPublic)!;

    private static GameObject CloneHierarchy(EngineContext engine, GameObject original, Transform? parent, bool worldPositionStays, Vector3? position, Quaternion? rotation)
        => CloneHierarchy(engine, original, parent, worldPositionStays, position, rotation, null, out _);

    private static GameObject CloneHierarchy(EngineContext engine, GameObject original, Transform? parent, bool worldPositionStays,
        Vector3? position, Quaternion? rotation, Component? wanted, out Component? wantedClone)
    {
        // Keys are compared by identity, so no equality defined on the objects can merge two of
        // them.
        var map = new Dictionary<Object, Object>(ReferenceEqualityComparer.Instance);
        var pairs = new List<(Component src, Component dst)>();
        engine.Lifecycle.Suspend();
        GameObject root;
        try
        {
            root = CloneShell(original, null, map, pairs);
            root.name = original.name + "(Clone)";
            // Starts only when the shells of the full tree exist; filling each one as it is built
            // would leave a parent's reference to a later child pointing at the source.
            foreach (var (src, dst) in pairs) CopyFields(src, dst, map);
            foreach (var (src, dst) in pairs)
            {
                // OnCloned runs after all pairs are filled, so it may read other copied
                // components. A failure in one is logged and the rest still get their call.
                try
                {
                    dst.OnCloned(src);
                }
                catch (Exception e)
                {
                    Debug.LogException(e);
                }
            }

            // Place the copy: into the scene (or the template space while templates are being built).
            engine.Scenes.AddNewRoot(root);
            root.SetSceneRecursive(root._scene);
            if (parent is not null)
            {
                var t = root._transform;
                if (position.HasValue)
                {
                    // A given position and rotation are world values, so the parent is set first
                    // and worldPositionStays is not consulted. Without a position, the rotation
                    // argument is not used.
                    t.SetParent(parent, false);
                    t.position = position.Value;
                    t.rotation = rotation ?? Quaternion.identity;
                }
                else
                {
                    t.SetParent(parent, worldPositionStays);
                }
            }
            else if (position.HasValue)
            {
                root._transform.position = position.Value;
                root._transform.rotation = rotation ?? Quaternion.identity;
            }
        }
        finally
        {
            // Resumes even when copying throws, otherwise the engine's lifecycle would stay
            // suspended. In that case the tree is never activated.
            engine.Lifecycle.Resume();
        }
        wantedClone = wanted != null && map.TryGetValue(wanted, out var w) ? (Component)w : null;
        // Comes after Resume and placement, so that Awake and OnEnable see filled fields and the
        // final parent.
        engine.Lifecycle.ActivateTree(root);
        return root;
    }

    /// <summary>
    /// Builds one object and then its children, depth first, which keeps the child order and lists
    /// a parent's components in pairs before those of its children.
    /// </summary>
    private static GameObject CloneShell(GameObject src, GameObject? parentClone, Dictionary<Object, Object> map, List<(Component, Component)> pairs)
    {
        var dst = new GameObject(src.name, src._transform is RectTransform, null)
        {
            tag = src.tag,
            layer = src.layer,
            isStatic = src.isStatic,
        };
        dst._activeSelf = src._activeSelf;
        // Only the object's own active flag is taken over; the copy counts as inactive in the
        // hierarchy until the tree is activated.
        dst._activeInHierarchy = false;
        map[src] = dst;
        map[src._transform] = dst._transform;
        dst._transform.CopyPoseFrom(src._transform);
        if (parentClone != null)
        {
            // Links both directions by hand, since parent and child lists must agree and the pose
            // has just been copied.
            dst._transform._parent = parentClone._transform;
            parentClone._transform._children.Add(dst._transform);
        }
        foreach (var c in src._components)
        {
            // The transform came with the new GameObject and is mapped above; creating it again
            // would give the object two. Transforms therefore never enter pairs, and get neither
            // CopyFields nor OnCloned.
            if (c is Transform || c._destroyed) continue;
            // The constructor runs, so fields that are not saved start with their initial values.
            var copy = (Component)Activator.CreateInstance(c.GetType(), nonPublic: true)!;
            dst.Attach(copy);
            map[c] = copy;
            pairs.Add((c, copy));
        }
        foreach (var child in src._transform._children) CloneShell(child._gameObject, dst, map, pairs);
        return dst;
    }

    // ---- field copying ----------------------------------------------------------------------------------------

    private static void CopyFields(object src, object dst, Dictionary<Object, Object> map)
    {
        foreach (var (f, asIs) in CopyPlan(src.GetType()))
        {
            var v = f.GetValue(src);
            f.SetValue(dst, asIs ? v : CloneValue(v, f.FieldType, map, 0));
        }
    }

    /// <summary>The saved fields, each marked when its type alone says the value is copied as it is.</summary>
    internal static (FieldInfo Field, bool AsIs)[] CopyPlan(Type type)
        => s_plans.GetOrAdd(type, static t => Array.ConvertAll(SavedFields.Of(t), f => (f, IsCopiedAsIs(f.FieldType))));

    // Such a field holds a value of exactly its own type (or null), which CloneValue hands back unchanged.
    private static bool IsCopiedAsIs(Type t)
        => t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)
           || (t.IsValueType && Nullable.GetUnderlyingType(t) == null && !NeedsDeepCopy(t));

    private enum ValueKind : byte
    {
        AsIs,
        EngineObject,
        Array,
        List,
        Struct,
        Serializable,
        /// <summary>
        /// The copy gets the same reference as the source.
        /// </summary>
        Shared,
    }

    /// <summary>How CloneValue treats a value of a run-time type, with the element type and list constructor it needs.</summary>
    private sealed record ValueShape(ValueKind Kind, Type? Element = null, ConstructorInfo? ListOfCapacity = null);

    /// <summary>
    /// The order of tests matters: enums and primitives are value types too, and List&lt;&gt;
    /// itself carries the Serializable attribute, so both must be caught before the general cases.
    /// </summary>
    private static ValueShape ShapeOf(Type t) => s_shapes.GetOrAdd(t, static t =>
    {
        if (t.IsPrimitive || t.IsEnum || t == typeof(string) || t == typeof(decimal)) return new(ValueKind.AsIs);
        if (typeof(Object).IsAssignableFrom(t)) return new(ValueKind.EngineObject);
        if (t.IsArray) return new(ValueKind.Array, t.GetElementType());
        if (t.IsGenericType && t.GetGenericTypeDefinition() == typeof(List<>))
            return new(ValueKind.List, t.GetGenericArguments()[0], t.GetConstructor([typeof(int)]));
        if (t.IsValueType) return new(ValueKind.Struct);
        return new(t.IsDefined(typeof(SerializableAttribute), false) ? ValueKind.Serializable : ValueKind.Shared);
    });

    private static object? CloneValue(object? v, Type declared, Dictionary<Object, Object> map, int depth)
    {
        if (v == null) return null;
        var t = v.GetType();
        var shape = ShapeOf(t);
        if (shape.Kind == ValueKind.AsIs) return v;
        // Tested before the depth limit, so references are re-pointed at any depth reached. An
        // object outside the copied tree is not in the map and stays as it is.
        if (shape.Kind == ValueKind.EngineObject) return map.TryGetValue((Object)v, out var mapped) ? mapped : v;
        // Ends recursion through cyclic data. A field's value has depth 0, so a serializable
        // object that refers to itself gives 13 nested copies (depths 0 to 12), and the last
        // refers back to the source object. Plain objects are not in the map: one held by two
        // fields becomes two copies.
        if (depth > 12) return v;
        if (shape.Kind == ValueKind.Array)
        {
            var arr = (Array)v;
            var et = shape.Element!;
            var copy = Array.CreateInstance(et, arr.Length);
            for (var i = 0; i < arr.Length; i++) copy.SetValue(CloneValue(arr.GetValue(i), et, map, depth + 1), i);
            return copy;
        }
        if (shape.Kind == ValueKind.List)
        {
            var et = shape.Element!;
            var src = (IList)v;
            var copy = (IList)shape.ListOfCapacity!.Invoke([src.Count]);
            foreach (var item in src) copy.Add(CloneValue(item, et, map, depth + 1));
            return copy;
        }
        if (shape.Kind == ValueKind.Struct)
        {
            if (!NeedsDeepCopy(t)) return v;
            // A struct read out of a field, element or item of its own type is a new box already, changed in place;
            // one held as an object is the source's own box and is copied first.
            var boxed = declared.IsValueType ? v : s_memberwise.Invoke(v, null)!;
            // Writes only the saved fields; the others keep the values that came with the struct's
            // box.
            foreach (var f in SavedFields.Of(t)) f.SetValue(boxed, CloneValue(f.GetValue(v), f.FieldType, map, depth + 1));
            return boxed;
        }
        if (shape.Kind != ValueKind.Serializable) return v;
        object? fresh;
        try
        {
            fresh = Activator.CreateInstance(t, nonPublic: true);
        }
        catch (MissingMethodException)
        {
            // Without a parameterless constructor no initializer runs, so fields that are not
            // saved are left at zero or null.
            fresh = RuntimeHelpers.GetUninitializedObject(t);
        }
        if (fresh == null) return v;
        foreach (var f in SavedFields.Of(t)) f.SetValue(fresh, CloneValue(f.GetValue(v), f.FieldType, map, depth + 1));
        return fresh;
    }

    /// <summary>
    /// True when a saved field holds something that must be cloned or re-pointed. A struct of an
    /// int and a string gives false; add an int[] or a component reference and it gives true, as
    /// does a struct containing that struct.
    /// </summary>
    private static bool NeedsDeepCopy(Type t)
        => s_deepStructs.GetOrAdd(t, static type =>
        {
            foreach (var f in SavedFields.Of(type))
            {
                var ft = f.FieldType;
                if (ft.IsPrimitive || ft.IsEnum || ft == typeof(string)) continue;
                if (ft.IsValueType && !NeedsDeepCopyGuarded(ft, type)) continue;
                return true;
            }
            return false;
        });

    /// <summary>
    /// A field of the outer type itself counts as needing no deep copy, which keeps the question
    /// from asking itself again without end.
    /// </summary>
    private static bool NeedsDeepCopyGuarded(Type ft, Type outer) => ft != outer && NeedsDeepCopy(ft);
}
