/*
 * Keeps an axis-aligned box as a centre and half size and answers containment, growth, transform
 * and ray queries from them. Min and Max are worked out on every read, and the methods that make a
 * new box do so through FromMinMax, which turns two corners back into centre and half size. The
 * struct is immutable, so Encapsulate and Transformed return a new box and leave this one
 * unchanged.
 */
using System.Numerics;

namespace CardSight.Engine;

/// <summary>An axis-aligned box given by its centre and half size.</summary>
public readonly record struct Bounds(Vector3 Center, Vector3 Extents)
{
    public Vector3 Size => Extents * 2f;

    public Vector3 Min => Center - Extents;

    public Vector3 Max => Center + Extents;

    public static Bounds FromMinMax(Vector3 min, Vector3 max) => new((min + max) * 0.5f, (max - min) * 0.5f);

    public bool Contains(Vector3 p)
    {
        var d = Vector3.Abs(p - Center);
        return d.X <= Extents.X && d.Y <= Extents.Y && d.Z <= Extents.Z;
    }

    public Bounds Encapsulate(Vector3 p) => FromMinMax(Vector3.Min(Min, p), Vector3.Max(Max, p));

    /// <summary>The box that holds this one after a transform (all eight corners).</summary>
    public Bounds Transformed(Matrix4x4 m)
    {
        var min = new Vector3(float.PositiveInfinity);
        var max = new Vector3(float.NegativeInfinity);
        for (var i = 0; i < 8; i++)
        {
            // Bits 0, 1 and 2 of i pick Max over Min for X, Y and Z, so i = 5 gives (Max.X, Min.Y,
            // Max.Z).
            var c = new Vector3(
                (i & 1) == 0 ? Min.X : Max.X,
                (i & 2) == 0 ? Min.Y : Max.Y,
                (i & 4) == 0 ? Min.Z : Max.Z);
            var w = Vector3.Transform(c, m);
            min = Vector3.Min(min, w);
            max = Vector3.Max(max, w);
        }
        return FromMinMax(min, max);
    }

    /// <summary>Slab test; the entry distance along the ray (0 when the origin is inside), or null.</summary>
    public float? IntersectRay(Ray ray) => IntersectRay(ray, out _);

    /// <summary>
    /// The normal stays zero when the origin is inside, since no face is entered; use it only when
    /// the result is not null.
    /// </summary>
    public float? IntersectRay(Ray ray, out Vector3 normal)
    {
        normal = Vector3.Zero;
        float tMin = 0f, tMax = float.PositiveInfinity;
        var min = Min;
        var max = Max;
        for (var axis = 0; axis < 3; axis++)
        {
            var o = Component(ray.Origin, axis);
            var d = Component(ray.Direction, axis);
            var lo = Component(min, axis);
            var hi = Component(max, axis);
            // A ray parallel to these two faces has no crossing to divide for; it misses unless
            // its origin lies between them.
            if (MathF.Abs(d) < 1e-12f)
            {
                if (o < lo || o > hi) return null;
                continue;
            }
            var t1 = (lo - o) / d;
            var t2 = (hi - o) / d;
            var sign = -1f;
            if (t1 > t2)
            {
                (t1, t2) = (t2, t1);
                sign = 1f;
            }
            // The latest entry over the axes is the hit. For x from -1 to 1, origin 3 and
            // direction -1, the crossings 4 and 2 swap to 2 and 4, and the normal is +X.
            if (t1 > tMin)
            {
                tMin = t1;
                normal = axis switch { 0 => new Vector3(sign, 0, 0), 1 => new Vector3(0, sign, 0), _ => new Vector3(0, 0, sign) };
            }
            tMax = MathF.Min(tMax, t2);
            if (tMin > tMax) return null;
        }
        return tMin;
    }

    private static float Component(Vector3 v, int axis) => axis switch { 0 => v.X, 1 => v.Y, _ => v.Z };
}
