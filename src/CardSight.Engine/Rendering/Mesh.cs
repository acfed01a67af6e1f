using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// Triangles with per-vertex positions, normals, texture coordinates (v up from the bottom of the
/// picture) and optional colours. A backend uploads it on first use and again when
/// <see cref="Version"/> changes.
/// </summary>
public sealed class Mesh
{
    private Vector3[] vertices = [];
    private Vector3[] normals = [];
    private Vector2[] uv = [];
    private Color[] colors = [];
    private int[] triangles = [];

    public string Name { get; set; } = string.Empty;

    public Vector3[] Vertices
    {
        get => vertices;
        set { vertices = value ?? []; Version++; }
    }

    public Vector3[] Normals
    {
        get => normals;
        set { normals = value ?? []; Version++; }
    }

    public Vector2[] Uv
    {
        get => uv;
        set { uv = value ?? []; Version++; }
    }

    /// <summary>Per-vertex colours; empty means white.</summary>
    public Color[] Colors
    {
        get => colors;
        set { colors = value ?? []; Version++; }
    }

    /// <summary>Three vertex indices per triangle.</summary>
    public int[] Triangles
    {
        get => triangles;
        set
        {
            ArgumentNullException.ThrowIfNull(value);
            if (value.Length % 3 != 0) throw new ArgumentException($"a triangle list needs a multiple of 3 indices, not {value.Length}", nameof(value));
            foreach (var i in value)
                if ((uint)i >= (uint)vertices.Length) throw new ArgumentException($"index {i} is outside the {vertices.Length} vertices of mesh {Name}", nameof(value));
            triangles = value;
            Version++;
        }
    }

    public int VertexCount => vertices.Length;

    public Bounds Bounds { get; set; }

    /// <summary>Bumped on every change so that a backend re-uploads.</summary>
    public int Version { get; private set; }

    /// <summary>Opaque handle of the backend's copy.</summary>
    public object? BackendHandle { get; set; }

    public void MarkChanged() => Version++;

    public void RecalculateBounds()
    {
        if (vertices.Length == 0)
        {
            Bounds = default;
            return;
        }
        var min = vertices[0];
        var max = vertices[0];
        foreach (var v in vertices)
        {
            min = Vector3.Min(min, v);
            max = Vector3.Max(max, v);
        }
        Bounds = Bounds.FromMinMax(min, max);
    }

    /// <summary>Area-weighted face normals summed at each vertex (shared vertices come out smooth).</summary>
    public void RecalculateNormals()
    {
        var n = new Vector3[vertices.Length];
        for (var i = 0; i + 2 < triangles.Length; i += 3)
        {
            int a = triangles[i], b = triangles[i + 1], c = triangles[i + 2];
            var f = Vector3.Cross(vertices[b] - vertices[a], vertices[c] - vertices[a]);
            n[a] += f;
            n[b] += f;
            n[c] += f;
        }
        for (var i = 0; i < n.Length; i++) n[i] = n[i].LengthSquared() > 1e-20f ? Vector3.Normalize(n[i]) : Vector3.UnitY;
        Normals = n;
    }

    public static Mesh CreatePrimitive(PrimitiveType type) => MeshPrimitives.Create(type);
}
