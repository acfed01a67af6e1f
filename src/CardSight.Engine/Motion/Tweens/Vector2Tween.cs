/*
 * Moves a Vector2 from the value read at Capture to a fixed end.
 */
using System.Numerics;

namespace CardSight.Engine;

internal sealed class Vector2Tween(TweenManager manager, object? target, Func<Vector2> get, Action<Vector2> set, Vector2 end, float duration)
    : Tween(manager, target, duration)
{
    private Vector2 start;

    private protected override void Capture() => start = get();

    /// <summary>
    /// Position follows eased, not progress; an eased value above 1 overshoots end.
    /// </summary>
    private protected override void Evaluate(float progress, float eased) => set(start + ((end - start) * eased));
}
