using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// The placement of a UI element as a rectangle relative to its parent's rectangle.
/// <para>
/// Two coordinate systems meet here. The rectangle's own (local) space is the usual anchor model,
/// Y up: anchor (0, 0) is the parent's bottom-left corner, (1, 1) its top-right, a positive
/// anchored y moves the element up, <see cref="OffsetMin"/> is the (left, bottom) and
/// <see cref="OffsetMax"/> the (right, top) distance from the anchors, and <see cref="Rect"/> is
/// given around the pivot. Screen coordinates, as everywhere else in the engine (input, the event
/// system, the draw lists, scripts), are pixels from the top-left corner with Y down;
/// <see cref="ScreenPointToLocal"/>, <see cref="LocalToScreenPoint"/> and <see cref="GetScreenRect"/>
/// convert between the two. Under a screen-space canvas, world space is screen pixels with Y up and
/// the origin at the bottom-left corner.
/// </para>
/// </summary>
public class RectTransform : Transform
{
    private Vector2 anchorMin = new(0.5f, 0.5f);
    private Vector2 anchorMax = new(0.5f, 0.5f);
    private Vector2 pivot = new(0.5f, 0.5f);
    private Vector2 sizeDelta = new(100f, 100f);

    // The anchor reference point the current local position was placed against; keeping it lets a
    // parent resize move the element while its anchored position stays what the layout said.
    private Vector2 appliedRef;
    private Vector2 localAtSync;

    /// <summary>Bumped whenever the rectangle's size, pivot or anchors change (layout and text caches use it).</summary>
    public int RectVersion { get; private set; }

    public Vector2 AnchorMin
    {
        get => anchorMin;
        set { if (anchorMin == value) return; anchorMin = value; Reanchor(); }
    }

    public Vector2 AnchorMax
    {
        get => anchorMax;
        set { if (anchorMax == value) return; anchorMax = value; Reanchor(); }
    }

    public Vector2 Pivot
    {
        get => pivot;
        set { if (pivot == value) return; pivot = value; Reanchor(); }
    }

    /// <summary>The size beyond the anchors' span: the full size for point anchors, the inset (negative) for stretched ones.</summary>
    public Vector2 SizeDelta
    {
        get => sizeDelta;
        set { if (sizeDelta == value) return; sizeDelta = value; RectChanged(); }
    }

    /// <summary>The pivot's position relative to the anchor reference point.</summary>
    public Vector2 AnchoredPosition
    {
        get
        {
            var lp = LocalPosition;
            return new Vector2(lp.X, lp.Y) - appliedRef;
        }
        set
        {
            var lp = LocalPosition;
            SetLocal(new Vector3(appliedRef + value, lp.Z));
        }
    }

    public Vector3 AnchoredPosition3D
    {
        get => new(AnchoredPosition, LocalPosition.Z);
        set => SetLocal(new Vector3(appliedRef.X + value.X, appliedRef.Y + value.Y, value.Z));
    }

    /// <summary>Lower-left corner relative to the lower-left anchor.</summary>
    public Vector2 OffsetMin
    {
        get => AnchoredPosition - (sizeDelta * pivot);
        set
        {
            var offset = value - OffsetMin;
            var ap = AnchoredPosition;
            sizeDelta -= offset;
            SetLocal(new Vector3(appliedRef + ap + (offset * (Vector2.One - pivot)), LocalPosition.Z));
            RectChanged();
        }
    }

    /// <summary>Upper-right corner relative to the upper-right anchor.</summary>
    public Vector2 OffsetMax
    {
        get => AnchoredPosition + (sizeDelta * (Vector2.One - pivot));
        set
        {
            var offset = value - OffsetMax;
            var ap = AnchoredPosition;
            sizeDelta += offset;
            SetLocal(new Vector3(appliedRef + ap + (offset * pivot), LocalPosition.Z));
            RectChanged();
        }
    }

    /// <summary>The rectangle in local space: its minimum corner relative to the pivot, and its size.</summary>
    public Rect Rect
    {
        get
        {
            var size = Size;
            return new Rect(-pivot.X * size.X, -pivot.Y * size.Y, size.X, size.Y);
        }
    }

