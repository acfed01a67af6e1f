/*
 * Exercises sliders, toggles, toggle groups and buttons in a UiScene, then checks that a rotated
 * element and a world-space canvas are hit where they are drawn. The control tests set properties
 * or send clicks and taps, and collect callbacks in a list, so the number and order of
 * notifications count as well as the final values. The last two tests build draw lists with
 * UIRenderer and cast rays through EventSystem against the same scene. Canvas units are twice as
 * large in number as screen pixels, and the canvas centre is at screen (270, 480).
 */
using System.Numerics;

namespace CardSight.Engine.Tests.UI;

public sealed class ControlTests : IDisposable
{
    private readonly UiScene ui = new();

    public void Dispose() => ui.Dispose();

    [Theory]
    [InlineData(0f, 10f, false, 4.4f, 4.4f)]
    [InlineData(0f, 10f, true, 4.6f, 5f)]
    [InlineData(0f, 10f, false, 12f, 10f)]
    [InlineData(-5f, 5f, false, -9f, -5f)]
    [InlineData(10f, 0f, false, 3f, 3f)]
    public void Slider_values_stay_in_range_and_round_to_whole_numbers(float min, float max, bool whole, float set, float expected)
    {
        var slider = UiScene.With<Slider>(UiScene.Add(ui.Root, "s", Vector2.Zero, new Vector2(400, 40)));
        slider.MinValue = min;
        slider.MaxValue = max;
        slider.WholeNumbers = whole;
        // Assigned after the range and the rounding mode, so it is this value that gets clamped or
        // rounded: 12 becomes 10, and 4.6 becomes 5. The last case has its minimum above its
        // maximum and must still let 3 through.
        slider.Value = set;
        Assert.Equal(expected, slider.Value, 4);
    }

    [Fact]
    public void A_slider_notifies_once_per_change_moves_its_fill_and_follows_a_press()
    {
        var rt = UiScene.Add(ui.Root, "s", Vector2.Zero, new Vector2(400, 40));
        UiScene.With<Image>(rt);
        var slider = UiScene.With<Slider>(rt);
        var fill = UiScene.Add(rt, "fill", Vector2.Zero, Vector2.Zero);
        slider.FillRect = fill;
        slider.MaxValue = 100;
        var heard = new List<float>();
        slider.OnValueChanged.AddListener(heard.Add);
        slider.Value = 25;
        // Repeating the same value is no change, so it must not reach the listener; the silent
        // setter below changes the value without reaching it either.
        slider.Value = 25;
        slider.SetValueWithoutNotify(50);
        Assert.Equal([25f], heard);
        // 50 on a range of 0 to 100 puts the fill's right anchor halfway, which shows that the
        // silent setter still updates the picture.
        Assert.Equal(new Vector2(0.5f, 1), fill.AnchorMax);
        // The slider spans screen x 170..370; a press at 320 is three quarters along.
        ui.Tap(320, 480);
        Assert.Equal(75f, slider.Value, 3);
        // Press and release together add a single notification.
        Assert.Equal([25f, 75f], heard);
    }

    [Fact]
    public void Toggles_in_a_group_keep_exactly_one_on_and_notify_the_one_turned_off()
    {
        var groupSo = UiScene.Add(ui.Root, "group", Vector2.Zero, new Vector2(10, 10));
        var group = UiScene.With<ToggleGroup>(groupSo);
        var a = UiScene.With<Toggle>(UiScene.Add(groupSo, "a", Vector2.Zero, new Vector2(10, 10)));
        var b = UiScene.With<Toggle>(UiScene.Add(groupSo, "b", Vector2.Zero, new Vector2(10, 10)));
        var check = UiScene.With<Image>(UiScene.Add(a.RectTransform, "check", Vector2.Zero, new Vector2(10, 10)));
        a.Graphic = check;
        a.Group = group;
        b.Group = group;
        var heard = new List<string>();
        // Added after both toggles have joined the group, so the list holds only what the
        // assignments below cause.
        a.OnValueChanged.AddListener(v => heard.Add("a " + v));
        b.OnValueChanged.AddListener(v => heard.Add("b " + v));
        a.IsOn = true;
        Assert.True(check.Enabled);
        // Turning b on makes the group turn a off, and a's notification is heard before b's.
        b.IsOn = true;
        Assert.False(a.IsOn);
        Assert.False(check.Enabled);
        Assert.Equal(["a True", "a False", "b True"], heard);
        // While the group forbids switching off, clicking the only toggle that is on leaves it on;
        // once AllowSwitchOff is set, the same click turns it off.
        b.Click();
        Assert.True(b.IsOn);
        group.AllowSwitchOff = true;
        b.Click();
        Assert.False(group.AnyTogglesOn());
    }

