using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// The state of one pointer (finger) as the event system tracks it, handed to the handlers.
/// Positions are screen pixels from the top-left corner, Y down.
/// </summary>
public sealed class PointerEventData
{
    internal readonly List<SceneObject> Hovered = new(8);

    public PointerEventData(int pointerId) => PointerId = pointerId;

    public int PointerId { get; }

    public Vector2 Position { get; internal set; }

    public Vector2 Delta { get; internal set; }

    public Vector2 PressPosition { get; internal set; }

    /// <summary>Wheel movement this frame (positive away from the user), for scroll handlers.</summary>
    public float ScrollDelta { get; internal set; }

    /// <summary>The object that took the press (its down or click handler), or null.</summary>
    public SceneObject? PointerPress { get; internal set; }

    /// <summary>The topmost object hit when the press began, handler or not.</summary>
    public SceneObject? RawPointerPress { get; internal set; }

    /// <summary>The object that receives the drag of this press, or null.</summary>
    public SceneObject? PointerDrag { get; internal set; }

    /// <summary>The topmost object under the pointer now, or null.</summary>
    public SceneObject? PointerEnter { get; internal set; }

    public RaycastResult PointerCurrentRaycast { get; internal set; }

    public RaycastResult PointerPressRaycast { get; internal set; }

    public bool EligibleForClick { get; internal set; }

    public bool Dragging { get; internal set; }

    public bool IsPressed { get; internal set; }

    /// <summary>Presses in quick succession on the same object: 1, 2, ...</summary>
    public int ClickCount { get; internal set; }

    public float ClickTime { get; internal set; }

    public bool IsPointerMoving => Delta.LengthSquared() > 0;
}
