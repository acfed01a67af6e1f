/*
 * Checks how cameras and canvases end up in the window's pixels, and how the backend looks after
 * its GPU copies, its thread and a missing display. The picture tests take a fresh host from the
 * shared window fixture, build a small scene, run a frame or more and compare single pixels with
 * flat colours. Pixel (270, 480) is the centre of the window. The display test opens its own
 * session instead and changes an environment variable of the process, which it must put back.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.Desktop.Tests;

[Collection(WindowGroup.Name)]
public sealed class CameraLayerTests(WindowFixture window)
{
    [WindowFact]
    public void A_depth_only_camera_draws_over_the_earlier_camera_without_clearing_its_colour()
    {
        using var host = window.NewHost();
        SceneKit.Camera(new Color(1, 0, 0), new Vector3(0, 0, -5));
        // Depth 1 draws after the first camera. The `Untagged` tag keeps `Camera.Main` pointing at
        // the first one, which the mask change below relies on.
        var overlay = SceneKit.Camera(new Color(0, 0, 1), new Vector3(0, 0, -5), depth: 1, tag: "Untagged");
        overlay.ClearFlags = CameraClearMode.Depth;
        // Only the overlay camera sees layer 3.
        overlay.CullingMask = 1 << 3;
        var cube = SceneKit.Primitive(PrimitiveType.Cube, new Material(Engine.Shader.UnlitName) { Color = Color.Green }, Vector3.Zero);
        cube.SceneObject.Layer = 3;
        // The main camera sees every layer but 3, so green at the centre can only come from the
        // overlay camera.
        Camera.Main!.CullingMask = ~(1 << 3);
        host.Run(2);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        // Had the overlay cleared its colour, this corner would be blue.
        SceneKit.AssertColor((255, 0, 0), SceneKit.Pixel(shot, 20, 20), where: "where only the first camera drew");
        SceneKit.AssertColor((0, 255, 0), SceneKit.Pixel(shot, 270, 480), where: "at the cube of the second camera");
    }

    [WindowFact]
    public void A_camera_space_canvas_is_drawn_into_its_cameras_picture_scaled_to_the_target()
    {
        using var host = window.NewHost();
        var cam = SceneKit.Camera(new Color(0, 0, 0), new Vector3(0, 0, -5));
        var canvasObject = new SceneObject("Watermark");
        canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.ScreenSpaceCamera;
        canvas.WorldCamera = cam;
        var mark = new SceneObject("Mark");
        var rt = mark.AddComponent<RectTransform>();
        rt.SetParent(canvasObject.Transform, false);
        // The bottom-right quarter of the screen.
        rt.AnchorMin = new Vector2(0.5f, 0);
        rt.AnchorMax = new Vector2(1, 0.5f);
        // With no size of its own, the rectangle fills its anchors exactly, at whatever size the
        // canvas is drawn.
        rt.SizeDelta = Vector2.Zero;
        mark.AddComponent<Image>().Color = Color.White;
        host.Run(1);

        // Half the window's size in each direction, so the canvas must be laid out again for the
        // target instead of keeping its window layout.
        var target = new RenderTexture(270, 480);
        cam.TargetTexture = target;
        cam.Render();
        var pixels = new byte[270 * 480 * 4];
        target.ReadPixels(0, 0, 270, 480, pixels);
        // The camera lets go of the target before it is released, so no later frame draws into it.
        cam.TargetTexture = null;
        target.Release();
        var picture = new Texture2D(270, 480, pixels);
        // Anchors count upwards from the bottom while picture rows count downwards. The mark
        // covers x 135 to 270 and y 240 to 480 here, so (250, 460) is inside and (100, 100) is
        // not.
        SceneKit.AssertColor((255, 255, 255), SceneKit.Pixel(picture, 250, 460), where: "in the picture's bottom-right quarter");
        SceneKit.AssertColor((0, 0, 0), SceneKit.Pixel(picture, 100, 100), where: "in the picture's top-left");
    }

    [WindowFact]
    public void A_camera_space_canvas_without_a_camera_shows_as_an_overlay()
    {
        using var host = window.NewHost();
        var canvasObject = new SceneObject("Orphan");
        canvasObject.AddComponent<RectTransform>();
        // `WorldCamera` stays unset and the test adds no camera, so cyan at the centre shows that
        // the canvas is drawn without one.
        canvasObject.AddComponent<Canvas>().RenderMode = RenderMode.ScreenSpaceCamera;
        var fill = new SceneObject("Fill");
        var rt = fill.AddComponent<RectTransform>();
        rt.SetParent(canvasObject.Transform, false);
        rt.AnchorMin = Vector2.Zero;
        rt.AnchorMax = Vector2.One;
        rt.SizeDelta = Vector2.Zero;
        fill.AddComponent<Image>().Color = new Color(0, 1, 1);
        host.Run(2);
        SceneKit.AssertColor((0, 255, 255), SceneKit.Pixel(ScreenCapture.CaptureScreenshotAsTexture(), 270, 480), where: "at the centre");
    }

    [WindowFact]
    public void A_world_space_canvas_is_drawn_in_the_scene_and_hidden_behind_nearer_meshes()
    {
        using var host = window.NewHost();
        var cam = SceneKit.Camera(new Color(0, 0, 0), new Vector3(0, 0, -5));
        var canvasObject = new SceneObject("Billboard");
        var crt = canvasObject.AddComponent<RectTransform>();
        var canvas = canvasObject.AddComponent<Canvas>();
        canvas.RenderMode = RenderMode.WorldSpace;
        canvas.WorldCamera = cam;
        crt.SizeDelta = new Vector2(100, 100);
        // 100 units of canvas times 0.02 make 2 world units, so the edges lie at -1 and 1: the
        // probe at 0.8 is on the canvas and the one at 1.3 is beside it.
        crt.LocalScale = new Vector3(0.02f);
        // Placed after the switch to world space (an overlay canvas places itself on the screen).
        crt.Position = Vector3.Zero;
        var panel = new SceneObject("Panel");
        var prt = panel.AddComponent<RectTransform>();
        prt.SetParent(crt, false);
        prt.AnchorMin = Vector2.Zero;
        prt.AnchorMax = Vector2.One;
        prt.SizeDelta = Vector2.Zero;
        panel.AddComponent<Image>().Color = new Color(1, 1, 0);
        // A small red cube in front of the canvas covers its middle.
        SceneKit.Primitive(PrimitiveType.Cube, new Material(Engine.Shader.UnlitName) { Color = Color.Red }, new Vector3(0, 0, -1), 0.3f);
        host.Run(2);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        var edge = cam.WorldToScreenPoint(new Vector3(0.8f, 0.8f, 0));
        SceneKit.AssertColor((255, 255, 0), SceneKit.Pixel(shot, (int)edge.X, (int)edge.Y), where: "on the canvas near its corner");
        // The cube's centre is 4 units from the camera and the canvas 5, so the depth test must
        // keep the cube even though both cover this pixel.
        SceneKit.AssertColor((255, 0, 0), SceneKit.Pixel(shot, 270, 480), where: "where the nearer cube covers the canvas");
        var outside = cam.WorldToScreenPoint(new Vector3(1.3f, 0, 0));
        SceneKit.AssertColor((0, 0, 0), SceneKit.Pixel(shot, (int)outside.X, (int)outside.Y), where: "beside the 2-unit canvas");
    }

    [WindowFact]
    public void Gpu_copies_of_pictures_the_engine_dropped_are_freed()
    {
        using var host = window.NewHost();
        var cam = SceneKit.Camera(Color.Black, new Vector3(0, 0, -5));
        DrawOnce(host, cam);
        // Counted after one full frame, so whatever any frame needs is already uploaded and the
        // second picture adds exactly one.
        var before = window.Backend.GpuResourceCount;
        DrawOnce(host, cam);
        Assert.Equal(before + 1, window.Backend.GpuResourceCount);
        // The texture objects must really be collected before the backend can tell that their GPU
        // copies are unused; the second collection takes what the finalizers released.
        GC.Collect();
        GC.WaitForPendingFinalizers();
        GC.Collect();
        Assert.True(window.Backend.FreeUnusedGpuResources() >= 1);
        Assert.True(window.Backend.GpuResourceCount <= before);
        // Another frame must still draw after the freeing.
        host.Run(1);
    }

    [WindowFact]
    public void Reading_the_window_from_another_thread_is_refused_not_a_driver_crash()
    {
        using var host = window.NewHost();
        host.Run(1);
        Exception? caught = null;
        var other = new Thread(() =>
        {
            // The exception is caught on the thread that raised it, because one left unhandled
            // there would end the test process. `Join` makes sure `caught` is set before it is
            // read.
            try { window.Backend.ReadScreen(); }
            catch (InvalidOperationException e) { caught = e; }
        });
        other.Start();
        other.Join();
        Assert.Equal("the window draws and reads back only on the thread that opened it", caught?.Message);
    }

    /// <summary>Shows a fresh picture as the camera background for one frame, then forgets it.</summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.NoInlining)]
    private static void DrawOnce(EngineHost host, Camera cam)
    {
        // The new texture is held only by this property. Keeping the method out of line stops a
        // leftover reference in the caller's frame from holding it alive through the collection.
        cam.BackgroundTexture = new Texture2D(64, 64);
        host.Run(1);
        cam.BackgroundTexture = null;
    }

    [Theory]
    [InlineData(null, "no display (DISPLAY is not set)")]
    [InlineData(":97", "the display :97 cannot be reached")]
    public void Without_a_reachable_display_the_window_does_not_open_and_says_why(string? display, string reason)
    {
        // The variable belongs to the whole process, so the `finally` block restores it even when
        // an assertion fails; a null value removes it.
        var saved = Environment.GetEnvironmentVariable("DISPLAY");
        try
        {
            Environment.SetEnvironmentVariable("DISPLAY", display);
            // Capturing starts before the session opens, since the warning is logged during
            // `Open`. The session still comes back usable as headless, and the warning must be the
            // only line.
            using var capture = new LogCapture();
            using var session = DesktopSession.Open(new DesktopOptions(), headless: false, out var why);
            Assert.True(session.Headless);
            Assert.Equal(reason, why);
            Assert.Equal([$"[warning] Window could not open: {reason}; running headless"], capture.Lines);
        }
        finally
        {
            Environment.SetEnvironmentVariable("DISPLAY", saved);
        }
    }
}
