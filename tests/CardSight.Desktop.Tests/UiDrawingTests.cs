/*
 * Checks that canvas elements and a camera's background picture reach the right pixels of the real
 * window. Each test takes a host from the shared fixture, builds its scene, runs two frames and
 * then reads single pixels of a screenshot. Element and Overlay build the canvas side, with
 * positions counted from the top-left corner as the screenshot's pixels are, so a layout number
 * can be used directly as a pixel number.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.Desktop.Tests;

[Collection(WindowGroup.Name)]
public sealed class UiDrawingTests(WindowFixture window)
{
    /// <summary>
    /// Puts anchors and pivot on the parent's top-left corner, so position is where the element's
    /// own top-left corner lands and size is its full extent. With (40, 40) and (200, 100) it
    /// covers x from 40 to 240 and y from 40 to 140.
    /// </summary>
    private static RectTransform Element(string name, Transform parent, Vector2 position, Vector2 size)
    {
        var so = new SceneObject(name);
        var rt = so.AddComponent<RectTransform>();
        rt.SetParent(parent, false);
        rt.AnchorMin = rt.AnchorMax = new Vector2(0, 1);
        rt.Pivot = new Vector2(0, 1);
        rt.SizeDelta = size;
        // Anchored at the top-left corner: y grows upwards in canvas units.
        rt.AnchoredPosition = new Vector2(position.X, -position.Y);
        return rt;
    }

    private static Transform Overlay()
    {
        var so = new SceneObject("Canvas");
        so.AddComponent<RectTransform>();
        so.AddComponent<Canvas>();
        return so.Transform;
    }

    [WindowFact]
    public void Overlay_quads_nine_slices_and_text_land_on_their_pixels()
    {
        using var host = window.NewHost();
        SceneKit.Camera(new Color(0, 0, 0), new Vector3(0, 0, -5));
        var canvas = Overlay();
        Element("Red", canvas, new Vector2(40, 40), new Vector2(200, 100)).SceneObject.AddComponent<Image>().Color = new Color(1, 0, 0);

        // A 16×16 sprite: 4-pixel white border around a blue centre, stretched as a nine-slice.
        var tex = new Texture2D(16, 16);
        for (var y = 0; y < 16; y++)
            for (var x = 0; x < 16; x++) tex.SetPixel(x, y, x < 4 || y < 4 || x >= 12 || y >= 12 ? Color.White : Color.Blue);
        tex.Apply();
        var sliced = Element("Sliced", canvas, new Vector2(40, 200), new Vector2(300, 200)).SceneObject.AddComponent<Image>();
        // The border of 4 on each side matches the white frame painted above. In a 300×200 box the
        // corners keep 4×4 and the blue 8×8 centre grows to 292×192.
        sliced.Sprite = new Sprite(tex, new Rect(0, 0, 16, 16), "frame", new Vector4(4, 4, 4, 4));
        sliced.Type = ImageType.Sliced;

        var label = Element("Label", canvas, new Vector2(40, 500), new Vector2(460, 80)).SceneObject.AddComponent<Text>();
        label.Value = "Ёжик";
        label.FontSize = 60;
        label.Color = new Color(0, 1, 0);
        host.Run(2);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        File.WriteAllBytes(SceneKit.OutputPath("ui.png"), shot.EncodeToPng());

        SceneKit.AssertColor((255, 0, 0), SceneKit.Pixel(shot, 140, 90), where: "inside the red quad");
        SceneKit.AssertColor((0, 0, 0), SceneKit.Pixel(shot, 250, 90), where: "right of the red quad");
        SceneKit.AssertColor((255, 255, 255), SceneKit.Pixel(shot, 41, 201), where: "in the nine-slice's corner");
        SceneKit.AssertColor((0, 0, 255), SceneKit.Pixel(shot, 190, 300), where: "in the nine-slice's stretched centre");
        SceneKit.AssertColor((255, 255, 255), SceneKit.Pixel(shot, 190, 202), where: "in the nine-slice's top edge, unstretched in height");
        // Glyph shapes depend on the font, so the test counts strongly green pixels in the label's
        // box, x 40 to 499 and y 500 to 579, instead of probing one point.
        var green = 0;
        for (var y = 500; y < 580; y++)
            for (var x = 40; x < 500; x++)
                if (SceneKit.Pixel(shot, x, y).G > 200) green++;
        Assert.True(green > 500, $"the text line should cover some hundreds of pixels, covered {green}");
    }

    [WindowFact]
    public void The_camera_background_picture_fills_the_view_behind_the_scene()
    {
        using var host = window.NewHost();
        var cam = SceneKit.Camera(new Color(0, 0, 0), new Vector3(0, 0, -5));
        // A landscape frame, left half yellow and right half cyan: in a portrait window its middle is shown.
        var frame = new Texture2D(640, 480);
        for (var y = 0; y < 480; y++)
            for (var x = 0; x < 640; x++) frame.SetPixel(x, y, x < 320 ? new Color(1, 1, 0) : new Color(0, 1, 1));
        frame.Apply();
        cam.BackgroundTexture = frame;
        SceneKit.Primitive(PrimitiveType.Cube, new Material(Engine.Shader.UnlitName) { Color = Color.Red }, Vector3.Zero, 0.5f);
        host.Run(2);
        var shot = ScreenCapture.CaptureScreenshotAsTexture();
        // The 640×480 frame is scaled by 2 to fill the height of 960, and the middle 540 of its
        // 1280 columns show. The colour change at 320 falls on window x = 270; x = 200 reads frame
        // column 285 and x = 340 column 355.
        SceneKit.AssertColor((255, 255, 0), SceneKit.Pixel(shot, 200, 100), where: "left of the middle");
        SceneKit.AssertColor((0, 255, 255), SceneKit.Pixel(shot, 340, 100), where: "right of the middle");
        SceneKit.AssertColor((255, 0, 0), SceneKit.Pixel(shot, 270, 480), where: "at the cube in front of the picture");
    }
}
