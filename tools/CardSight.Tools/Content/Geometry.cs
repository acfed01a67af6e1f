using System.Numerics;
using CardSight.Engine;

namespace CardSight.Tools.Content;

/// <summary>
/// A closed solid (or a flat decal) under construction: positions, smooth normals, vertex colours and
/// triangles wound so that (b - a) × (c - a) points out of the surface.
/// </summary>
internal sealed class Geometry
{
    public readonly List<Vector3> Positions = [];
    public readonly List<Vector3> Normals = [];
    public readonly List<Color> Colors = [];
    public readonly List<int> Triangles = [];

    public int VertexCount => Positions.Count;

    public int Add(Vector3 p, Vector3 n, Color c)
    {
        Positions.Add(p);
        Normals.Add(n);
        Colors.Add(c);
        return Positions.Count - 1;
    }

    public void Tri(int a, int b, int c)
    {
        Triangles.Add(a);
        Triangles.Add(b);
        Triangles.Add(c);
    }

    /// <summary>Appends another geometry moved by a matrix (normals turned with it).</summary>
    public Geometry Append(Geometry g, Matrix4x4 m)
    {
        var start = VertexCount;
        Matrix4x4.Invert(m, out var inv);
        var nm = Matrix4x4.Transpose(inv);
        for (var i = 0; i < g.VertexCount; i++)
        {
            var n = Vector3.TransformNormal(g.Normals[i], nm);
            Add(Vector3.Transform(g.Positions[i], m), n.LengthSquared() > 1e-12f ? Vector3.Normalize(n) : Vector3.UnitY, g.Colors[i]);
        }
        // A mirroring matrix turns the winding over; swap two corners to keep the front side out.
        var flip = m.GetDeterminant() < 0;
        for (var i = 0; i < g.Triangles.Count; i += 3)
        {
            if (flip) Tri(start + g.Triangles[i], start + g.Triangles[i + 2], start + g.Triangles[i + 1]);
            else Tri(start + g.Triangles[i], start + g.Triangles[i + 1], start + g.Triangles[i + 2]);
        }
        return this;
    }

    public Geometry Append(Geometry g, Vector3 at, Vector3? euler = null, Vector3? scale = null) =>
        Append(g, Matrix4x4.CreateScale(scale ?? Vector3.One) * Matrix4x4.CreateFromQuaternion(MathUtil.Euler(euler ?? Vector3.Zero)) * Matrix4x4.CreateTranslation(at));

    public Geometry Tint(Color c)
    {
        for (var i = 0; i < Colors.Count; i++) Colors[i] = c;
        return this;
    }

    /// <summary>Colours every vertex by a function of its position and normal.</summary>
    public Geometry Paint(Func<Vector3, Vector3, Color> f)
    {
        for (var i = 0; i < Colors.Count; i++) Colors[i] = f(Positions[i], Normals[i]);
        return this;
    }

    /// <summary>Turns the triangles over when the solid's signed volume says they face inwards.</summary>
    public Geometry Orient()
    {
        double vol = 0;
        for (var i = 0; i < Triangles.Count; i += 3)
        {
            var a = Positions[Triangles[i]];
            var b = Positions[Triangles[i + 1]];
            var c = Positions[Triangles[i + 2]];
            vol += Vector3.Dot(a, Vector3.Cross(b, c));
        }
        if (vol >= 0) return this;
        for (var i = 0; i < Triangles.Count; i += 3) (Triangles[i + 1], Triangles[i + 2]) = (Triangles[i + 2], Triangles[i + 1]);
        return this;
    }

    /// <summary>Presses everything below a height onto it: a half solid with a flat underside.</summary>
    public Geometry FlattenBelow(float y)
    {
        for (var i = 0; i < Positions.Count; i++)
        {
            if (Positions[i].Y >= y) continue;
            Positions[i] = Positions[i] with { Y = y };
            Normals[i] = -Vector3.UnitY;
        }
        return this;
    }

    public (Vector3 Min, Vector3 Max) Bounds()
    {
        var min = new Vector3(float.MaxValue);
        var max = new Vector3(float.MinValue);
        foreach (var p in Positions)
        {
            min = Vector3.Min(min, p);
            max = Vector3.Max(max, p);
        }
        return (min, max);
    }
}
