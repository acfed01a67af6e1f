using System.Numerics;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Components;

/// <summary>
/// Turns a card pose of the vision layer (card coordinates to camera coordinates with y down) into the pose of a
/// target object in the AR camera's view space (x right, y up, z forward), whose printed face looks along -z.
/// </summary>
internal static class CardPose
{
    private static readonly Matrix4x4 FlipY = Matrix4x4.CreateScale(1, -1, 1);
    private static readonly Matrix4x4 FlipZ = Matrix4x4.CreateScale(1, 1, -1);

    public static (Vector3 Position, Quaternion Rotation) InViewSpace(TargetPose pose)
    {
        // Both flips are reflections; together with the card rotation they make a proper rotation again.
        var m = FlipZ * Matrix4x4.CreateFromQuaternion(pose.Rotation) * FlipY;
        var rotation = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        var t = pose.Translation;
        return (new Vector3(t.X, -t.Y, t.Z), rotation);
    }
}
