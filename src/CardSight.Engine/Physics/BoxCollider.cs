using System.Numerics;

namespace CardSight.Engine;

/// <summary>A box in the object's local space, turned and scaled with it.</summary>
public sealed class BoxCollider : Collider
{
    public Vector3 Center { get; set; }

    public Vector3 Size { get; set; } = Vector3.One;

    public override Bounds Bounds => new Bounds(Center, Size * 0.5f).Transformed(Transform.LocalToWorldMatrix);

    public override bool Raycast(Ray ray, out RaycastHit hit, float maxDistance)
    {
        hit = default;
        var toLocal = Transform.WorldToLocalMatrix;
        var origin = Vector3.Transform(ray.Origin, toLocal);
        var along = Vector3.TransformNormal(ray.Direction, toLocal);
        var scale = along.Length();
        if (scale < 1e-12f) return false;
        var local = new Ray(origin, along);
        var t = new Bounds(Center, Vector3.Abs(Size) * 0.5f).IntersectRay(local, out var localNormal);
        if (t is not { } tl) return false;
        // Distances in local space shrink or grow with the object's scale; convert back to world units.
        var point = Vector3.Transform(local.GetPoint(tl), Transform.LocalToWorldMatrix);
        var distance = Vector3.Distance(ray.Origin, point);
        if (distance > maxDistance) return false;
        var normal = localNormal == Vector3.Zero ? -ray.Direction : Vector3.Normalize(Transform.TransformDirection(localNormal));
        hit = new RaycastHit(this, point, normal, distance);
        return true;
    }
}
