using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// Turns the enabled root canvases into draw lists, once a frame, for the backend to draw. Canvases
/// come bottom first: world space, camera space, then overlays by sorting order (ties in the order
/// they were enabled); inside a canvas, an object's own graphics come before its children, children
/// in sibling order. The lists are reused from frame to frame: read them before the next build.
/// </summary>
public static class UIRenderer
{
    /// <summary>Sizes and lays out the canvases, then fills <paramref name="canvasesInOrder"/> with one list per root canvas.</summary>
    public static void Build(EngineHost host, List<UIDrawList> canvasesInOrder)
    {
        ArgumentNullException.ThrowIfNull(host);
        ArgumentNullException.ThrowIfNull(canvasesInOrder);
        host.State.UIBuilder.Build(host, canvasesInOrder);
    }

    /// <summary>One host's reused draw lists and drawing context.</summary>
    internal sealed class Builder
    {
        private readonly List<Canvas> roots = [];
        private readonly List<UIDrawList> pool = [];
        private readonly UIDrawContext context = new();

        public void Build(EngineHost host, List<UIDrawList> canvasesInOrder)
        {
            canvasesInOrder.Clear();
            Canvas.ForceUpdateCanvases();
            Canvas.RootsInDrawingOrder(roots);
            for (var i = 0; i < roots.Count; i++)
            {
                if (pool.Count <= i) pool.Add(new UIDrawList());
                var list = pool[i];
                list.Clear();
                BuildCanvas(host, roots[i], list);
                canvasesInOrder.Add(list);
            }
        }

        private void BuildCanvas(EngineHost host, Canvas canvas, UIDrawList list)
        {
            list.Canvas = canvas;
            list.RenderMode = canvas.RenderMode;
            list.SortingOrder = canvas.SortingOrder;
            list.Camera = canvas.RenderMode == RenderMode.ScreenSpaceOverlay ? null : canvas.WorldCamera;
            if (canvas.RenderMode == RenderMode.WorldSpace)
            {
                var size = canvas.RectTransform.Size;
                list.Width = Math.Max(1, (int)MathF.Ceiling(size.X));
                list.Height = Math.Max(1, (int)MathF.Ceiling(size.Y));
            }
            else
            {
                list.Width = host.Screen.Width;
                list.Height = host.Screen.Height;
            }
            context.Begin(list, canvas, host.Screen.Height);
            Walk(canvas.Transform, 1f);
        }

        private void Walk(Transform t, float alpha)
        {
            var so = t.SceneObject;
            if (!so.ActiveInHierarchy) return;
            var comps = so.Components;
            Mask? mask = null;
            Rect? clip = null;
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is CanvasGroup g && g.Enabled && !g.IsDestroyed) alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                else if (comps[i] is Mask mk && mk.IsActiveAndEnabled) { mask = mk; clip = SurfaceBounds(mk.RectTransform, 0); }
                // An input field keeps its sliding text inside the label's resting place.
                else if (comps[i] is InputField f && f.IsActiveAndEnabled && clip == null) clip = FieldClip(f);
            }
            for (var i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic gr || !gr.IsActiveAndEnabled) continue;
                if (mask != null && !mask.ShowMaskGraphic) continue;
                gr.Populate(context, alpha);
            }
            if (clip is { } c) context.PushClip(c);
            for (var i = 0; i < t.ChildCount; i++) Walk(t.GetChild(i), alpha);
            if (clip != null) context.PopClip();
        }

        private Rect FieldClip(InputField f)
        {
            var label = f.TextComponent;
            return label == null || label.IsDestroyed
                ? SurfaceBounds(f.RectTransform, 0)
                : SurfaceBounds(label.RectTransform, f.HorizontalScroll);
        }

        // Bounds of a rectangle moved right by a local shift (an input field's label before it slid).
        private Rect SurfaceBounds(RectTransform rt, float shift)
        {
            var m = rt.LocalToWorldMatrix;
            var r = rt.Rect;
            r = new Rect(r.X + shift, r.Y, r.Width, r.Height);
            var a = context.MapPoint(m, new Vector2(r.XMin, r.YMin));
            var b = context.MapPoint(m, new Vector2(r.XMin, r.YMax));
            var c = context.MapPoint(m, new Vector2(r.XMax, r.YMax));
            var d = context.MapPoint(m, new Vector2(r.XMax, r.YMin));
            var min = Vector2.Min(Vector2.Min(a, b), Vector2.Min(c, d));
            var max = Vector2.Max(Vector2.Max(a, b), Vector2.Max(c, d));
            return Rect.MinMax(min.X, min.Y, max.X, max.Y);
        }
    }
}
