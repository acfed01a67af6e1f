using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// Something a canvas draws: a colour, and whether the event system's ray casts can hit it. The
/// drawn colour is <see cref="Color"/> times the tint of a control that owns it (hover, press,
/// disabled) times the alpha of the canvas groups above it.
/// </summary>
public abstract class Graphic : Behaviour
{
    private static readonly Vector2[] OutlineDirections = [new(1, 1), new(-1, 1), new(1, -1), new(-1, -1)];

    protected Graphic()
        : this(Color.White)
    {
    }

    protected Graphic(Color initialColor) => Color = initialColor;

    public Color Color { get; set; }

    /// <summary>Whether ray casts hit this graphic (and so whether it receives pointer events).</summary>
    public bool RaycastTarget { get; set; } = true;

    /// <summary>The tint a control set last (white when none).</summary>
    public Color TintColor { get; internal set; } = Color.White;

    public RectTransform RectTransform => (RectTransform)Transform;

    /// <summary>The canvas this graphic is drawn on.</summary>
    public Canvas? Canvas => RectTransform.RootCanvas;

    internal override void OnAttached()
    {
        base.OnAttached();
        UIComponents.EnsureRect(SceneObject);
    }

    /// <summary>Whether a point of this graphic's local space counts as a hit.</summary>
    public virtual bool Raycast(Vector2 localPoint) => RectTransform.InsideRect(RectTransform.Rect, localPoint);

    /// <summary>Sets the control tint (engine controls call this; scripts set <see cref="Color"/>).</summary>
    public void SetTint(Color tint) => TintColor = tint;

    internal void Populate(UIDrawContext ctx, float alpha)
    {
        var c = Color * TintColor;
        c = c with { A = c.A * alpha };
        var outline = GetComponent<Outline>();
        if (outline != null && outline.Enabled)
        {
            var oc = outline.EffectColor;
            oc = oc with { A = oc.A * (outline.UseGraphicAlpha ? c.A : alpha) };
            if (oc.A > 0)
            {
                var d = outline.EffectDistance;
                foreach (var dir in OutlineDirections) OnPopulate(ctx, oc, dir * d);
            }
        }
        if (c.A > 0) OnPopulate(ctx, c, Vector2.Zero);
    }

    /// <summary>Writes this graphic's commands, shifted by a local offset (used by effects).</summary>
    internal virtual void OnPopulate(UIDrawContext ctx, Color color, Vector2 offset)
    {
    }

    /// <summary>The preferred size for layout groups and fitters; negative when it has none.</summary>
    public virtual float PreferredWidth => -1;

    public virtual float PreferredHeight => -1;
}
