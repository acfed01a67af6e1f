using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// A view that scrolls its <see cref="Content"/> inside its <see cref="Viewport"/> by dragging
/// (with inertia after release) and by the mouse wheel. The content is kept covering the viewport
/// (no elastic overshoot); put a <see cref="Mask"/> on the viewport to clip it.
/// </summary>
public class ScrollRect : Behaviour, IBeginDragHandler, IDragHandler, IEndDragHandler, IScrollHandler
{
    private readonly Vector3[] corners = new Vector3[4];
    private Vector2 dragStartContent;
    private Vector2 dragStartPointer;
    private Vector2 previousPosition;
    private Vector2 lastNormalized = new(float.NaN, float.NaN);
    private bool dragging;

    public RectTransform? Content { get; set; }

    /// <summary>The visible window; the scroll view's own rectangle when not set.</summary>
    public RectTransform? Viewport { get; set; }

    public bool Horizontal { get; set; } = true;

    public bool Vertical { get; set; } = true;

    public bool Inertia { get; set; } = true;

    /// <summary>Share of the velocity left after one second of gliding.</summary>
    public float DecelerationRate { get; set; } = 0.135f;

    /// <summary>Canvas units per wheel step.</summary>
    public float ScrollSensitivity { get; set; } = 60f;

    public Vector2 Velocity { get; set; }

    public UIEvent<Vector2> OnValueChanged { get; } = new();

    public RectTransform ViewRect => Viewport ?? (RectTransform)Transform;

    internal override void OnAttached()
    {
        base.OnAttached();
        UIComponents.EnsureRect(SceneObject);
    }

    /// <summary>0 shows the left/bottom end of the content, 1 the right/top end, per axis.</summary>
    public Vector2 NormalizedPosition
    {
        get
        {
            if (Content == null) return Vector2.Zero;
            var (cmin, cmax) = ContentBounds();
            var v = ViewRect.Rect;
            var x = cmax.X - cmin.X - v.Width;
            var y = cmax.Y - cmin.Y - v.Height;
            return new Vector2(x <= 0 ? 0 : (v.XMin - cmin.X) / x, y <= 0 ? 1 : (v.YMin - cmin.Y) / y);
        }
        set
        {
            if (Content == null) return;
            var (cmin, cmax) = ContentBounds();
            var v = ViewRect.Rect;
            var x = cmax.X - cmin.X - v.Width;
            var y = cmax.Y - cmin.Y - v.Height;
            var shift = Vector2.Zero;
            if (x > 0) shift.X = (v.XMin - (Math.Clamp(value.X, 0, 1) * x)) - cmin.X;
            if (y > 0) shift.Y = (v.YMin - (Math.Clamp(value.Y, 0, 1) * y)) - cmin.Y;
            Move(shift);
        }
    }

    public float VerticalNormalizedPosition
    {
        get => NormalizedPosition.Y;
        set => NormalizedPosition = NormalizedPosition with { Y = value };
    }

    public float HorizontalNormalizedPosition
    {
        get => NormalizedPosition.X;
        set => NormalizedPosition = NormalizedPosition with { X = value };
    }

