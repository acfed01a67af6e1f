/*
 * Moves a Vector3 from its value at Capture to end, through the given getter and setter.
 */
using System.Numerics;

namespace CardSight.Engine;

internal sealed class Vector3Tween(TweenManager manager, object? target, Func<Vector3> get, Action<Vector3> set, Vector3 end, float duration)
    : Tween(manager, target, duration)
{
    private Vector3 start;

    /// <summary>
    /// Read here, not at construction, so changes made before Capture count.
    /// </summary>
    private protected override void Capture() => start = get();

    private protected override void Evaluate(float progress, float eased) => set(start + ((end - start) * eased));
}
