namespace CardSight.Engine;

/// <summary>The procedural meshes every build has.</summary>
public enum PrimitiveType
{
    Cube,
    Sphere,
    Cylinder,
    Cone,
    Capsule,
    Plane,
    Quad,
    Torus,
}
