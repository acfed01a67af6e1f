using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// A second finger made from the first while a key is held: it mirrors finger 0 about the point
/// where finger 0 went down (or where it was when the key went down), so moving away from that
/// point spreads two fingers, moving towards it pinches them and moving around it twists them.
/// </summary>
public sealed class MirroredFinger
{
    private Vector2 anchor;
    private Vector2 last;

    /// <summary>The finger id the mirrored touch carries.</summary>
    public int FingerId { get; init; } = 1;

    public bool Down { get; private set; }

    /// <summary>
    /// One frame: <paramref name="primaryDown"/> and <paramref name="primaryPressed"/> describe
    /// finger 0 at <paramref name="primary"/>, <paramref name="keyHeld"/> the simulating key.
    /// Returns the mirrored touch of this frame, if the finger is down or just lifted.
    /// </summary>
    public Touch? Step(Vector2 primary, bool primaryDown, bool primaryPressed, bool keyHeld, float deltaTime)
    {
        if (primaryPressed) anchor = primary;
        var want = primaryDown && keyHeld;
        if (want && !Down && !primaryPressed) anchor = primary;
        var pos = (2 * anchor) - primary;
        if (want && !Down)
        {
            Down = true;
            last = pos;
            return new Touch(FingerId, pos, Vector2.Zero, TouchPhase.Began, 1, deltaTime);
        }
        if (!Down) return null;
        var delta = pos - last;
        last = pos;
        if (!want)
        {
            Down = false;
            return new Touch(FingerId, pos, delta, TouchPhase.Ended, 1, deltaTime);
        }
        return new Touch(FingerId, pos, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, 1, deltaTime);
    }
}
