/*
 * Checks that a camera converts points between world, screen and viewport space, casts rays, takes
 * its size from its target and renders headlessly. Tests build their cameras through MakeCamera on
 * top of the host, which supplies a 540×960 portrait screen. Camera.Main and RenderTexture.Active
 * are static, so the test that sets the active target clears it again.
 */
using System.Numerics;

namespace CardSight.Engine.Tests.Rendering;

public sealed class CameraProjectionTests : IDisposable
{
    private readonly EngineHost host = new(new EngineOptions { ScreenWidth = 540, ScreenHeight = 960 });

    public void Dispose() => host.Dispose();

    private static Camera MakeCamera(Vector3 position, Vector3 euler, bool ortho = false, RenderTexture? target = null)
    {
        // The camera is tagged main from the start, so a test that wants an ordinary one must
        // retag it. With no target, its pixel size is the screen's.
        var so = new SceneObject("Camera") { Tag = Camera.MainCameraTag };
        so.Transform.Position = position;
        so.Transform.EulerAngles = euler;
        var cam = so.AddComponent<Camera>();
        cam.Orthographic = ortho;
        cam.TargetTexture = target;
        return cam;
    }

    public static TheoryData<bool, float, float, float> Cameras => new()
    {
        { false, 0, 0, 0 },
        { false, 20, -35, 0 },
        { false, -10, 170, 15 },
        { true, 0, 0, 0 },
        { true, 30, 45, 0 },
    };

    [Theory]
    [MemberData(nameof(Cameras))]
    public void World_screen_viewport_and_back_round_trip(bool ortho, float ex, float ey, float ez)
    {
        var cam = MakeCamera(new Vector3(1, 2, -3), new Vector3(ex, ey, ez), ortho);
        Vector3[] points = [new(1, 2, 0), new(0.3f, 1.2f, 4f), new(-2, 3, 7)];
        foreach (var local in points)
        {
            // The points are written as if the camera were not turned. Taking off its position
            // leaves the offsets (0, 0, 3), (-0.7, -0.8, 7) and (-3, 1, 10) in its own space,
            // which are then turned with it and so stay in front of it at any angle.
            var world = cam.Transform.TransformPoint(local - new Vector3(1, 2, -3));
            var screen = cam.WorldToScreenPoint(world);
            var back = cam.ScreenToWorldPoint(screen);
            Assert.True(Vector3.Distance(world, back) < 1e-3f, $"{world} came back as {back} (screen {screen})");
            var viewport = cam.WorldToViewportPoint(world);
            Assert.True(Vector3.Distance(cam.ViewportToScreenPoint(viewport), screen) < 1e-2f);
            // Screen Z is the depth along the forward axis, not the distance to the point: 3, 7
            // and 10 here, for both projections.
            Assert.Equal(Vector3.Dot(world - cam.Transform.Position, cam.Transform.Forward), screen.Z, 3);
        }
    }

