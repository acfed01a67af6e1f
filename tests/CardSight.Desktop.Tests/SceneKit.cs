/*
 * Builds the cameras, primitives and lights that the window tests draw, and reads and compares the
 * colours that come out. The builders create scene objects directly, without being handed a host,
 * so the caller makes its host first. Pixel turns a picture's colour into whole channel values,
 * which AssertColor then compares within a tolerance.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.Desktop.Tests;

/// <summary>Small scenes for the drawing tests.</summary>
internal static class SceneKit
{
    /// <summary>
    /// The default tag is what lets Camera.Main find this camera; a test that adds a second one can
    /// give another tag and depth.
    /// </summary>
    public static Camera Camera(Color background, Vector3 position, float depth = 0, string tag = "MainCamera")
    {
        var so = new SceneObject("Camera") { Tag = tag };
        so.Transform.Position = position;
        var cam = so.AddComponent<Camera>();
        cam.BackgroundColor = background;
        cam.Depth = depth;
        return cam;
    }

    public static MeshRenderer Primitive(PrimitiveType type, Material material, Vector3 position, float scale = 1f)
    {
        var so = new SceneObject(type.ToString());
        so.Transform.Position = position;
        so.Transform.LocalScale = new Vector3(scale);
        so.AddComponent<MeshFilter>().Primitive = type;
        var r = so.AddComponent<MeshRenderer>();
        r.SharedMaterial = material;
        return r;
    }

    /// <summary>
    /// The angles aim the light: (0, 90, 0) makes it shine along +X.
    /// </summary>
    public static Light Sun(Vector3 euler)
    {
        var so = new SceneObject("Sun");
        so.Transform.EulerAngles = euler;
        return so.AddComponent<Light>();
    }

    /// <summary>Channels 0..255 of an RGB(A) picture at a pixel, rows top first.</summary>
    public static (int R, int G, int B) Pixel(Texture2D image, int x, int y)
    {
        var c = image.GetPixel(x, y);
        // Rounds rather than cuts off, so a channel of 0.999 reads as 255 and not 254.
        return ((int)MathF.Round(c.R * 255), (int)MathF.Round(c.G * 255), (int)MathF.Round(c.B * 255));
    }

    /// <summary>
    /// Each channel is compared on its own and the tolerance is inclusive: with 3, an expected 255
    /// accepts 252 but not 251.
    /// </summary>
    public static void AssertColor((int R, int G, int B) expected, (int R, int G, int B) actual, int tolerance = 3, string where = "")
    {
        Assert.True(
            Math.Abs(expected.R - actual.R) <= tolerance && Math.Abs(expected.G - actual.G) <= tolerance && Math.Abs(expected.B - actual.B) <= tolerance,
            $"expected {expected} ±{tolerance} {where}, got {actual}");
    }

    /// <summary>
    /// Creates the folder if needed and returns a fixed path, so a later run overwrites the earlier
    /// picture.
    /// </summary>
    public static string OutputPath(string name)
    {
        var dir = Path.Combine(Path.GetTempPath(), "cardsight-window-tests");
        Directory.CreateDirectory(dir);
        return Path.Combine(dir, name);
    }
}
