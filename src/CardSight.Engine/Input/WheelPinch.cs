using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// Turns mouse-wheel notches into what a touch screen would report for a short pinch about the
/// pointer: two fingers either side of it go down, move apart (wheel away from the user) or
/// together over a few frames, and lift. Over a scrolling UI list, or while a button is held, the
/// wheel stays a plain scroll and makes no touches. Notches that arrive while a pinch runs make
/// the next one.
/// </summary>
public sealed class WheelPinch
{
    /// <summary>Distance between the two fingers when they go down, in pixels.</summary>
    public const float StartDistance = 100f;

    /// <summary>How much one notch spreads (or closes) the two fingers, in pixels.</summary>
    public const float DistancePerNotch = 20f;

    /// <summary>The fingers never come closer than this, however many notches close them.</summary>
    public const float MinimumDistance = 20f;

    /// <summary>The fingers never spread further than this, however many notches spread them.</summary>
    public const float MaximumDistance = 4000f;

    /// <summary>Frames over which the fingers move, between the frame they go down and the frame they lift.</summary>
    public const int MoveFrames = 3;

    /// <summary>Frames one pinch spans: down, the moves, up.</summary>
    public const int Frames = MoveFrames + 2;

    private float pending;
    private Vector2 pendingCentre;
    private Vector2 centre;
    private float toHalf;
    private float half;
    private int step = -1;

    /// <summary>A pinch is running (its touches are reported this frame or were last frame and more follow).</summary>
    public bool Active => step >= 0;

    /// <summary>
    /// Takes this frame's wheel movement and, while a pinch runs, adds its two touches (finger ids
    /// 0 and 1) to the frame and marks the frame as a wheel gesture. Returns true when it added
    /// touches: the caller's own fingers then wait until the pinch is over. A wheel movement that
    /// does not become a pinch is left in the frame as <see cref="InputFrame.Scroll"/>.
    /// </summary>
    public bool Poll(InputFrame frame, Vector2 pointerPosition, float wheel, float deltaTime, bool pointerHeld)
    {
        ArgumentNullException.ThrowIfNull(frame);
        if (wheel != 0)
        {
            if (pointerHeld || IsOverScrollList(pointerPosition))
            {
                frame.Scroll = wheel;
            }
            else
            {
                pending += wheel;
                pendingCentre = pointerPosition;
            }
        }
        if (!Active && pending != 0 && !pointerHeld)
        {
            centre = pendingCentre;
            half = StartDistance / 2;
            toHalf = Math.Clamp(StartDistance + (pending * DistancePerNotch), MinimumDistance, MaximumDistance) / 2;
            pending = 0;
            step = 0;
        }
        if (!Active) return false;
        Emit(frame, deltaTime);
        frame.WheelGesture = true;
        return true;
    }

    private void Emit(InputFrame frame, float dt)
    {
        TouchPhase phase;
        var previous = half;
        if (step == 0)
        {
            phase = TouchPhase.Began;
        }
        else if (step <= MoveFrames)
        {
            phase = TouchPhase.Moved;
            half = (StartDistance / 2) + ((toHalf - (StartDistance / 2)) * step / MoveFrames);
        }
        else
        {
            phase = TouchPhase.Ended;
        }
        var d = phase == TouchPhase.Moved ? half - previous : 0;
        frame.Touches.Add(new Touch(0, centre - new Vector2(half, 0), new Vector2(-d, 0), phase, 1, dt));
        frame.Touches.Add(new Touch(1, centre + new Vector2(half, 0), new Vector2(d, 0), phase, 1, dt));
        step = phase == TouchPhase.Ended ? -1 : step + 1;
    }

    private static bool IsOverScrollList(Vector2 point) => EventSystem.Current?.IsOverScrollHandler(point) ?? false;
}
