/*
 * Intersects a ray with a sphere by solving a quadratic in world space, using the centre and
 * radius derived from the transform on each call.
 */
using System.Numerics;

namespace CardSight.Engine;

/// <summary>A sphere around a local centre; its world radius follows the largest axis of the object's scale.</summary>
public sealed class SphereCollider : Collider
{
    public Vector3 Center { get; set; }

    public float Radius { get; set; } = 0.5f;

    public Vector3 WorldCenter => Transform.TransformPoint(Center);

    public float WorldRadius
    {
        get
        {
            var s = Vector3.Abs(Transform.LossyScale);
            return Radius * MathF.Max(s.X, MathF.Max(s.Y, s.Z));
        }
    }

    public override Bounds Bounds => new(WorldCenter, new Vector3(WorldRadius));

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var c = WorldCenter;
        var r = WorldRadius;
        var oc = ray.Origin - c;
        var b = Vector3.Dot(oc, ray.Direction);
        var cc = Vector3.Dot(oc, oc) - (r * r);
        // The quadratic leaves out its leading factor, so ray.Direction must have unit length.
        // Origin (0,0,-5) looking along +Z at radius 0.5 gives b -5, cc 24.75, disc 0.25 and t
        // 4.5.
        var disc = (b * b) - cc;
        if (disc < 0) return false;
        var sq = MathF.Sqrt(disc);
        var t = -b - sq;
        // A start inside the sphere (cc <= 0) hits at distance 0.
        if (t < 0) t = cc <= 0 ? 0 : -b + sq;
        if (t < 0 || t > maxDistance) return false;
        var p = ray.GetPoint(t);
        var n = p - c;
        // A hit exactly at the centre has no outward direction, hence the reversed ray.
        hit = new RaycastHit(this, p, n.LengthSquared() > 0 ? Vector3.Normalize(n) : -ray.Direction, t);
        return true;
    }
}
