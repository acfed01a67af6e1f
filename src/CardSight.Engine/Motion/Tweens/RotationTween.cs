using System.Numerics;

namespace CardSight.Engine;

/// <summary>A transform's world or local rotation, the short way or through the whole Euler difference.</summary>
internal sealed class RotationTween(TweenManager manager, Transform transform, Vector3 endEuler, bool world, RotationMode mode, float duration)
    : Tween(manager, transform, duration)
{
    private readonly Quaternion endRotation = MathUtil.Euler(endEuler);
    private Quaternion startRotation;
    private Vector3 startEuler;

    private protected override void Capture()
    {
        startRotation = world ? transform.Rotation : transform.LocalRotation;
        startEuler = ReadBack(world ? transform.EulerAngles : transform.LocalEulerAngles);
    }

    private protected override void Evaluate(float progress, float eased)
    {
        Quaternion q;
        if (mode == RotationMode.WholeDifference)
            q = MathUtil.Euler(startEuler + ((endEuler - startEuler) * eased));
        else
            q = eased >= 1f ? endRotation : Quaternion.Slerp(startRotation, endRotation, eased);
        if (world) transform.Rotation = q;
        else transform.LocalRotation = q;
    }

    /// <summary>
    /// Angles as read back lie in 0..360; a rounding just below 360 means 0, or a tween to 0 would
    /// turn a whole circle about an axis that was never turned.
    /// </summary>
    internal static Vector3 ReadBack(Vector3 e) => new(Snap(e.X), Snap(e.Y), Snap(e.Z));

    private static float Snap(float a)
    {
        a %= 360f;
        if (a < 0) a += 360f;
        return a > 360f - 1e-3f || a < 1e-3f ? 0f : a;
    }
}