    /// <summary>The width and height of <see cref="Rect"/>.</summary>
    public Vector2 Size => (ParentRect().Size * (anchorMax - anchorMin)) + sizeDelta;

    /// <summary>Sets the size along one axis, keeping the anchors (layout groups and fitters use it).</summary>
    public void SetSizeWithCurrentAnchors(int axis, float size)
    {
        var parentSize = ParentRect().Size;
        var d = sizeDelta;
        if (axis == 0) d.X = size - (parentSize.X * (anchorMax.X - anchorMin.X));
        else d.Y = size - (parentSize.Y * (anchorMax.Y - anchorMin.Y));
        SizeDelta = d;
    }

    /// <summary>
    /// Places the element at a distance from one edge of the parent with a size, as layout groups do:
    /// the anchors move to that edge. Edge 0 left, 1 right, 2 top, 3 bottom.
    /// </summary>
    public void SetInsetAndSizeFromParentEdge(int edge, float inset, float size)
    {
        var axis = edge is 0 or 1 ? 0 : 1;
        var end = edge is 1 or 2;
        var anchor = end ? 1f : 0f;
        if (axis == 0)
        {
            anchorMin.X = anchor;
            anchorMax.X = anchor;
        }
        else
        {
            anchorMin.Y = anchor;
            anchorMax.Y = anchor;
        }
        var d = sizeDelta;
        if (axis == 0) d.X = size; else d.Y = size;
        sizeDelta = d;
        Reanchor();
        var ap = AnchoredPosition;
        var p = axis == 0 ? pivot.X : pivot.Y;
        var v = end ? -inset - (size * (1 - p)) : inset + (size * p);
        if (axis == 0) ap.X = v; else ap.Y = v;
        AnchoredPosition = ap;
    }

    /// <summary>The four corners in world space: bottom-left, top-left, top-right, bottom-right.</summary>
    public void GetWorldCorners(Vector3[] corners)
    {
        ArgumentNullException.ThrowIfNull(corners);
        if (corners.Length < 4) throw new ArgumentException("four corners are needed", nameof(corners));
        var r = Rect;
        var m = LocalToWorldMatrix;
        corners[0] = Vector3.Transform(new Vector3(r.XMin, r.YMin, 0), m);
        corners[1] = Vector3.Transform(new Vector3(r.XMin, r.YMax, 0), m);
        corners[2] = Vector3.Transform(new Vector3(r.XMax, r.YMax, 0), m);
        corners[3] = Vector3.Transform(new Vector3(r.XMax, r.YMin, 0), m);
    }

    /// <summary>The canvas this element is drawn on (the outermost one above it), or null.</summary>
    public Canvas? RootCanvas
    {
        get
        {
            Canvas? found = null;
            for (Transform? t = this; t != null; t = t.Parent)
            {
                var c = t.SceneObject.GetComponent<Canvas>();
                if (c != null) found = c;
            }
            return found;
        }
    }

    /// <summary>A local point of this rectangle in screen pixels (top-left origin, Y down).</summary>
    public Vector2 LocalToScreenPoint(Vector2 local)
    {
        var world = TransformPoint(new Vector3(local, 0));
        return UIProjection.WorldToScreen(RootCanvas, world);
    }

    /// <summary>
    /// The local point of this rectangle under a screen point (pixels, top-left origin, Y down);
    /// false when the screen point's ray misses the rectangle's plane.
    /// </summary>
    public bool ScreenPointToLocal(Vector2 screen, out Vector2 local)
    {
        if (!UIProjection.ScreenToWorldOnPlane(RootCanvas, screen, this, out var world))
        {
            local = default;
            return false;
        }
        return WorldToLocalOnPlane(world, out local);
    }

    // Solved in the rectangle's own plane, so a zero depth scale (a flat scale animation) still
    // inverts; a rectangle collapsed to a line or a point has no local point.
    private bool WorldToLocalOnPlane(Vector3 world, out Vector2 local)
    {
        var m = LocalToWorldMatrix;
        var x = new Vector3(m.M11, m.M12, m.M13);
        var y = new Vector3(m.M21, m.M22, m.M23);
        var d = world - m.Translation;
        float a = Vector3.Dot(x, x), b = Vector3.Dot(x, y), c = Vector3.Dot(y, y);
        var det = (a * c) - (b * b);
        if (MathF.Abs(det) < 1e-12f)
        {
            local = default;
            return false;
        }
        var xd = Vector3.Dot(x, d);
        var yd = Vector3.Dot(y, d);
        local = new Vector2(((c * xd) - (b * yd)) / det, ((a * yd) - (b * xd)) / det);
        return true;
    }