    [Fact]
    public void Removing_code_listeners_keeps_the_calls_a_template_configured()
    {
        var button = UiScene.With<Button>(UiScene.Add(ui.Root, "b", Vector2.Zero, new Vector2(10, 10)));
        var calls = new List<string>();
        button.OnClick.AddPersistent(_ => calls.Add("template"));
        button.OnClick.AddListener(() => calls.Add("code"));
        // Clears the listener added in code but has to leave the persistent one, which is why only
        // "template" is heard.
        button.OnClick.RemoveAllListeners();
        button.Click();
        Assert.Equal(["template"], calls);
    }

    [Fact]
    public void A_rotated_element_is_drawn_turned_about_its_top_left_corner_and_hit_where_it_is_drawn()
    {
        var rt = UiScene.Add(ui.Root, "bar", Vector2.Zero, new Vector2(400, 40));
        UiScene.With<Image>(rt);
        rt.LocalEulerAngles = new Vector3(0, 0, 90);
        var lists = new List<UIDrawList>();
        UIRenderer.Build(ui.Host, lists);
        var cmd = Assert.Single(lists[0].Commands);
        // Turned a quarter counter-clockwise in the Y-up canvas: clockwise -90° on the Y-down screen.
        Assert.Equal(-90f, cmd.Rotation, 3);
        // The rectangle keeps its unrotated size, 400×40 units at half scale, and the turn is
        // carried by Rotation alone.
        Assert.Equal(200f, cmd.Rect.Width, 3);
        Assert.Equal(20f, cmd.Rect.Height, 3);
        var hits = new List<RaycastResult>();
        // The turned bar reaches 100 px above and below the centre but only 10 px to each side, so
        // 90 px up hits and 90 px to the right misses.
        EventSystem.Current!.RaycastAll(new Vector2(270, 480 - 90), hits);
        Assert.Single(hits);
        EventSystem.Current.RaycastAll(new Vector2(270 + 90, 480), hits);
        // The list still held the earlier hit, so being empty also shows that RaycastAll clears it
        // first.
        Assert.Empty(hits);
    }

    [Fact]
    public void A_world_space_canvas_is_hit_through_the_camera_and_placed_by_its_surface_matrix()
    {
        var camSo = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        camSo.AddComponent<Camera>();
        var so = new SceneObject("Billboard");
        var canvas = so.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.RectTransform.SizeDelta = new Vector2(4, 2);
        canvas.RectTransform.Position = new Vector3(0, 0, 10);
        UiScene.With<Image>(UiScene.Add(canvas.RectTransform, "panel", Vector2.Zero, new Vector2(4, 2)));
        var hits = new List<RaycastResult>();
        // The middle of the screen looks straight ahead to the panel at z = 10, while a ray
        // through the corner (10, 10) passes outside its 4×2 units.
        EventSystem.Current!.RaycastAll(new Vector2(270, 480), hits);
        Assert.Equal("panel", Assert.Single(hits).SceneObject.Name);
        EventSystem.Current.RaycastAll(new Vector2(10, 10), hits);
        Assert.Empty(hits);

        var lists = new List<UIDrawList>();
        UIRenderer.Build(ui.Host, lists);
        // Picked by render mode because the scene also has the UiScene's own canvas.
        var world = lists.Single(l => l.RenderMode == RenderMode.WorldSpace);
        // A world-space list is measured in canvas units, not screen pixels.
        Assert.Equal((4, 2), (world.Width, world.Height));
        // Surface (0, 0) is the canvas's top-left corner in the scene.
        Assert.Equal(new Vector3(-2, 1, 10), Vector3.Transform(Vector3.Zero, world.SurfaceToWorld));
        // Surface y runs down while scene y runs up, so the bottom-right corner (4, 2) lands at y
        // = -1.
        Assert.Equal(new Vector3(2, -1, 10), Vector3.Transform(new Vector3(4, 2, 0), world.SurfaceToWorld));
    }
}
