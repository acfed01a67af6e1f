/*
 * Converts element geometry to surface pixels and keeps the clip stack while one canvas is turned
 * into draw commands. Begin must run first for each canvas: it stores the target list and the
 * mapping that ToSurface applies. MapRect, MapPoint and VerticalScale all go through ToSurface, so
 * they follow the canvas's render mode. PushClip and PopClip change the stack and append matching
 * commands to the same list.
 */
using System.Numerics;

namespace CardSight.Engine;

/// <summary>The surface mapping and the list a graphic writes into while a canvas is built.</summary>
internal sealed class UIDrawContext
{
    private readonly List<Rect> clips = new(8);
    private Matrix4x4 worldToCanvas;
    private Rect canvasRect;
    private bool worldSpace;
    private float screenHeight;

    public UIDrawList List { get; private set; } = null!;

    /// <summary>
    /// Drops clips left from the previous canvas and caches the canvas's rectangle and inverse
    /// matrix, so later changes to its transform are not seen until the next call.
    /// </summary>
    public void Begin(UIDrawList list, Canvas canvas, float screenHeightPixels)
    {
        List = list;
        clips.Clear();
        screenHeight = screenHeightPixels;
        worldSpace = canvas.RenderMode == RenderMode.WorldSpace;
        var rt = canvas.RectTransform;
        canvasRect = rt.Rect;
        worldToCanvas = rt.WorldToLocalMatrix;
        if (worldSpace)
        {
            // Surface (x, y) = canvas-local (xMin + x, yMax - y).
            var flip = new Matrix4x4(1, 0, 0, 0, 0, -1, 0, 0, 0, 0, 1, 0, canvasRect.XMin, canvasRect.YMax, 0, 1);
            // Vectors multiply from the left here, so the flip from surface to canvas-local
            // applies first and the canvas's own placement second.
            list.SurfaceToWorld = flip * rt.LocalToWorldMatrix;
        }
    }

    public Vector2 ToSurface(Vector3 world)
    {
        // Screen-space world units are already pixels, so only Y turns over: at height 1080, world
        // Y 1000 becomes surface Y 80.
        if (!worldSpace) return new Vector2(world.X, screenHeight - world.Y);
        var l = Vector3.Transform(world, worldToCanvas);
        return new Vector2(l.X - canvasRect.XMin, canvasRect.YMax - l.Y);
    }

    /// <summary>Maps a local rectangle (Y up) of an element to a surface rectangle with its rotation.</summary>
    public void MapRect(in Matrix4x4 localToWorld, Rect local, out Rect surface, out float rotation)
    {
        // Local Y grows upwards, so the top corners take YMax.
        var tl = ToSurface(Vector3.Transform(new Vector3(local.XMin, local.YMax, 0), localToWorld));
        var tr = ToSurface(Vector3.Transform(new Vector3(local.XMax, local.YMax, 0), localToWorld));
        var bl = ToSurface(Vector3.Transform(new Vector3(local.XMin, local.YMin, 0), localToWorld));
        // Distances between mapped corners include the element's scale and are unaffected by its
        // rotation.
        var w = Vector2.Distance(tl, tr);
        var h = Vector2.Distance(tl, bl);
        // With surface Y pointing down, a positive angle is clockwise: a top edge running straight
        // down gives 90.
        rotation = MathF.Atan2(tr.Y - tl.Y, tr.X - tl.X) * 180f / MathF.PI;
        // Rounding noise in the matrices would otherwise make upright elements count as rotated.
        if (MathF.Abs(rotation) < 1e-3f) rotation = 0f;
        surface = new Rect(tl.X, tl.Y, w, h);
    }

    public Vector2 MapPoint(in Matrix4x4 localToWorld, Vector2 local) =>
        ToSurface(Vector3.Transform(new Vector3(local, 0), localToWorld));

    /// <summary>Surface pixels per local unit along the element's vertical axis.</summary>
    public float VerticalScale(in Matrix4x4 localToWorld)
    {
        // Subtracting two mapped points cancels the translation, leaving the length of one local
        // unit.
        var a = MapPoint(localToWorld, Vector2.Zero);
        var b = MapPoint(localToWorld, Vector2.UnitY);
        return Vector2.Distance(a, b);
    }

    public Rect CurrentClip => clips.Count > 0 ? clips[^1] : new Rect(float.NegativeInfinity, float.NegativeInfinity, float.PositiveInfinity, float.PositiveInfinity);

    public bool Clipped => clips.Count > 0;

    /// <summary>
    /// Stores the intersection with the enclosing clip, so a nested clip can only shrink the area
    /// and the top entry alone is the effective clip.
    /// </summary>
    public void PushClip(Rect surfaceRect)
    {
        if (clips.Count > 0) surfaceRect = Intersect(clips[^1], surfaceRect);
        clips.Add(surfaceRect);
        List.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.PushClip, Rect = surfaceRect, Color = Color.White });
    }

    /// <summary>
    /// Needs an earlier PushClip; on an empty stack RemoveAt throws before a command is added.
    /// </summary>
    public void PopClip()
    {
        clips.RemoveAt(clips.Count - 1);
        List.Commands.Add(new UIDrawCommand { Kind = UIDrawKind.PopClip, Color = Color.White });
    }

    public static Rect Intersect(Rect a, Rect b)
    {
        var x0 = MathF.Max(a.XMin, b.XMin);
        var y0 = MathF.Max(a.YMin, b.YMin);
        var x1 = MathF.Min(a.XMax, b.XMax);
        var y1 = MathF.Min(a.YMax, b.YMax);
        // Disjoint inputs collapse to zero size instead of a negative one: spans 0–10 and 20–30
        // give 20–20.
        return Rect.MinMax(x0, y0, MathF.Max(x0, x1), MathF.Max(y0, y1));
    }
}
