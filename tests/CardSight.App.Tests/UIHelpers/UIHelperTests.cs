/*
 * Exercises small UI components by putting each on a scene object, stepping the app and reading
 * back the transform or text it changed. xUnit builds the class anew for every test, so the
 * harness and the canvas are never shared between tests. Child and Stretched supply the rects; a
 * test then adds its component, sets its fields and calls app.Step, and the order matters, because
 * components act on being enabled or during a step. Assertions about speed count 30 steps to the
 * second.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.App.Tests.UIHelpers;

/// <summary>The small components screens put on their elements, on a 540×960 screen with a pixel canvas.</summary>
public sealed class UIHelperTests : IDisposable
{
    private readonly AppHarness app = new(debug: true);
    private readonly Canvas canvas;

    public UIHelperTests()
    {
        canvas = new SceneObject("Canvas").AddComponent<Canvas>();
        canvas.UpdateRect();
    }

    public void Dispose() => app.Dispose();

    private RectTransform Child(string name, RectTransform? parent = null)
    {
        var rt = new SceneObject(name).AddComponent<RectTransform>();
        rt.SetParent(parent ?? canvas.RectTransform, false);
        return rt;
    }

    /// <summary>
    /// Anchors at the parent's corners with no size or offset of its own make the rect equal to its
    /// parent's. Both offsets therefore start at zero, and any inset a component applies can be
    /// read from them directly.
    /// </summary>
    private RectTransform Stretched(string name)
    {
        var rt = Child(name);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        rt.AnchoredPosition = Vector2.Zero;
        return rt;
    }

    [Fact]
    public void The_safe_area_panel_clears_a_top_notch_and_a_bottom_bar_and_applies_only_when_the_area_changes()
    {
        // The area runs from y 60 to 60 + 860 = 920 on a 960 high screen, leaving 60 pixels at the
        // top and 40 at the bottom. The unequal margins would expose a swap of top and bottom.
        app.Host.Screen.SafeAreaOverride = new Rect(0, 60, 540, 860);
        var panel = Stretched("Panel");
        panel.SceneObject.AddComponent<SafeAreaBehaviour>();
        app.Step();
        // Screen pixels from the top: the panel starts below the notch and ends above the bar.
        var r = panel.GetScreenRect();
        Assert.Equal((0f, 60f, 540f, 920f), (r.XMin, r.YMin, r.XMax, r.YMax));

        // Nothing is applied again while the safe area stays as it was.
        panel.OffsetMin = Vector2.Zero;
        // The offset cleared by hand is a probe: a component that applied the unchanged area again
        // would overwrite it during these two steps.
        app.Step(2);
        Assert.Equal(Vector2.Zero, panel.OffsetMin);

        // A rotation changes the safe area: it is applied again, from the panel's full size.
        app.Host.Screen.Report(960, 540, ScreenOrientation.LandscapeLeft);
        // Now 30 pixels are kept free at the top and 540 - 520 = 20 at the bottom, so insets left
        // over from portrait would not pass.
        app.Host.Screen.SafeAreaOverride = new Rect(0, 30, 960, 490);
        app.Step();
        r = panel.GetScreenRect();
        Assert.Equal((0f, 30f, 960f, 520f), (r.XMin, r.YMin, r.XMax, r.YMax));
    }

    [Fact]
    public void Without_an_override_the_safe_area_is_the_whole_window_and_the_panel_is_untouched()
    {
        var panel = Stretched("Panel");
        var safe = panel.SceneObject.AddComponent<SafeAreaBehaviour>();
        app.Step();
        Assert.Equal(new Rect(0, 0, 540, 960), safe.LastSafeArea);
        Assert.Equal((Vector2.Zero, Vector2.Zero), (panel.OffsetMin, panel.OffsetMax));
    }

    [Fact]
    public void The_layout_rebuilder_rebuilds_exactly_three_times_per_enabling_and_nothing_without_content()
    {
        // Outside any canvas, so the frame's own layout pass never touches it: only the component rebuilds.
        var content = new SceneObject("Content").AddComponent<RectTransform>();
        content.SceneObject.AddComponent<VerticalLayoutGroup>().ChildControlHeight = true;
        content.SceneObject.AddComponent<ContentSizeFitter>().VerticalFit = FitMode.PreferredSize;
        var item = new SceneObject("Item").AddComponent<RectTransform>();
        item.SetParent(content, false);
        var element = item.SceneObject.AddComponent<LayoutElement>();
        element.PreferredHeight = 150;

        // This rebuilder has no content rect. The step must get through without it, and the
        // content keeps its unbuilt height of 100 although its item already prefers 150.
        var empty = new SceneObject("Empty").AddComponent<UILayoutRectRebuilderBehaviour>();
        app.Step();
        Assert.Equal(100f, content.Size.Y);

        var holder = new SceneObject("Rebuilder");
        // The holder stays inactive until its content is set, because the first rebuild happens on
        // enabling and needs the rect by then.
        holder.SetActive(false);
        var rebuilder = holder.AddComponent<UILayoutRectRebuilderBehaviour>();
        rebuilder.ContentRectTransform = content;
        holder.SetActive(true);
        var heights = new List<float> { content.Size.Y };
        // Enabling rebuilds at once (150), and the next two frames rebuild again (200, 300). The
        // heights 400 and 500 are then set but not picked up, so the list ends in 300, 300.
        // Enabling again starts a new round and takes up 500 without a step.
        foreach (var h in new[] { 200f, 300f, 400f, 500f })
        {
            element.PreferredHeight = h;
            app.Step();
            heights.Add(content.Size.Y);
        }
        Assert.Equal([150f, 200f, 300f, 300f, 300f], heights);

        holder.SetActive(false);
        holder.SetActive(true);
        Assert.Equal(500f, content.Size.Y);
        Assert.NotNull(empty);
    }

    [Fact]
    public void A_shake_on_an_inactive_component_does_nothing_and_an_active_one_ends_back_on_its_anchor()
    {
        var rt = Child("Shaken");
        var shake = rt.SceneObject.AddComponent<UIShakeEffect>();
        // A fixed seed makes the path, and with it the farthest offset, the same on each run.
        shake.Random = new Random(7);
        shake.Enabled = false;
        shake.Shake(0.5f, 0.2f);
        app.Step(3);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);

        shake.Enabled = true;
        shake.Shake(0.5f, 0.2f);
        var farthest = 0f;
        for (var i = 0; i < 15; i++)
        {
            app.Step();
            farthest = MathF.Max(farthest, rt.AnchoredPosition.Length());
        }
        // The lower bound proves that the element visibly moved, the upper one that it kept within
        // the radius. After 15 + 12 = 27 steps, 0.9 s, it must be exactly on its anchor, with no
        // remainder.
        Assert.InRange(farthest, 1f, shake.Radius);
        app.Step(12);
        Assert.Equal(Vector2.Zero, rt.AnchoredPosition);
    }

    [Fact]
    public void Random_movement_drifts_at_its_speed_and_stays_within_its_range()
    {
        var rt = Child("Drifter");
        var drift = rt.SceneObject.AddComponent<UIRandomMovementInCircle>();
        drift.Random = new Random(3);
        app.Step();
        var previous = rt.AnchoredPosition;
        for (var i = 0; i < 300; i++)
        {
            app.Step();
            var p = rt.AnchoredPosition;
            // One step lasts 1/30 s, so the drift may cover at most Speed / 30 in it; the small
            // margin absorbs float rounding.
            Assert.True(Vector2.Distance(p, previous) <= (drift.Speed / 30f) + 1e-3f);
            Assert.True(p.Length() <= drift.Range + 1e-3f);
            previous = p;
        }
        // A component that never moved would satisfy both bounds above, so the end point must
        // differ from the start.
        Assert.NotEqual(Vector2.Zero, previous);
    }

    [Theory]
    [InlineData(1920f, 350f)]
    [InlineData(960f, 175f)]
    public void The_width_scaler_sets_the_left_inset_in_proportion_to_the_canvas_height(float canvasHeight, float inset)
    {
        // An ordinary rect stands in for the canvas, so its height can vary while the width stays
        // at 1080. Half the height, 960 instead of 1920, must give half the inset, 175 instead of
        // 350.
        var canvasRect = Child("CanvasRect");
        canvasRect.SizeDelta = new Vector2(1080, canvasHeight);
        var rt = Stretched("Scaled");
        var scaler = rt.SceneObject.AddComponent<UIWidthScaler>();
        scaler.canvasRect = canvasRect;
        app.Step();
        Assert.Equal(new Vector2(inset, 0), rt.OffsetMin);
    }

    [Fact]
    public void The_version_label_names_version_and_device_and_a_missing_label_is_an_error()
    {
        app.Platform.Version = "2.4.1";
        app.Platform.DeviceModel = "Desk 9";
        var so = new SceneObject("Version");
        // The components are added while the object is inactive, so they come alive together with
        // the label already present. The text is complete and in capitals right after activation,
        // without a step.
        so.SetActive(false);
        var label = so.AddComponent<Text>();
        so.AddComponent<versiontext>();
        so.AddComponent<UITextToUpper>();
        so.SetActive(true);
        Assert.Equal("VERSION: 2.4.1 DEVICE: DESK 9", label.Value);

        // This object is active from the start and has no Text, so the error is expected as soon
        // as the component is added.
        new SceneObject("NoLabel").AddComponent<versiontext>();
        Assert.Contains("Text component missing!", app.Errors);
    }

    [Theory]
    [InlineData(0f)]
    [InlineData(90f)]
    [InlineData(-35f)]
    public void A_billboard_canvas_faces_along_the_camera_upright_to_its_parent(float yaw)
    {
        var cam = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        cam.AddComponent<Camera>();
        cam.Transform.Rotation = MathUtil.Euler(0, yaw, 0);
        var parent = new SceneObject("Card");
        var board = new SceneObject("Board");
        board.Transform.SetParent(parent.Transform, false);
        // The offset tells facing along the camera from facing towards it: at a yaw of 90 the line
        // between board and camera is at right angles to the camera's forward.
        board.Transform.LocalPosition = new Vector3(0, 0, 5);
        board.AddComponent<UICanvasLookAtCamera>();
        app.Step();
        var forward = board.Transform.Forward;
        var expected = cam.Transform.Forward;
        Assert.True(Vector3.Distance(forward, expected) < 1e-4f, $"{forward} is not {expected}");
        Assert.True(Vector3.Distance(board.Transform.Up, Vector3.UnitY) < 1e-4f);
    }
}
