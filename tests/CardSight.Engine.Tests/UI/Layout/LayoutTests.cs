/*
 * Checks where layout groups, fitters and text put and size their rectangles, with arithmetic that
 * can be followed by hand. Each test builds a panel under the UiScene canvas, sets up its
 * components, and forces one immediate rebuild instead of running frames. Sizes and positions are
 * read only after that rebuild, mostly through Box, which turns pivot-based coordinates into
 * offsets from the parent's top-left corner.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.UI;

public sealed class LayoutTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    // Top-left corner and size of a child in its parent's space, with y measured down from the parent's top.
    private static (float X, float Y, float W, float H) Box(RectTransform child)
    {
        // Rect is relative to its own pivot and LocalPosition is the child's pivot in the parent's
        // space, with y up. For child "a" below, -5 - 50 + 250 = 195 across and 500 - (445 + 25) =
        // 30 down. The parent must be a RectTransform.
        var parent = (RectTransform)child.Parent!;
        var pr = parent.Rect;
        var r = child.Rect;
        var lp = child.LocalPosition;
        return (lp.X + r.XMin - pr.XMin, pr.YMax - (lp.Y + r.YMax), r.Width, r.Height);
    }

    private RectTransform Panel(Vector2 size) => UiScene.Add(ui.Root, "panel", Vector2.Zero, size);

    [Fact]
    public void A_vertical_group_stacks_children_from_the_top_with_padding_and_spacing()
    {
        var panel = Panel(new Vector2(500, 1000));
        var g = UiScene.With<VerticalLayoutGroup>(panel);
        g.Padding = new RectOffset(10, 20, 30, 40);
        g.Spacing = 16;
        g.ChildAlignment = TextAnchor.UpperCenter;
        var a = UiScene.Add(panel, "a", Vector2.Zero, new Vector2(100, 50));
        var b = UiScene.Add(panel, "b", Vector2.Zero, new Vector2(200, 80));
        var hidden = UiScene.Add(panel, "hidden", Vector2.Zero, new Vector2(200, 80));
        // Inactive children and those with IgnoreLayout take neither room nor spacing; the ignored
        // one also keeps its own position.
        hidden.SceneObject.SetActive(false);
        var ignored = UiScene.Add(panel, "ignored", new Vector2(7, 7), new Vector2(10, 10));
        UiScene.With<LayoutElement>(ignored).IgnoreLayout = true;
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        // Inner width 470 from x 10: a 100-wide child centred starts at 10 + 185.
        Assert.Equal((195f, 30f, 100f, 50f), Box(a));
        // Across, 10 + (470 - 200) / 2 = 145. Down, top padding 30 + height 50 + spacing 16 = 96.
        Assert.Equal((145f, 96f, 200f, 80f), Box(b));
        Assert.Equal(new Vector2(7, 7), ignored.AnchoredPosition);
        Assert.Equal(30 + 50 + 16 + 80 + 40, g.TotalPreferred(1));
    }

    [Fact]
    public void A_horizontal_group_that_controls_sizes_shares_the_spare_width_by_flexibility()
    {
        var panel = Panel(new Vector2(1000, 200));
        var g = UiScene.With<HorizontalLayoutGroup>(panel);
        g.ChildControlWidth = true;
        g.ChildControlHeight = true;
        g.ChildForceExpandHeight = true;
        g.Spacing = 20;
        // The 1×1 sizes are placeholders: the group controls both axes and overwrites them from
        // the LayoutElement values and the panel's height.
        var a = UiScene.Add(panel, "a", Vector2.Zero, new Vector2(1, 1));
        var ea = UiScene.With<LayoutElement>(a);
        ea.PreferredWidth = 200;
        var b = UiScene.Add(panel, "b", Vector2.Zero, new Vector2(1, 1));
        var eb = UiScene.With<LayoutElement>(b);
        eb.PreferredWidth = 100;
        eb.FlexibleWidth = 1;
        var c = UiScene.Add(panel, "c", Vector2.Zero, new Vector2(1, 1));
        var ec = UiScene.With<LayoutElement>(c);
        ec.PreferredWidth = 100;
        ec.FlexibleWidth = 3;
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        // 1000 - 400 preferred - 40 spacing = 560 spare, shared 1:3.
        Assert.Equal((0f, 0f, 200f, 200f), Box(a));
        // 100 + 560 / 4 = 240 wide, starting after 200 + 20. The next child gets 100 + 420 = 520
        // from 480 on, which ends exactly at the panel's 1000.
        Assert.Equal((220f, 0f, 240f, 200f), Box(b));
        Assert.Equal((480f, 0f, 520f, 200f), Box(c));
    }

    [Fact]
    public void A_grid_fills_rows_of_as_many_cells_as_fit_and_a_fitter_sizes_the_content_to_it()
    {
        var panel = Panel(new Vector2(1000, 100));
        panel.Pivot = new Vector2(0.5f, 1);
        var grid = UiScene.With<GridLayoutGroup>(panel);
        grid.CellSize = new Vector2(300, 200);
        grid.Spacing = new Vector2(20, 10);
        grid.Padding = new RectOffset(10, 10, 10, 10);
        UiScene.With<ContentSizeFitter>(panel).VerticalFit = FitMode.PreferredSize;
        // Seven cells in three columns make rows of 3, 3 and 1. The grid replaces the 5×5 sizes
        // with CellSize.
        var cells = Enumerable.Range(0, 7).Select(i => UiScene.Add(panel, "c" + i, Vector2.Zero, new Vector2(5, 5))).ToArray();
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);

        // (1000 - 20 + 20) / 320 = 3 columns, 3 rows.
        Assert.Equal(10 + (3 * 200) + (2 * 10) + 10, panel.Size.Y);
        Assert.Equal((10f, 10f, 300f, 200f), Box(cells[0]));
        // Columns are 320 apart, so the third starts at 10 + 640. Rows are 210 apart, which gives
        // 220 and 430 below.
        Assert.Equal((650f, 10f, 300f, 200f), Box(cells[2]));
        Assert.Equal((10f, 220f, 300f, 200f), Box(cells[3]));
        Assert.Equal((10f, 430f, 300f, 200f), Box(cells[6]));
    }

    [Fact]
    public void A_fitted_text_grows_with_its_wrapped_lines()
    {
        var panel = Panel(new Vector2(400, 10));
        var text = UiScene.With<Text>(panel);
        text.FontSize = 40;
        UiScene.With<ContentSizeFitter>(panel).VerticalFit = FitMode.PreferredSize;
        // 20 units a character: 20 characters fit a line of 400.
        text.Value = "one two three four five six seven\nend";
        LayoutRebuilder.ForceRebuildLayoutImmediate(panel);
        // "one two three four" is 18 characters, and adding " five" would make 23, over the 20
        // that fit. The newline forces the last break.
        Assert.Equal(["one two three four", "five six seven", "end"], text.Lines.Select(l => l.Line));
        // Three lines of 48 units at font size 40 replace the starting height of 10.
        Assert.Equal(3 * 48f, panel.Size.Y, 3);
    }

    [Theory]
    [InlineData(AspectMode.WidthControlsHeight, 2f, 400f, 200f)]
    [InlineData(AspectMode.HeightControlsWidth, 2f, 600f, 300f)]
    [InlineData(AspectMode.FitInParent, 1f, 1080f, 1080f)]
    [InlineData(AspectMode.EnvelopeParent, 1f, 1920f, 1920f)]
    public void Aspect_ratio_fitters_keep_the_ratio(AspectMode mode, float ratio, float w, float h)
    {
        var panel = Panel(new Vector2(400, 300));
        var f = UiScene.With<AspectRatioFitter>(panel);
        f.AspectMode = mode;
        f.AspectRatio = ratio;
        LayoutRebuilder.ForceRebuildLayoutImmediate(ui.Root);
        // The first two modes keep one side of 400×300 and derive the other: 400 / 2 and 300 * 2.
        // The other two use the 1080×1920 root, where a ratio of 1 gives a square on the shorter
        // side to fit and on the longer side to envelop.
        Assert.Equal(new Vector2(w, h), panel.Size);
    }
}
