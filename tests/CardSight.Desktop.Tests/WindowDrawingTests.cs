/*
 * Checks whole frames of the real window: its size, how two cameras share it, where a world point
 * is projected, and that a screenshot holds the frame last drawn, not the scene's present state.
 * Both tests build a scene on a fixture host and advance it before capturing, since a change to
 * the scene shows up only in a frame drawn after it.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.Desktop.Tests;

[Collection(WindowGroup.Name)]
public sealed class WindowDrawingTests(WindowFixture window)
{
    [WindowFact]
    public void Screenshot_has_the_window_size_and_the_cameras_colours_in_their_viewports()
    {
        using var host = window.NewHost();
        SceneKit.Camera(new Color(1, 0, 0), new Vector3(0, 0, -10));
        var right = SceneKit.Camera(new Color(0, 0, 1), new Vector3(0, 0, -10), depth: 1, tag: "Untagged");
        // The viewport is given in fractions of the window: in 540 pixels it starts at x = 270, so
        // the first camera's red stays visible on the left.
        right.Rect = new Rect(0.5f, 0, 0.5f, 1);
        SceneKit.Primitive(PrimitiveType.Cube, new Material(Engine.Shader.UnlitName) { Color = new Color(0, 1, 0) }, new Vector3(-1.5f, 0, 0));
        host.Run(2);

        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        File.WriteAllBytes(SceneKit.OutputPath("viewports.png"), shot.EncodeToPng());

        Assert.Equal((540, 960), (shot.Width, shot.Height));
        SceneKit.AssertColor((255, 0, 0), SceneKit.Pixel(shot, 20, 20), where: "top-left (first camera's clear)");
        SceneKit.AssertColor((0, 0, 255), SceneKit.Pixel(shot, 520, 940), where: "bottom-right (second camera's viewport)");
        // The cube at x = -1.5 lies left of the centre in the first camera's view: world +X is screen right.
        var cubeAt = host.Scene.FindActive("Cube")!.Transform.Position;
        // The pixel comes from the camera's own projection rather than a fixed number, so picture
        // and WorldToScreenPoint must agree.
        var p = Camera.Main!.WorldToScreenPoint(cubeAt);
        SceneKit.AssertColor((0, 255, 0), SceneKit.Pixel(shot, (int)p.X, (int)p.Y), where: $"at the cube's projected centre {p}");
        Assert.True(p.X < 270, $"the cube should be left of the centre, was at {p.X}");
    }

    [WindowFact]
    public void Repeated_screenshots_are_the_frames_as_drawn_even_when_the_scene_changes_after_drawing()
    {
        using var host = window.NewHost();
        var cam = SceneKit.Camera(new Color(1, 0, 0), new Vector3(0, 0, -10));
        host.Run(2);
        SceneKit.AssertColor((255, 0, 0), SceneKit.Pixel(ScreenCapture.CaptureScreenshotAsTexture(), 10, 10), where: "in the first read");

        // From now on frames are read back: a change made after a frame was drawn is not in its picture.
        cam.BackgroundColor = new Color(0, 1, 0);
        host.Step();
        // Set after the green frame and before its capture: a screenshot that drew the scene anew
        // would come out blue.
        cam.BackgroundColor = new Color(0, 0, 1);
        SceneKit.AssertColor((0, 255, 0), SceneKit.Pixel(ScreenCapture.CaptureScreenshotAsTexture(), 10, 10), where: "in the frame drawn green");
        host.Step();
        SceneKit.AssertColor((0, 0, 255), SceneKit.Pixel(ScreenCapture.CaptureScreenshotAsTexture(), 10, 10), where: "in the next frame");
    }
}
