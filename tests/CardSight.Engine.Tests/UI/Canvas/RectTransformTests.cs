/*
 * Checks how a RectTransform turns anchors, pivot, size delta and anchored position into a
 * rectangle, a local position, offsets and screen coordinates, and how CanvasScaler picks its
 * scale. The geometry tests make a 400×200 parent with Parent, hang children under it with Child
 * and compare derived values with numbers worked out from the parent's edges. The screen test
 * builds a UiScene instead, because it needs a canvas with a scale factor.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.UI;

public sealed class RectTransformTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so the host exists before the
    /// first SceneObject is created and is disposed before the next case starts.
    /// </summary>
    private readonly EngineHost host = new();

    public void Dispose() => host.Dispose();

    private static RectTransform Parent()
    {
        var p = new SceneObject("parent").AddComponent<RectTransform>();
        // There is no parent above this one, so the size delta is the whole size rather than an
        // addition to an anchor span.
        p.SizeDelta = new Vector2(400, 200);
        return p;
    }

    /// <summary>
    /// Each pair arrives as a float array because attribute arguments cannot be Vector2 values;
    /// element 0 is x and element 1 is y.
    /// </summary>
    private static RectTransform Child(RectTransform parent, float[] aMin, float[] aMax, float[] pivot, float[] size, float[] pos)
    {
        var c = new SceneObject("child").AddComponent<RectTransform>();
        c.SetParent(parent, false);
        c.AnchorMin = new Vector2(aMin[0], aMin[1]);
        c.AnchorMax = new Vector2(aMax[0], aMax[1]);
        c.Pivot = new Vector2(pivot[0], pivot[1]);
        c.SizeDelta = new Vector2(size[0], size[1]);
        // Written last, so no later setter can disturb the position the case asks for.
        c.AnchoredPosition = new Vector2(pos[0], pos[1]);
        return c;
    }

    /// <summary>
    /// Allows an error of 0.001 and names the checked value, since one case makes up to eight such
    /// checks and the message must tell which failed.
    /// </summary>
    private static void Near(float expected, float actual, string what) =>
        Assert.True(MathF.Abs(expected - actual) < 1e-3f, $"{what}: expected {expected}, got {actual}");

    // Parent 400×200 with its pivot in the middle, so its local rectangle is (-200, -100)..(200, 100).
    // Expected: the child's corners in the parent's space (xMin, yMin, xMax, yMax), then offsetMin and offsetMax.
    [Theory]
    [InlineData(new[] { .5f, .5f }, new[] { .5f, .5f }, new[] { .5f, .5f }, new[] { 100f, 50f }, new[] { 0f, 0f }, new[] { -50f, -25f, 50f, 25f }, new[] { -50f, -25f, 50f, 25f })]
    [InlineData(new[] { 0f, 0f }, new[] { 0f, 0f }, new[] { 0f, 0f }, new[] { 100f, 50f }, new[] { 10f, 20f }, new[] { -190f, -80f, -90f, -30f }, new[] { 10f, 20f, 110f, 70f })]
    [InlineData(new[] { 1f, 1f }, new[] { 1f, 1f }, new[] { 1f, 1f }, new[] { 100f, 50f }, new[] { -10f, -20f }, new[] { 90f, 30f, 190f, 80f }, new[] { -110f, -70f, -10f, -20f })]
    [InlineData(new[] { 0f, 0f }, new[] { 1f, 1f }, new[] { .5f, .5f }, new[] { -20f, -40f }, new[] { 0f, 0f }, new[] { -190f, -80f, 190f, 80f }, new[] { 10f, 20f, -10f, -20f })]
    [InlineData(new[] { 0f, 1f }, new[] { 1f, 1f }, new[] { .5f, 1f }, new[] { 0f, 60f }, new[] { 0f, -10f }, new[] { -200f, 30f, 200f, 90f }, new[] { 0f, -70f, 0f, -10f })]
    [InlineData(new[] { .25f, 0f }, new[] { .75f, .5f }, new[] { 0f, 0f }, new[] { 0f, 0f }, new[] { 5f, 5f }, new[] { -95f, -95f, 105f, 5f }, new[] { 5f, 5f, 5f, 5f })]
    public void Rect_and_offsets_follow_anchors_pivot_size_and_position(float[] aMin, float[] aMax, float[] pivot, float[] size, float[] pos, float[] corners, float[] offsets)
    {
        // In the second case the anchor is the parent's corner (-200, -100); adding (10, 20) puts
        // the lower-left corner at (-190, -80), and the size 100×50 puts the other at (-90, -30).
        // In the fourth case the anchors span the full 400×200, so a size delta of (-20, -40)
        // leaves 380×160.
        var c = Child(Parent(), aMin, aMax, pivot, size, pos);
        var r = c.Rect;
        var lp = c.LocalPosition;
        // Rect is measured from the child's pivot, so the local position has to be added to reach
        // the parent's space.
        Near(corners[0], lp.X + r.XMin, "xMin");
        Near(corners[1], lp.Y + r.YMin, "yMin");
        Near(corners[2], lp.X + r.XMax, "xMax");
        Near(corners[3], lp.Y + r.YMax, "yMax");
        // Each offset runs from an anchor to the matching corner. In the fifth case both anchors
        // lie at y = 100, so edges at 30 and 90 give -70 and -10.
        Near(offsets[0], c.OffsetMin.X, "offsetMin.x");
        Near(offsets[1], c.OffsetMin.Y, "offsetMin.y");
        Near(offsets[2], c.OffsetMax.X, "offsetMax.x");
        Near(offsets[3], c.OffsetMax.Y, "offsetMax.y");
    }

    [Fact]
    public void Setting_offsets_moves_one_edge_and_leaves_the_other_in_place()
    {
        var c = Child(Parent(), [0, 0], [1, 1], [.5f, .5f], [0, 0], [0, 0]);
        // The child starts by filling the parent. Each setter has to change size and position
        // together, or the opposite edge would move as well.
        c.OffsetMin = new Vector2(30, 10);
        c.OffsetMax = new Vector2(-50, -20);
        Assert.Equal(new Vector2(30, 10), c.OffsetMin);
        Assert.Equal(new Vector2(-50, -20), c.OffsetMax);
        // 400 - 30 - 50 = 320 and 200 - 10 - 20 = 170.
        Assert.Equal(new Vector2(320, 170), c.Size);
        // Left edge at -200 + 30, right edge at 200 - 50.
        Near(-170, c.LocalPosition.X + c.Rect.XMin, "left");
        Near(150, c.LocalPosition.X + c.Rect.XMax, "right");
    }

    [Fact]
    public void A_parent_resize_keeps_the_anchored_position_and_stretches_stretched_children()
    {
        var parent = Parent();
        var corner = Child(parent, [1, 1], [1, 1], [1, 1], [50, 50], [-10, -10]);
        var fill = Child(parent, [0, 0], [1, 1], [.5f, .5f], [-20, -20], [0, 0]);
        parent.SizeDelta = new Vector2(800, 600);
        Assert.Equal(new Vector2(-10, -10), corner.AnchoredPosition);
        // The parent's top-right corner is now at (400, 300), and the child's pivot stays 10 units
        // inside it on both axes.
        Near(390, corner.LocalPosition.X, "corner x");
        Near(290, corner.LocalPosition.Y, "corner y");
        // The anchor span grew to 800×600 and the size delta still takes 20 from each axis.
        Assert.Equal(new Vector2(780, 580), fill.Size);
    }

    [Fact]
    public void Anchor_and_pivot_changes_keep_the_anchored_position()
    {
        var c = Child(Parent(), [.5f, .5f], [.5f, .5f], [.5f, .5f], [100, 100], [20, 30]);
        // The anchor jumps from the centre (0, 0) to (-200, 100). Because the anchored position
        // (20, 30) is kept, the element itself moves, to (-180, 130).
        c.AnchorMin = c.AnchorMax = new Vector2(0, 1);
        Assert.Equal(new Vector2(20, 30), c.AnchoredPosition);
        Near(-180, c.LocalPosition.X, "x against the top-left anchor");
        Near(130, c.LocalPosition.Y, "y against the top-left anchor");
    }

    [Fact]
    public void Screen_conversion_has_a_top_left_origin_with_y_down_and_follows_the_canvas_scale()
    {
        using var ui = new UiScene();
        // The remaining numbers rest on this scale: 1080×1920 canvas units cover a 540×960 screen.
        Assert.Equal(0.5f, ui.Canvas.ScaleFactor, 4);
        Assert.Equal(new Vector2(1080, 1920), ui.Root.Size);
        // 200×100 units in the top-left corner, 40 units in from both edges.
        var rt = UiScene.Add(ui.Root, "box", Vector2.Zero, new Vector2(200, 100));
        // With anchors and pivot on the same corner, the anchored position is the plain distance
        // between the two top-left corners; y is negative because canvas y points up.
        rt.AnchorMin = rt.AnchorMax = rt.Pivot = new Vector2(0, 1);
        rt.AnchoredPosition = new Vector2(40, -40);
        Assert.Equal(new Rect(20, 20, 100, 50), rt.GetScreenRect());
        Assert.True(rt.ScreenPointToLocal(new Vector2(20, 20), out var local));
        Assert.Equal(new Vector2(0, 0), local);
        // Local y also points up, so (200, -100) is the bottom-right corner: 20 + 200 × 0.5 = 120
        // and 20 + 100 × 0.5 = 70.
        Assert.Equal(new Vector2(120, 70), rt.LocalToScreenPoint(new Vector2(200, -100)));
        Assert.True(rt.ContainsScreenPoint(new Vector2(60, 40)));
        // The box ends at y = 70, so 80 lies just below it.
        Assert.False(rt.ContainsScreenPoint(new Vector2(60, 80)));
    }

    [Theory]
    [InlineData(540, 960, 0f, 0.5f)]
    [InlineData(540, 960, 1f, 0.5f)]
    [InlineData(960, 540, 0f, 0.888889f)]
    [InlineData(960, 540, 1f, 0.28125f)]
    [InlineData(960, 540, 0.5f, 0.5f)]
    public void The_scaler_matches_width_height_or_their_geometric_mean(int w, int h, float match, float expected)
    {
        // The first two cases imply a default reference size of 1080×1920. At 960×540 the width
        // ratio is 960 / 1080 = 0.888889 and the height ratio 540 / 1920 = 0.28125; halfway
        // between them the result is √(0.888889 × 0.28125) = 0.5, not their average.
        var s = new SceneObject("c").AddComponent<CanvasScaler>();
        s.MatchWidthOrHeight = match;
        Assert.Equal(expected, s.ComputeScale(w, h), 4);
    }
}
