/*
 * Checks the commands UIRenderer produces for images and text: their order, pixel rectangles,
 * colours, nine-slices, fills and text lines. Tests add elements with Box or UiScene, then call
 * Build, which renders the scene into the shared lists and returns the commands of all canvases in
 * drawing order, so they can be checked by index. Anything read from the lists, such as vertices,
 * belongs to the latest Build. Sizes are set in canvas units and come out as half as many pixels,
 * around the screen centre (270, 480).
 */
using System.Numerics;

namespace CardSight.Engine.Tests.UI;

public sealed class DrawListTests : IDisposable
{
    private readonly UiScene ui = new();
    private readonly List<UIDrawList> lists = [];

    public void Dispose() => ui.Dispose();

    private static Image Box(RectTransform parent, string name, Vector2 centre, Vector2 size) =>
        UiScene.With<Image>(UiScene.Add(parent, name, centre, size));

    private List<UIDrawCommand> Build()
    {
        // The same lists are passed on each call. Tests that build repeatedly still expect a
        // single command, so the earlier content has to be replaced, not added to.
        UIRenderer.Build(ui.Host, lists);
        return lists.SelectMany(l => l.Commands).ToList();
    }

    [Fact]
    public void Canvases_draw_bottom_first_by_sorting_order_and_parents_before_children()
    {
        var top = new SceneObject("Top").AddComponent<Canvas>();
        // Its box is created before a and b but must be drawn after them, because its canvas sorts
        // at 10 and the other at 0.
        top.SortingOrder = 10;
        Box(top.RectTransform, "topBox", Vector2.Zero, new Vector2(10, 10));
        var a = Box(ui.Root, "a", Vector2.Zero, new Vector2(10, 10));
        Box(a.RectTransform, "aChild", Vector2.Zero, new Vector2(10, 10));
        Box(ui.Root, "b", Vector2.Zero, new Vector2(10, 10));
        var names = Build().Select(c => c.Source!.SceneObject.Name).ToArray();
        // aChild comes before b: an element's children are drawn before its next sibling.
        Assert.Equal(["a", "aChild", "b", "topBox"], names);
        Assert.Equal([0, 10], lists.Select(l => l.SortingOrder));
        Assert.All(lists, l => Assert.Equal((540, 960), (l.Width, l.Height)));
    }

    [Fact]
    public void Quads_are_in_screen_pixels_and_carry_colour_tint_and_group_alpha()
    {
        var panel = Box(ui.Root, "panel", Vector2.Zero, new Vector2(400, 200));
        panel.Color = new Color(1, 0, 0, 0.8f);
        var g = UiScene.With<CanvasGroup>(panel.RectTransform);
        g.Alpha = 0.5f;
        var child = Box(panel.RectTransform, "child", new Vector2(100, 0), new Vector2(100, 100));
        var hidden = Box(ui.Root, "hidden", Vector2.Zero, new Vector2(10, 10));
        // A fully transparent image yields no command, which is why three boxes give only two.
        hidden.Color = Color.Clear;
        var cmds = Build();
        Assert.Equal(2, cmds.Count);
        Assert.Equal(new Rect(170, 430, 200, 100), cmds[0].Rect);
        // The image's own alpha 0.8 times the group's 0.5.
        Assert.Equal(0.4f, cmds[0].Color.A, 4);
        // 100 units right of the centre is 50 px, so the 50 px square is centred on (320, 480).
        // The group above it halves its alpha too, although its own colour is opaque.
        Assert.Equal(new Rect(295, 455, 50, 50), cmds[1].Rect);
        Assert.Equal(0.5f, cmds[1].Color.A, 4);
        Assert.Same(child, cmds[1].Source);
    }

    [Fact]
    public void A_sliced_sprite_becomes_one_nine_slice_whose_border_shrinks_to_fit()
    {
        var tex = new Texture2D(64, 64);
        var sprite = new Sprite(tex, new Rect(0, 0, 64, 64), "button", new Vector4(24, 24, 24, 24));
        var img = Box(ui.Root, "button", Vector2.Zero, new Vector2(600, 160));
        img.Sprite = sprite;
        img.Type = ImageType.Sliced;
        var small = Box(ui.Root, "small", Vector2.Zero, new Vector2(40, 40));
        small.Sprite = sprite;
        small.Type = ImageType.Sliced;
        var cmds = Build();
        Assert.Equal(UIDrawKind.NineSlice, cmds[0].Kind);
        Assert.Equal(new Rect(120, 440, 300, 80), cmds[0].Rect);
        // While the border fits, it follows the canvas scale: 48 texels at 0.5 take 24 px of the
        // 80 px height.
        Assert.Equal(0.5f, cmds[0].BorderScale, 4);
        Assert.Same(tex, cmds[0].Texture);
        // 20 px square: 48 texels of border must fit in 20 px.
        Assert.Equal(20f / 48f, cmds[1].BorderScale, 4);
    }

