using System.Numerics;

namespace CardSight.Tracking.Vision;

/// <summary>
/// Where one tracked card is in one frame. <see cref="Rotation"/> and <see cref="Translation"/> take card
/// coordinates (metres, origin at the card centre, X to the card's right, Y to its top, Z out of the printed face)
/// into camera coordinates (X right, Y down, Z forward into the scene).
/// </summary>
public sealed record TargetPose(
    string Name,
    int Target,
    IReadOnlyList<Vector2> Corners,
    IReadOnlyList<double> Homography,
    Quaternion Rotation,
    Vector3 Translation)
{
    /// <summary>
    /// Whether a corner lies outside the frame: a card cut by the frame's edge is still reported with all four
    /// corners, those outside extrapolated from the part in view.
    /// </summary>
    public bool CornersOutsideFrame { get; init; }

    /// <summary>A card point (metres, card coordinates) in camera coordinates.</summary>
    public Vector3 ToCamera(Vector3 cardPoint) => Vector3.Transform(cardPoint, Rotation) + Translation;
}