    [Fact]
    public void Screen_points_are_pixels_from_the_top_left_with_y_down()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 5));
        Assert.Equal(270f, centre.X, 2);
        Assert.Equal(480f, centre.Y, 2);
        var upRight = cam.WorldToScreenPoint(new Vector3(1, 1, 5));
        Assert.True(upRight.X > 270 && upRight.Y < 480, $"a point up and to the right should be right of and above the centre, was {upRight}");
        // The vertical field of view spans the screen height: a point on the upper frustum edge lands on row 0.
        var edge = cam.WorldToScreenPoint(new Vector3(0, 5 * MathF.Tan(30 * MathUtil.Deg2Rad), 5));
        // At depth 5 the edge is 5 × tan 30° ≈ 2.89 up. The 30° is half of a 60° field of view,
        // the default that MakeCamera leaves in place.
        Assert.Equal(0f, edge.Y, 2);
    }

    [Fact]
    public void Ray_through_a_screen_point_passes_through_the_world_point_drawn_there()
    {
        var cam = MakeCamera(new Vector3(0, 1, -5), new Vector3(10, 20, 0));
        var target = new Vector3(0.5f, 0.2f, 1);
        var screen = cam.WorldToScreenPoint(target);
        var ray = cam.ScreenPointToRay(new Vector2(screen.X, screen.Y));
        var toTarget = target - ray.Origin;
        // Only X and Y went into the ray, so the depth is found again by projecting the offset
        // onto the direction, which takes a direction of unit length.
        var along = Vector3.Dot(toTarget, ray.Direction);
        Assert.True(along > 0);
        Assert.True(Vector3.Distance(ray.GetPoint(along), target) < 1e-3f);
    }

    [Fact]
    public void A_target_texture_sets_the_pixel_size_and_aspect()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, target: new RenderTexture(1280, 720));
        Assert.Equal((1280, 720), (cam.PixelWidth, cam.PixelHeight));
        // The target replaces the 540×960 screen, so the aspect is 1.778 and not 0.5625.
        Assert.Equal(1280f / 720f, cam.Aspect, 4);
        var centre = cam.WorldToScreenPoint(new Vector3(0, 0, 3));
        Assert.Equal(640f, centre.X, 2);
        Assert.Equal(360f, centre.Y, 2);
    }

    [Fact]
    public void Main_camera_is_the_enabled_one_tagged_main_and_draw_order_follows_depth()
    {
        var a = MakeCamera(Vector3.Zero, Vector3.Zero);
        a.SceneObject.Tag = "Untagged";
        a.Depth = 5;
        var b = MakeCamera(Vector3.Zero, Vector3.Zero);
        b.Depth = -1;
        var c = MakeCamera(Vector3.Zero, Vector3.Zero);
        c.Depth = 5;
        // b wins over c, which is tagged too but has a greater depth and was made later; a is
        // ruled out by its tag.
        Assert.Same(b, Camera.Main);
        b.Enabled = false;
        Assert.Same(c, Camera.Main);
        b.Enabled = true;
        var order = new List<Camera>();
        Camera.GetCamerasInDrawOrder(order);
        // b, enabled again, comes first with depth -1; a and c, level at 5, keep the order they
        // were made in.
        Assert.Equal([b, a, c], order);
    }

    [Fact]
    public void Headless_render_into_a_target_gives_an_image_of_its_size_in_the_clear_colour()
    {
        var cam = MakeCamera(Vector3.Zero, Vector3.Zero, target: new RenderTexture(720, 1280));
        cam.BackgroundColor = new Color(0.2f, 0.4f, 0.6f);
        cam.Render();
        // ReadPixels copies from the active target, so it must be set before the read.
        RenderTexture.Active = cam.TargetTexture;
        var image = new Texture2D(720, 1280, TextureFormat.RGB24, false);
        image.ReadPixels(new Rect(0, 0, 720, 1280), 0, 0);
        RenderTexture.Active = null;
        // 0.2, 0.4 and 0.6 of 255 are 51, 102 and 153, and RGB24 stores no alpha, so it reads as
        // 1. Row 1200 exists only if width and height were not swapped.
        Assert.Equal(new Color(51 / 255f, 102 / 255f, 153 / 255f, 1f), image.GetPixel(700, 1200));
        var (w, h, rgba) = Png.Decode(image.EncodeToPng());
        Assert.Equal((720, 1280), (w, h));
        Assert.Equal(255, rgba[3]);
    }

    [Fact]
    public void Headless_screenshot_has_the_screen_size_in_either_orientation()
    {
        MakeCamera(Vector3.Zero, Vector3.Zero).BackgroundColor = Color.Red;
        Assert.Equal((540, 960), Size(ScreenCapture.CaptureScreenshotAsTexture()));
        host.Screen.RequestOrientation(ScreenOrientation.LandscapeLeft);
        // A frame runs between the request and the next shot, which then has the two sides
        // swapped.
        host.Step();
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        Assert.Equal((960, 540), Size(shot));
        Assert.Equal(Color.Red, shot.GetPixel(10, 10));
    }

    private static (int, int) Size(Texture2D t) => (t.Width, t.Height);

    [Fact]
    public void Reading_outside_a_target_names_the_area()
    {
        var rt = new RenderTexture(64, 32);
        // Columns 10 to 73 overrun the width of 64. The buffer has exactly the 8192 bytes the area
        // needs, so only the area can be refused.
        var e = Assert.Throws<ArgumentOutOfRangeException>(() => rt.ReadPixels(10, 0, 64, 32, new byte[64 * 32 * 4]));
        Assert.Contains("outside the 64×32 target", e.Message, StringComparison.Ordinal);
    }
}
