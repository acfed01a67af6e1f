/*
 * Resizes its rectangle to a width-to-height ratio when Apply runs, deriving one side from the
 * other or both from the parent. OnAttached calls EnsureRect beforehand because Apply casts the
 * transform to RectTransform.
 */
using System.Numerics;

namespace CardSight.Engine;

/// <summary>Keeps its rectangle at <see cref="AspectRatio"/> (width ÷ height).</summary>
public class AspectRatioFitter : Behaviour
{
    public AspectMode AspectMode { get; set; } = AspectMode.None;

    public float AspectRatio { get; set; } = 1f;

    internal override void OnAttached()
    {
        base.OnAttached();
        UIComponents.EnsureRect(SceneObject);
    }

    internal void Apply()
    {
        var rt = (RectTransform)Transform;
        var ratio = AspectRatio > 0 ? AspectRatio : 1f;
        switch (AspectMode)
        {
            case AspectMode.WidthControlsHeight:
                rt.SetSizeWithCurrentAnchors(1, rt.Size.X / ratio);
                break;
            case AspectMode.HeightControlsWidth:
                rt.SetSizeWithCurrentAnchors(0, rt.Size.Y * ratio);
                break;
            case AspectMode.FitInParent:
            case AspectMode.EnvelopeParent:
                if (rt.Parent is not RectTransform parent) return;
                var ps = parent.Size;
                if (ps.X <= 0 || ps.Y <= 0) return;
                // A parent wider than the ratio limits the height when fitting and the width when
                // enveloping: in a 200 × 100 parent at ratio 1, fitting gives 100 × 100 and
                // enveloping 200 × 200.
                var wide = ps.X / ps.Y > ratio;
                var byHeight = AspectMode == AspectMode.FitInParent ? wide : !wide;
                var size = byHeight ? new Vector2(ps.Y * ratio, ps.Y) : new Vector2(ps.X, ps.X / ratio);
                rt.AnchorMin = Vector2.Zero;
                rt.AnchorMax = Vector2.One;
                rt.AnchoredPosition = Vector2.Zero;
                // With the anchors stretched over the parent, SizeDelta holds the difference from
                // the parent's size.
                rt.SizeDelta = size - ps;
                break;
        }
    }
}