    // The content's corners in the viewport's local space.
    private (Vector2 Min, Vector2 Max) ContentBounds()
    {
        Content!.GetWorldCorners(corners);
        var view = ViewRect;
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in corners)
        {
            var l = view.InverseTransformPoint(c);
            min = Vector2.Min(min, new Vector2(l.X, l.Y));
            max = Vector2.Max(max, new Vector2(l.X, l.Y));
        }
        return (min, max);
    }

    // A shift in viewport units applied to the content's anchored position.
    private void Move(Vector2 viewShift)
    {
        if (Content == null || viewShift == Vector2.Zero) return;
        var view = ViewRect;
        var a = view.TransformPoint(Vector3.Zero);
        var b = view.TransformPoint(new Vector3(viewShift, 0));
        var parent = Content.Parent;
        var delta = parent == null ? b - a : parent.InverseTransformPoint(b) - parent.InverseTransformPoint(a);
        Content.AnchoredPosition += new Vector2(delta.X, delta.Y);
    }

    /// <summary>How far the content must move (viewport units) to cover the viewport again.</summary>
    private Vector2 ClampOffset()
    {
        var (cmin, cmax) = ContentBounds();
        var v = ViewRect.Rect;
        var d = Vector2.Zero;
        if (cmax.X - cmin.X <= v.Width) d.X = v.XMin - cmin.X;
        else if (cmin.X > v.XMin) d.X = v.XMin - cmin.X;
        else if (cmax.X < v.XMax) d.X = v.XMax - cmax.X;
        // Content shorter than the view sits at the top.
        if (cmax.Y - cmin.Y <= v.Height) d.Y = v.YMax - cmax.Y;
        else if (cmax.Y < v.YMax) d.Y = v.YMax - cmax.Y;
        else if (cmin.Y > v.YMin) d.Y = v.YMin - cmin.Y;
        return d;
    }

    private Vector2 ViewPoint(Vector2 screen) => ViewRect.ScreenPointToLocal(screen, out var l) ? l : Vector2.Zero;

    public void OnBeginDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Content == null || !IsActiveAndEnabled) return;
        dragging = true;
        Velocity = Vector2.Zero;
        // From the press, not from where the threshold was crossed, so the content stays under the finger.
        dragStartPointer = ViewPoint(eventData.PressPosition);
        dragStartContent = ContentOrigin();
    }

    private Vector2 ContentOrigin()
    {
        var (cmin, _) = ContentBounds();
        return cmin;
    }

    public void OnDrag(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (!dragging || Content == null) return;
        var delta = ViewPoint(eventData.Position) - dragStartPointer;
        if (!Horizontal) delta.X = 0;
        if (!Vertical) delta.Y = 0;
        var target = dragStartContent + delta;
        Move(target - ContentOrigin());
        Move(Masked(ClampOffset()));
    }

    public void OnEndDrag(PointerEventData eventData) => dragging = false;

    public void OnScroll(PointerEventData eventData)
    {
        ArgumentNullException.ThrowIfNull(eventData);
        if (Content == null || !IsActiveAndEnabled) return;
        // Wheel away from the user shows what is above: the content moves down.
        var step = -eventData.ScrollDelta * ScrollSensitivity;
        var shift = Vertical ? new Vector2(0, step) : new Vector2(-step, 0);
        Move(shift);
        Move(Masked(ClampOffset()));
    }

    private Vector2 Masked(Vector2 d) => new(Horizontal ? d.X : 0, Vertical ? d.Y : 0);

    protected override void LateUpdate()
    {
        if (Content == null) return;
        var dt = Time.UnscaledDeltaTime;
        var pos = ContentOrigin();
        if (dragging)
        {
            if (dt > 0) Velocity = Vector2.Lerp(Velocity, (pos - previousPosition) / dt, Math.Min(1f, dt * 10f));
        }
        else if (Inertia && Velocity != Vector2.Zero && dt > 0)
        {
            Velocity *= MathF.Pow(DecelerationRate, dt);
            if (Velocity.Length() < 1f) Velocity = Vector2.Zero;
            Move(Masked(Velocity * dt));
            var clamp = Masked(ClampOffset());
            if (clamp != Vector2.Zero)
            {
                Move(clamp);
                Velocity = new Vector2(clamp.X != 0 ? 0 : Velocity.X, clamp.Y != 0 ? 0 : Velocity.Y);
            }
        }
        else if (!Inertia)
        {
            Velocity = Vector2.Zero;
        }
        previousPosition = ContentOrigin();
        var n = NormalizedPosition;
        if (n != lastNormalized)
        {
            var first = float.IsNaN(lastNormalized.X);
            lastNormalized = n;
            if (!first) OnValueChanged.Invoke(n);
        }
    }
}