    /// <summary>True when the screen point lies inside the rectangle.</summary>
    public bool ContainsScreenPoint(Vector2 screen) =>
        ScreenPointToLocal(screen, out var local) && InsideRect(Rect, local);

    internal static bool InsideRect(Rect r, Vector2 p) => p.X >= r.XMin && p.X <= r.XMax && p.Y >= r.YMin && p.Y <= r.YMax;

    /// <summary>The axis-aligned bounds of the rectangle on the screen (pixels, top-left origin, Y down).</summary>
    public Rect GetScreenRect()
    {
        var r = Rect;
        var a = LocalToScreenPoint(new Vector2(r.XMin, r.YMin));
        var b = LocalToScreenPoint(new Vector2(r.XMin, r.YMax));
        var c = LocalToScreenPoint(new Vector2(r.XMax, r.YMax));
        var d = LocalToScreenPoint(new Vector2(r.XMax, r.YMin));
        var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
        var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
        return Rect.MinMax(min.X, min.Y, max.X, max.Y);
    }

    /// <summary>Moves the pivot without moving the rectangle.</summary>
    public void SetPivotKeepingPlace(Vector2 newPivot)
    {
        var size = Size;
        var delta = (newPivot - pivot) * size;
        pivot = newPivot;
        var lp = LocalPosition;
        var ap = new Vector2(lp.X, lp.Y) - appliedRef;
        var r = ComputeRef();
        appliedRef = r;
        SetLocal(new Vector3(r + ap + RotateScale(delta), lp.Z));
        RectChanged();
    }

    private Vector2 RotateScale(Vector2 d)
    {
        var v = Vector3.Transform(new Vector3(d * new Vector2(LocalScale.X, LocalScale.Y), 0), LocalRotation);
        return new Vector2(v.X, v.Y);
    }

    private Rect ParentRect() => Parent is RectTransform p ? p.Rect : default;

    private Vector2 ComputeRef()
    {
        var pr = ParentRect();
        var t = Vector2.Lerp(anchorMin, anchorMax, pivot);
        return new Vector2(pr.XMin + (t.X * pr.Width), pr.YMin + (t.Y * pr.Height));
    }

    private void SetLocal(Vector3 v)
    {
        LocalPosition = v;
        localAtSync = new Vector2(v.X, v.Y);
    }

    // Anchors or pivot changed: keep the anchored position against the new reference point.
    private void Reanchor()
    {
        Resync(keepAnchored: true);
        RectChanged();
    }

    private void Resync(bool keepAnchored)
    {
        var r = ComputeRef();
        if (r == appliedRef) return;
        var lp = LocalPosition;
        if (keepAnchored) SetLocal(new Vector3(new Vector2(lp.X, lp.Y) + (r - appliedRef), lp.Z));
        appliedRef = r;
    }

    private void RectChanged()
    {
        RectVersion++;
        for (var i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child) child.OnParentRectChanged();
    }

    private void OnParentRectChanged()
    {
        Resync(keepAnchored: true);
        RectChanged();
    }

    protected override void OnParentChanged()
    {
        // Re-parented with its local values kept: keep the anchored position too. Re-parented
        // keeping its world place: the local position is right already, only the reference moves.
        var lp = LocalPosition;
        Resync(keepAnchored: new Vector2(lp.X, lp.Y) == localAtSync);
        RectChanged();
    }

    internal override void CopyFrom(Transform other)
    {
        base.CopyFrom(other);
        // The plain transform's local x and y become the anchored position, as for a new element.
        appliedRef = ComputeRef();
        var lp = LocalPosition;
        SetLocal(new Vector3(appliedRef + new Vector2(lp.X, lp.Y), lp.Z));
        // Children that were plain transforms keep their place; rectangle children follow this one.
        for (var i = 0; i < ChildCount; i++)
            if (GetChild(i) is RectTransform child) child.OnParentRectChanged();
    }
}
