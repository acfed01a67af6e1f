/*
 * Tests RectTransformUtils on boxes laid out under a canvas, and ColorsVentaro on its fixed
 * tables, parsing and sort order. xUnit creates a new instance of the class for every test case,
 * so each case gets its own harness and canvas, and Dispose takes the harness down again. The
 * rectangle tests mix two spaces: local coordinates have y pointing up from the pivot, while
 * GetScreenRect counts pixels from the top-left corner.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.App.Tests.UIHelpers;

/// <summary>Rectangle arithmetic and the colour palette.</summary>
public sealed class RectAndPaletteTests : IDisposable
{
    /// <summary>
    /// The field initialiser runs before the constructor body, so the application already exists
    /// when the canvas object is created.
    /// </summary>
    private readonly AppHarness app = new(debug: true);
    private readonly Canvas canvas;

    public RectAndPaletteTests()
    {
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.UpdateRect();
    }

    public void Dispose() => app.Dispose();

    /// <summary>
    /// The centre is an offset from the middle of the parent, with y up; without a parent the box
    /// hangs under the canvas. The parent is set first, without keeping the world position, so that
    /// size and position are then relative to it.
    /// </summary>
    private RectTransform Box(Vector2 centre, Vector2 size, RectTransform? parent = null)
    {
        var rt = new SceneObject("Box").AddComponent<RectTransform>();
        rt.SetParent(parent ?? canvas.RectTransform, false);
        rt.SizeDelta = size;
        rt.AnchoredPosition = centre;
        return rt;
    }

    [Theory]
    [InlineData(TextAnchor.UpperLeft, 0f, 1f)]
    [InlineData(TextAnchor.MiddleCenter, 0.5f, 0.5f)]
    [InlineData(TextAnchor.LowerRight, 1f, 0f)]
    [InlineData(TextAnchor.UpperRight, 1f, 1f)]
    public void Anchor_presets_are_points_of_the_unit_square(TextAnchor preset, float x, float y) =>
        Assert.Equal(new Vector2(x, y), RectTransformUtils.ToViewportCoords(preset));

    [Fact]
    public void An_unknown_preset_and_a_rectangle_without_a_parent_fail_with_their_messages()
    {
        // 42 is not a defined TextAnchor; the cast compiles all the same, so the method has to
        // reject it at run time.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => RectTransformUtils.ToViewportCoords((TextAnchor)42));
        Assert.Contains("Didn't account for 42", e.Message, StringComparison.Ordinal);
        var orphan = new SceneObject("Orphan").AddComponent<RectTransform>();
        var p = Assert.Throws<InvalidOperationException>(() => RectTransformUtils.PositionRelativeToParent(orphan, TextAnchor.UpperLeft));
        Assert.Equal("Orphan needs to have a parent to be positioned relative to it.", p.Message);
    }

    [Theory]
    [InlineData(0f, 0f)]
    [InlineData(1f, 1f)]
    [InlineData(0.25f, 0.75f)]
    public void Setting_the_pivot_keeps_the_rectangle_where_it_was(float px, float py)
    {
        var rt = Box(new Vector2(40, -30), new Vector2(200, 100));
        var before = rt.GetScreenRect();
        // Moving the pivot alone would shift the box: from the centre to (0, 0), a 200×100 box
        // would jump by (100, 50). The position has to be corrected by the opposite amount for the
        // screen rectangle to stay.
        RectTransformUtils.SetPivot(rt, new Vector2(px, py));
        Assert.Equal(new Vector2(px, py), rt.Pivot);
        var after = rt.GetScreenRect();
        // The corrected position is a float result, so it is compared to three decimals; the size
        // is not touched and must match exactly.
        Assert.Equal(before.Position.X, after.Position.X, 3);
        Assert.Equal(before.Position.Y, after.Position.Y, 3);
        Assert.Equal(before.Size, after.Size);
    }

    [Fact]
    public void An_anchor_preset_with_pivot_and_position_puts_the_element_in_that_corner_of_its_parent()
    {
        var parent = Box(Vector2.Zero, new Vector2(400, 300));
        var rt = Box(new Vector2(13, 17), new Vector2(100, 50), parent);
        // Serves only to show that the preset is also applied to children, which is checked below
        // through its anchor and pivot.
        var child = Box(Vector2.Zero, new Vector2(10, 10), rt);
        RectTransformUtils.ApplyAnchorPresetRecursively(rt, TextAnchor.UpperLeft, alsoSetPivot: true, alsoSetPosition: true);
        // The parent covers screen pixels (70, 330)..(470, 630); the element's top-left corner is now its top-left corner.
        var r = rt.GetScreenRect();
        Assert.Equal((70f, 330f, 100f, 50f), (r.X, r.Y, r.Width, r.Height));
        Assert.Equal((new Vector2(0, 1), new Vector2(0, 1)), (child.AnchorMin, child.Pivot));
        Assert.Equal(100f, RectTransformUtils.Width(rt));
        // With the pivot in the top-left corner the local rectangle runs from 0 to 100 in x and
        // from -50 to 0 in y, so its centre is (50, -25) and no longer zero.
        Assert.Equal(new Vector2(50, -25), RectTransformUtils.Center(rt));
    }

    [Fact]
    public void Edges_and_corners_come_from_the_local_rectangle_or_the_world()
    {
        var rt = Box(new Vector2(100, 50), new Vector2(200, 100));
        // The pivot is in the middle, so the 200×100 box spans ±100 and ±50. Its offset of (100,
        // 50) does not appear in local values.
        Assert.Equal((-100f, 100f, -50f, 50f), (RectTransformUtils.LeftEdgeX(rt), RectTransformUtils.RightEdgeX(rt), RectTransformUtils.LowerEdgeY(rt), RectTransformUtils.UpperEdgeY(rt)));
        Assert.Equal(new Vector2(100, -50), RectTransformUtils.LowerRightCorner(rt));
        // The point is a fraction of the rectangle from its lower left: x = -100 + 0.5 · 200 = 0
        // and y = -50 + 0.75 · 100 = 25.
        Assert.Equal(new Vector2(0, 25), RectTransformUtils.GetPositionOnRect(rt, new Vector2(0.5f, 0.75f)));
        var world = RectTransformUtils.UpperLeftCorner(rt, inWorldCoordinates: true);
        var expected = rt.TransformPoint(new Vector3(-100, 50, 0));
        Assert.Equal(new Vector2(expected.X, expected.Y), world);
    }

    /// <summary>
    /// 143 is the last valid index, so 144 is the first one outside. A bad index gives white
    /// instead of an exception.
    /// </summary>
    [Theory]
    [InlineData(-1)]
    [InlineData(144)]
    [InlineData(int.MaxValue)]
    public void Outside_the_palette_the_colour_is_opaque_white(int index) => Assert.Equal(Color.White, ColorsVentaro.GetColor(index));

    /// <summary>
    /// Pins entries at the start, in the middle and at the end, so inserting or removing a colour
    /// in between shifts a later index and fails here.
    /// </summary>
    [Theory]
    [InlineData(0, "FFFDE8")]
    [InlineData(1, "FBFADC")]
    [InlineData(2, "FBF6B4")]
    [InlineData(61, "474747")]
    [InlineData(62, "000000")]
    [InlineData(63, "59BA47")]
    [InlineData(142, "F49B57")]
    [InlineData(143, "FEE600")]
    public void The_fixed_entries_keep_their_indices(int index, string code)
    {
        Assert.Equal(code, ColorsVentaro.colors[index]);
        Assert.Equal(Color.FromHex("#" + code), ColorsVentaro.GetColor(index));
    }

    [Fact]
    public void The_palette_has_144_codes_that_all_parse_and_ten_extra_colours()
    {
        Assert.Equal(144, ColorsVentaro.colors.Count);
        // The codes are stored without "#" and in upper case, which is why the tests put "#" in
        // front before calling Color.FromHex.
        Assert.All(ColorsVentaro.colors, c => Assert.Matches("^[0-9A-F]{6}$", c));
        Assert.Equal(["FDFD33", "FD5308", "D0EA2B", "0246FD", "FB9902", "FD2611", "63A41F", "8101A8", "000000", "FFFFFF"], ColorsVentaro.colorsAdd);
    }

    /// <summary>
    /// Bad digits, the three-digit short form and an empty code all fall back to white without
    /// throwing.
    /// </summary>
    [Theory]
    [InlineData("FF0000", 1f, 0f, 0f)]
    [InlineData("zz0000", 1f, 1f, 1f)]
    [InlineData("FFF", 1f, 1f, 1f)]
    [InlineData("", 1f, 1f, 1f)]
    public void A_code_gives_its_colour_or_opaque_white_when_it_does_not_parse(string code, float r, float g, float b) =>
        Assert.Equal(new Color(r, g, b, 1), ColorsVentaro.GetColorCode(code));

    /// <summary>
    /// Red, green and blue have hues 0°, 120° and 240°, which settles the first two rows. FF8080
    /// and 800000 share red's hue: the first comes earlier by its saturation of about 0.5, the
    /// second by its value of about 0.5.
    /// </summary>
    [Theory]
    [InlineData("FF0000", "00FF00", -1)]
    [InlineData("0000FF", "00FF00", 1)]
    [InlineData("FF8080", "FF0000", -1)]
    [InlineData("800000", "FF0000", -1)]
    [InlineData("123456", "123456", 0)]
    public void Colours_sort_by_hue_then_saturation_then_value(string a, string b, int order) =>
        Assert.Equal(order, ColorsVentaro.SortColors(Color.FromHex("#" + a), Color.FromHex("#" + b)));
}