    [Theory]
    [InlineData(FillMethod.Horizontal, 0, 0.25f)]
    [InlineData(FillMethod.Vertical, 1, 0.6f)]
    [InlineData(FillMethod.Horizontal, 1, 0.5f)]
    [InlineData(FillMethod.Vertical, 0, 1f)]
    public void Linear_fills_cover_their_share_from_their_origin(FillMethod method, int origin, float amount)
    {
        var img = Box(ui.Root, "fill", Vector2.Zero, new Vector2(400, 200));
        img.Type = ImageType.Filled;
        img.FillMethod = method;
        img.FillOrigin = origin;
        img.FillAmount = amount;
        var cmd = Assert.Single(Build());
        Assert.Equal(UIDrawKind.Quad, cmd.Kind);
        // Area and edge are checked together: the area alone would accept a strip at the wrong
        // end, and the edge alone would accept the wrong amount. The first case keeps 50×100 px
        // against the left edge.
        var area = cmd.Rect.Width * cmd.Rect.Height;
        // The kept part touches the origin edge: left 170, right 370, bottom 530, top 430 on screen.
        var edge = (method, origin) switch
        {
            (FillMethod.Horizontal, 0) => cmd.Rect.XMin - 170,
            (FillMethod.Horizontal, _) => cmd.Rect.XMax - 370,
            (FillMethod.Vertical, 0) => cmd.Rect.YMax - 530,
            _ => cmd.Rect.YMin - 430,
        };
        Assert.Equal(0f, edge, 3);
        Assert.Equal(200 * 100 * amount, area, 1);
    }

    [Fact]
    public void A_radial_fill_of_a_square_covers_exactly_its_share()
    {
        var img = Box(ui.Root, "fill", Vector2.Zero, new Vector2(200, 200));
        img.Type = ImageType.Filled;
        img.FillMethod = FillMethod.Radial360;
        // Each amount is a multiple of an eighth, so the sweep ends at a corner or the middle of a
        // side. Only there is a square's covered area exactly proportional to the angle; an amount
        // such as 0.1 would fail the check below even if drawn correctly.
        foreach (var amount in new[] { 0.125f, 0.25f, 0.5f, 0.875f, 1f })
        {
            img.FillAmount = amount;
            var cmd = Assert.Single(Build());
            var v = lists[0].Vertices;
            var area = 0f;
            // The vertices of a list are shared by its commands, so the loop stays within this
            // command's range and takes three at a time, one triangle each.
            for (var i = cmd.VertexStart; i < cmd.VertexStart + cmd.VertexCount; i += 3)
            {
                var (a, b, c) = (v[i].Position, v[i + 1].Position, v[i + 2].Position);
                // Half the cross product of two sides is the triangle's area; the absolute value
                // makes the winding order irrelevant.
                area += MathF.Abs(((b.X - a.X) * (c.Y - a.Y)) - ((c.X - a.X) * (b.Y - a.Y))) / 2;
            }
            Assert.Equal(100 * 100 * amount, area, 0);
        }
        // Clockwise from the bottom: a quarter covers the bottom-left quadrant on screen.
        img.FillAmount = 0.25f;
        var q = Build()[0];
        var verts = lists[0].Vertices.Skip(q.VertexStart).Take(q.VertexCount).ToList();
        // Screen y runs down, so bottom-left means x up to 270 and y from 480; the extra 0.01
        // absorbs rounding.
        Assert.All(verts, p => Assert.True(p.Position.X <= 270.01f && p.Position.Y >= 479.99f, $"{p.Position}"));
    }

    [Fact]
    public void Text_lines_are_aligned_in_the_rectangle_and_sized_in_pixels()
    {
        var rt = UiScene.Add(ui.Root, "label", Vector2.Zero, new Vector2(400, 300));
        var text = UiScene.With<Text>(rt);
        text.FontSize = 40;
        text.Alignment = TextAnchor.MiddleCenter;
        text.Value = "ab\nabcd";
        var outline = UiScene.With<Outline>(rt);
        outline.EffectDistance = new Vector2(2, -2);
        var cmds = Build();
        // Four outline copies per line, then the line itself.
        Assert.Equal(10, cmds.Count);
        // The outline copies have another colour, so filtering by the text's colour leaves just
        // the two lines themselves.
        var lines = cmds.Where(c => c.Color == text.Color).ToList();
        Assert.Equal(["ab", "abcd"], lines.Select(c => c.Text));
        // 40 units at the canvas scale of 0.5.
        Assert.All(lines, c => Assert.Equal(20f, c.FontSize, 3));
        // Block of two 48-unit lines = 48 px, centred: tops at 480 - 24 and 480; widths 20 and 40 px.
        Assert.Equal(new Rect(260, 456, 20, 24), lines[0].Rect);
        Assert.Equal(new Rect(250, 480, 40, 24), lines[1].Rect);
    }

    [Fact]
    public void Preserve_aspect_centres_the_picture_and_native_size_takes_the_sprite_size()
    {
        var sprite = new Sprite(new Texture2D(128, 64), new Rect(0, 0, 128, 64), "wide");
        var img = Box(ui.Root, "pic", Vector2.Zero, new Vector2(400, 400));
        img.Sprite = sprite;
        img.PreserveAspect = true;
        var cmd = Assert.Single(Build());
        // 400 wide keeps 2:1, so 200 high, centred: 100 units above and below.
        Assert.Equal(new Rect(170, 430, 200, 100), cmd.Rect);
        // The whole sprite is still shown: the aspect is kept by shrinking the rectangle, not by
        // cropping the picture.
        Assert.Equal(new Vector4(0, 0, 1, 1), cmd.Uv);
        img.SetNativeSize();
        // One sprite pixel becomes one canvas unit, and the 400×400 set before is overwritten.
        Assert.Equal(new Vector2(128, 64), img.RectTransform.SizeDelta);
    }
}
