namespace CardSight.Engine;

/// <summary>Holds the mesh a <see cref="MeshRenderer"/> draws; a template names a mesh asset or a primitive.</summary>
public sealed class MeshFilter : Component
{
    private static readonly Dictionary<PrimitiveType, Mesh> SharedPrimitives = [];
    private Mesh? mesh;

    public Mesh? SharedMesh
    {
        get => mesh;
        set => mesh = value;
    }

    public Mesh? Mesh
    {
        get => mesh;
        set => mesh = value;
    }

    /// <summary>Sets one of the procedural meshes (shared by every filter that names the same one).</summary>
    public PrimitiveType? Primitive
    {
        get
        {
            lock (SharedPrimitives)
            {
                foreach (var kv in SharedPrimitives)
                    if (kv.Value == mesh) return kv.Key;
            }
            return null;
        }
        set
        {
            if (value is not { } p) return;
            lock (SharedPrimitives)
            {
                if (!SharedPrimitives.TryGetValue(p, out var m)) SharedPrimitives[p] = m = MeshPrimitives.Create(p);
                mesh = m;
            }
        }
    }
}
