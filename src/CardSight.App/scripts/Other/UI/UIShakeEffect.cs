/*
 * Moves the anchored position in UIMotion steps between random points within Radius of zero, then
 * eases it back to zero. Shake starts the Shaking routine, which runs both phases one frame at a
 * time on the rectangle found in Awake.
 */
using System.Collections;
using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Shakes an element about its anchor for a while, then eases it back onto the anchor.</summary>
public sealed class UIShakeEffect : Behaviour
{
    public float Radius = 50;

    /// <summary>Units per second.</summary>
    public float Speed = 40;

    public RectTransform? _rect;

    public Vector2 _target;

    public Random Random { get; set; } = Random.Shared;

    protected override void Awake() => _rect = GetComponent<RectTransform>();

    public void Shake(float shakeTime, float backToBasePositionTime)
    {
        if (!IsActiveAndEnabled) return;
        StartRoutine(Shaking(shakeTime, backToBasePositionTime));
    }

    private IEnumerator Shaking(float shakeTime, float backTime)
    {
        var rect = _rect;
        if (rect == null) yield break;
        _target = UIMotion.RandomInsideUnitCircle(Random) * Radius;
        for (var t = 0f; t < shakeTime; t += Time.DeltaTime)
        {
            var p = rect.AnchoredPosition;
            if (UIMotion.StepTowards(ref p, _target, Speed, Time.DeltaTime)) _target = UIMotion.RandomInsideUnitCircle(Random) * Radius;
            rect.AnchoredPosition = p;
            yield return null;
        }
        for (var t = 0f; t < backTime; t += Time.DeltaTime)
        {
            var p = rect.AnchoredPosition;
            // The fraction applies to the offset still left, not the starting one: with backTime
            // 1, the frame at t = 0.5 halves what remains.
            rect.AnchoredPosition = p + ((Vector2.Zero - p) * Math.Clamp(t / backTime, 0f, 1f));
            yield return null;
        }
        // The loop stops before t reaches backTime, so a remainder is left to remove here.
        rect.AnchoredPosition = Vector2.Zero;
    }
}
