/*
 * Reads and changes the geometry of rectangle transforms, with places given as fractions of a
 * rectangle: (0, 0) is its lower-left corner and (1, 1) its upper-right. A text anchor is first
 * turned into such a fraction, and the overloads taking a preset pass it on to those taking a
 * point. The edge, corner and centre queries read the local rectangle and convert to world space
 * only on request. The preset methods combine the setters in a fixed order: anchors, then pivot,
 * then position.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.App;

/// <summary>Rectangle-transform arithmetic for screen templates: anchor presets, pivots that keep the place, edges and corners.</summary>
[System.Diagnostics.CodeAnalysis.SuppressMessage("Naming", "CA1708", Justification = "Templates and contents use both names: the constant center and the operation Center.")]
public static class RectTransformUtils
{
    public const float upper = 1;
    public const float middle = 0.5f;
    public const float lower = 0;
    public const float right = 1;
    public const float center = 0.5f;
    public const float left = 0;

    /// <summary>The point of the unit square an anchor preset names (x from the left, y from the bottom).</summary>
    public static Vector2 ToViewportCoords(TextAnchor textAnchor) => textAnchor switch
    {
        TextAnchor.UpperLeft => new Vector2(left, upper),
        TextAnchor.UpperCenter => new Vector2(center, upper),
        TextAnchor.UpperRight => new Vector2(right, upper),
        TextAnchor.MiddleLeft => new Vector2(left, middle),
        TextAnchor.MiddleCenter => new Vector2(center, middle),
        TextAnchor.MiddleRight => new Vector2(right, middle),
        TextAnchor.LowerLeft => new Vector2(left, lower),
        TextAnchor.LowerCenter => new Vector2(center, lower),
        TextAnchor.LowerRight => new Vector2(right, lower),
        _ => throw new ArgumentOutOfRangeException(nameof(textAnchor), textAnchor, "Didn't account for " + textAnchor),
    };

    /// <summary>Moves the pivot and the local position together, so that the rectangle stays where it was.</summary>
    public static void SetPivot(RectTransform rect, Vector2 pivot)
    {
        ArgumentNullException.ThrowIfNull(rect);
        var size = rect.Rect.Size;
        // The position moves by size times the change of pivot. With a width of 100 and the pivot
        // going from x 0 to 0.5, the shift is 100 * (0 - 0.5) = -50, and subtracting it moves the
        // position 50 to the right, where the new pivot lies on the unmoved rectangle.
        var shift = size * (rect.Pivot - pivot);
        rect.Pivot = pivot;
        rect.LocalPosition -= new Vector3(shift, 0);
    }

    public static void SetPivot(RectTransform rect, TextAnchor preset) => SetPivot(rect, ToViewportCoords(preset));

    /// <summary>Sets both anchors, then gives back the width and height the element had as its size delta.</summary>
    public static void SetAnchors(RectTransform rect, Vector2 min, Vector2 max)
    {
        ArgumentNullException.ThrowIfNull(rect);
        // Read before the anchors change, because the rectangle's size depends on them.
        var size = rect.Rect.Size;
        rect.AnchorMin = min;
        rect.AnchorMax = max;
        rect.SizeDelta = size;
    }

    /// <summary>
    /// With both anchors on one point the size delta is the size itself, so the element keeps its
    /// width and height and no longer stretches with its parent.
    /// </summary>
    public static void AnchorToPoint(RectTransform rect, Vector2 point) => SetAnchors(rect, point, point);

    public static void AnchorAndPivotToPoint(RectTransform rect, Vector2 point)
    {
        // Anchors go first: SetPivot measures the rectangle, which must already have its final
        // size.
        AnchorToPoint(rect, point);
        SetPivot(rect, point);
    }

    /// <summary>
    /// Local results are measured from the pivot: a width of 100 with the pivot at x 0.5 gives a
    /// left edge of -50. For world results the edge's point at local y 0 is transformed and its x
    /// returned.
    /// </summary>
    public static float LeftEdgeX(RectTransform rect, bool inWorldCoordinates = false) => Edge(rect, new Vector2(Local(rect).XMin, 0), inWorldCoordinates).X;

    public static float RightEdgeX(RectTransform rect, bool inWorldCoordinates = false) => Edge(rect, new Vector2(Local(rect).XMax, 0), inWorldCoordinates).X;

    public static float LowerEdgeY(RectTransform rect, bool inWorldCoordinates = false) => Edge(rect, new Vector2(0, Local(rect).YMin), inWorldCoordinates).Y;

    public static float UpperEdgeY(RectTransform rect, bool inWorldCoordinates = false) => Edge(rect, new Vector2(0, Local(rect).YMax), inWorldCoordinates).Y;

    public static Vector2 LowerLeftCorner(RectTransform rect, bool inWorldCoordinates = false) => Edge(rect, new Vector2(Local(rect).XMin, Local(rect).YMin), inWorldCoordinates);

    public static Vector2 LowerRightCorner(RectTransform rect, bool inWorldCoordinates = false) => Edge(rect, new Vector2(Local(rect).XMax, Local(rect).YMin), inWorldCoordinates);

    public static Vector2 UpperRightCorner(RectTransform rect, bool inWorldCoordinates = false) => Edge(rect, new Vector2(Local(rect).XMax, Local(rect).YMax), inWorldCoordinates);

    public static Vector2 UpperLeftCorner(RectTransform rect, bool inWorldCoordinates = false) => Edge(rect, new Vector2(Local(rect).XMin, Local(rect).YMax), inWorldCoordinates);

    public static Vector2 Center(RectTransform rect, bool inWorldCoordinates = false) => Edge(rect, Local(rect).Center, inWorldCoordinates);

    public static float Width(RectTransform rect) => Local(rect).Width;

    public static float Height(RectTransform rect) => Local(rect).Height;

    /// <summary>The point at a fraction of the way across and up the rectangle, from its lower-left corner.</summary>
    public static Vector2 GetPositionOnRect(RectTransform rect, Vector2 anchorPos, bool inWorldCoordinates = false)
    {
        var r = Local(rect);
        // The fraction is not clamped, so values outside 0 to 1 give points outside the rectangle.
        // With XMin -50 and a width of 200, a fraction of 0.25 gives -50 + 50 = 0.
        return Edge(rect, new Vector2(r.XMin + (anchorPos.X * r.Width), r.YMin + (anchorPos.Y * r.Height)), inWorldCoordinates);
    }

    /// <summary>Places the element so that its own point at <paramref name="anchorPos"/> lies on the parent's point there.</summary>
    public static void PositionRelativeToParent(RectTransform rect, Vector2 anchorPos)
    {
        ArgumentNullException.ThrowIfNull(rect);
        // A plain transform as parent is refused just like a missing one, since it has no
        // rectangle to measure.
        if (rect.Parent is not RectTransform parent)
            throw new InvalidOperationException($"{rect.Name} needs to have a parent to be positioned relative to it.");
        var onParent = GetPositionOnRect(parent, anchorPos, inWorldCoordinates: true);
        var own = Local(rect);
        // Setting the position places the pivot, so the distance from the pivot to the element's
        // own anchor point is taken off. For a 100 by 40 element with a centred pivot and the
        // fraction (1, 1), that distance is (50, 20): a parent corner at (400, 300) puts the pivot
        // at (350, 280).
        var p = onParent - new Vector2(own.Width * (anchorPos.X - rect.Pivot.X), own.Height * (anchorPos.Y - rect.Pivot.Y));
        // The world z is set to 0, whatever it was before.
        rect.Position = new Vector3(p, 0);
    }

    public static void PositionRelativeToParent(RectTransform rect, TextAnchor preset) => PositionRelativeToParent(rect, ToViewportCoords(preset));

    public static void ApplyAnchorPreset(RectTransform rect, TextAnchor preset, bool alsoSetPivot = false, bool alsoSetPosition = false)
    {
        var p = ToViewportCoords(preset);
        AnchorToPoint(rect, p);
        if (alsoSetPivot) SetPivot(rect, p);
        // Comes last because it uses the size and pivot left by the steps above. If the pivot was
        // set to the same point, the offset is zero and the pivot lands exactly on the parent's
        // point.
        if (alsoSetPosition) PositionRelativeToParent(rect, p);
    }

    /// <summary>The preset for the element and then, depth first, for every rectangle below it.</summary>
    public static void ApplyAnchorPresetRecursively(RectTransform rect, TextAnchor preset, bool alsoSetPivot = false, bool alsoSetPosition = false)
    {
        ArgumentNullException.ThrowIfNull(rect);
        // The parent is handled before its children, so that they are placed against its final
        // rectangle. With alsoSetPosition the topmost element needs a rectangle as parent too, or
        // this throws.
        ApplyAnchorPreset(rect, preset, alsoSetPivot, alsoSetPosition);
        // A child without a rectangle is skipped together with everything below it.
        for (var i = 0; i < rect.ChildCount; i++)
            if (rect.GetChild(i) is RectTransform child) ApplyAnchorPresetRecursively(child, preset, alsoSetPivot, alsoSetPosition);
    }

    private static Rect Local(RectTransform rect)
    {
        // The null check for the edge, corner, centre and size queries: they call this before
        // Edge, which does no check of its own.
        ArgumentNullException.ThrowIfNull(rect);
        return rect.Rect;
    }

    private static Vector2 Edge(RectTransform rect, Vector2 local, bool inWorld)
    {
        if (!inWorld) return local;
        var w = rect.TransformPoint(new Vector3(local, 0));
        return new Vector2(w.X, w.Y);
    }
}
