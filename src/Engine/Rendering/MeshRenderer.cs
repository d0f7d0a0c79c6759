/*
 * Reads the mesh name and world bounds from the object's MeshFilter at each call, keeping no copy.
 */
namespace Engine;

/// <summary>Shows the mesh of the object's <see cref="MeshFilter"/>.</summary>
public class MeshRenderer : Renderer
{
    private Mesh? FilterMesh()
    {
        var filter = Filter();
        // Uses sharedMesh because reading mesh would create an instance.
        return filter == null ? null : filter.sharedMesh;
    }

    public override string? meshName
    {
        get
        {
            var m = FilterMesh();
            return m == null ? null : m.name;
        }
    }

    public override Bounds bounds
    {
        get
        {
            var m = FilterMesh();
            // Mesh bounds are local, so they are converted with the transform; without a mesh the
            // base bounds apply.
            return m == null ? base.bounds : ToWorld(transform, m.bounds);
        }
    }
}
