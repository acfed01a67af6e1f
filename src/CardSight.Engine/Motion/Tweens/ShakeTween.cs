using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// Jolts a transform's local position, rotation (Euler degrees) or scale about where it was and
/// returns it there exactly. <c>vibrato</c> is jolts per second; <c>randomness</c> (degrees, sign
/// ignored, 0..180) spreads each jolt's direction away from straight back-and-forth; with fade-out
/// each jolt is weaker than the last. The jolts are drawn when the shake starts, from the manager's
/// random source, so a seeded manager shakes the same way every time.
/// </summary>
internal sealed class ShakeTween : Tween
{
    private readonly Transform transform;
    private readonly ShakeKind kind;
    private readonly Vector3 strength;
    private readonly Vector3[] points;
    private readonly float randomness;
    private readonly bool fadeOut;
    private Vector3 startValue;
    private Quaternion startRotation;

    public ShakeTween(TweenManager manager, Transform transform, ShakeKind kind, float duration, Vector3 strength, int vibrato, float randomness, bool fadeOut)
        : base(manager, transform, duration)
    {
        this.transform = transform;
        this.kind = kind;
        this.strength = strength;
        this.randomness = Math.Clamp(MathF.Abs(randomness), 0f, 180f);
        this.fadeOut = fadeOut;
        // Two segments at least, so that even a short shake jolts once and comes back.
        var segments = Math.Max(2, (int)MathF.Round(Math.Max(0, vibrato) * Math.Max(0f, duration)));
        points = new Vector3[segments + 1];
        SetEase(Ease.Linear);
    }

    private protected override void Capture()
    {
        startValue = kind switch
        {
            ShakeKind.Position => transform.LocalPosition,
            ShakeKind.Scale => transform.LocalScale,
            _ => Vector3.Zero,
        };
        startRotation = transform.LocalRotation;
        var rnd = Manager.Random;
        var segments = points.Length - 1;
        points[0] = Vector3.Zero;
        points[segments] = Vector3.Zero;
        for (var i = 1; i < segments; i++)
        {
            var weight = fadeOut ? 1f - ((i - 1f) / segments) : 1f;
            var spread = randomness <= 0f ? 0f : (float)((rnd.NextDouble() * 2.0) - 1.0) * randomness;
            // Alternate sides; each axis gets its own phase so a three-axis shake does not move on one line.
            var angle = (((i & 1) == 1 ? 0f : 180f) + spread) * MathUtil.Deg2Rad;
            points[i] = new Vector3(
                strength.X * MathF.Cos(angle),
                strength.Y * MathF.Cos(angle + (spread * 0.5f * MathUtil.Deg2Rad)),
                strength.Z * MathF.Cos(angle - (spread * 0.25f * MathUtil.Deg2Rad))) * weight;
        }
    }

    private protected override void Evaluate(float progress, float eased)
    {
        var segments = points.Length - 1;
        var x = Math.Clamp(eased, 0f, 1f) * segments;
        var i = Math.Min((int)x, segments - 1);
        var offset = Vector3.Lerp(points[i], points[i + 1], x - i);
        switch (kind)
        {
            case ShakeKind.Position: transform.LocalPosition = startValue + offset; break;
            case ShakeKind.Scale: transform.LocalScale = startValue + offset; break;
            default: transform.LocalRotation = startRotation * MathUtil.Euler(offset); break;
        }
    }
}
