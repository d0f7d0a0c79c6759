/*
 * Gives an object the look and collider of a primitive. Dress takes the mesh and material from the
 * current engine's RenderWorld, which calls BoundsOf when it first builds the mesh of a type.
 */
namespace Engine;

/// <summary>Dresses primitives: a mesh filter with the shared primitive mesh, a mesh renderer and a collider.</summary>
internal static class Primitives
{
    public static void Dress(GameObject go, PrimitiveType type)
    {
        var world = EngineContext.Current.WorldRendering;
        // The mesh is one object per type and engine, so changing it changes each primitive that
        // shows it.
        go.AddComponent<MeshFilter>().sharedMesh = world.PrimitiveMesh(type);
        go.AddComponent<MeshRenderer>().sharedMaterial = world.DefaultMaterial;
        switch (type)
        {
            case PrimitiveType.Sphere:
                go.AddComponent<SphereCollider>();
                break;
            case PrimitiveType.Capsule:
            case PrimitiveType.Cylinder:
                go.AddComponent<CapsuleCollider>();
                break;
            case PrimitiveType.Cube:
                go.AddComponent<BoxCollider>();
                break;
            // Plane and Quad land here, as does a value with no case above.
            default:
                go.AddComponent<MeshCollider>();
                break;
        }
    }

    /// <summary>
    /// Sizes are full extents around the centre: a capsule of height 2 reaches from y = -1 to y =
    /// 1. An unlisted type gets the unit cube's box.
    /// </summary>
    public static Bounds BoundsOf(PrimitiveType type) => type switch
    {
        PrimitiveType.Sphere => new Bounds(Vector3.zero, Vector3.one),
        PrimitiveType.Capsule => new Bounds(Vector3.zero, new Vector3(1f, 2f, 1f)),
        PrimitiveType.Cylinder => new Bounds(Vector3.zero, new Vector3(1f, 2f, 1f)),
        PrimitiveType.Plane => new Bounds(Vector3.zero, new Vector3(10f, 0f, 10f)),
        PrimitiveType.Quad => new Bounds(Vector3.zero, new Vector3(1f, 1f, 0f)),
        _ => new Bounds(Vector3.zero, Vector3.one),
    };
}
