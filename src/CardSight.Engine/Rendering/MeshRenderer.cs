/*
 * Looks the mesh up again on each read, so bounds follow a swapped mesh.
 */
namespace CardSight.Engine;

/// <summary>Draws the mesh of its object's <see cref="MeshFilter"/>.</summary>
public sealed class MeshRenderer : Renderer
{
    public Mesh? Mesh => SceneObject.GetComponent<MeshFilter>()?.SharedMesh;

    public override Bounds Bounds
    {
        get
        {
            var m = Mesh;
            var world = Transform.LocalToWorldMatrix;
            // Without a mesh, a zero-size box at the object's world position.
            return m == null ? new Bounds(world.Translation, default) : m.Bounds.Transformed(world);
        }
    }
}
