namespace CardSight.Engine;

/// <summary>How a curve moves between two keys.</summary>
public enum CurveInterpolation
{
    Linear,

    /// <summary>Cubic with automatic tangents: flat at the ends and at turning points, so it never overshoots a key.</summary>
    Smooth,

    /// <summary>Holds each key's value until the next key.</summary>
    Step,
}
