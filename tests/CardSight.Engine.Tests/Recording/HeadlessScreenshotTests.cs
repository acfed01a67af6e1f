namespace CardSight.Engine.Tests.Recording;

/// <summary>Headless screenshots (what a headless recording is made of) show the camera's background picture as the window does.</summary>
public sealed class HeadlessScreenshotTests : IDisposable
{
    private static readonly (byte, byte, byte) Cut = (255, 0, 255);
    private static readonly (byte, byte, byte) First = (220, 30, 30);
    private static readonly (byte, byte, byte) Second = (30, 200, 30);
    private static readonly (byte, byte, byte) Clear = (0, 0, 255);

    private readonly LogCapture log = new();
    private readonly EngineHost host = new();

    public void Dispose()
    {
        host.Dispose();
        log.Dispose();
    }

    [Theory]
    // A landscape frame on the portrait screen: its sides are cut, its halves split the screen left and right.
    [InlineData(640, 480, true)]
    // A very tall picture: its top and bottom are cut, its halves split the screen top and bottom.
    [InlineData(100, 400, false)]
    public void The_background_picture_fills_the_screen_cropped_to_keep_its_aspect(int width, int height, bool splitsLeftRight)
    {
        var cam = Camera();
        cam.BackgroundTexture = Picture(width, height, 540f / 960f, splitsLeftRight);

        var shot = ScreenCapture.CaptureScreenshotAsTexture();

        Assert.Equal((540, 960), (shot.Width, shot.Height));
        var seen = new Dictionary<(byte, byte, byte), int>();
        for (var y = 0; y < shot.Height; y++)
        {
            for (var x = 0; x < shot.Width; x++)
            {
                var c = Nearest(shot, x, y);
                seen[c] = seen.GetValueOrDefault(c) + 1;
                var firstHalf = splitsLeftRight ? x < 268 : y < 478;
                var secondHalf = splitsLeftRight ? x > 272 : y > 482;
                if (firstHalf) Assert.True(c == First, $"pixel {x},{y} should show the picture's first half, not {c}");
                if (secondHalf) Assert.True(c == Second, $"pixel {x},{y} should show the picture's second half, not {c}");
            }
        }
        Assert.False(seen.ContainsKey(Cut), "the cropped part of the picture shows");
        Assert.False(seen.ContainsKey(Clear), "the clear colour shows around the picture");
    }

    [Fact]
    public void A_camera_with_a_smaller_viewport_draws_its_picture_only_there()
    {
        var cam = Camera();
        cam.Rect = new Rect(0, 0.5f, 1, 0.5f);
        cam.BackgroundTexture = Picture(540, 480, 540f / 480f, true);

        var shot = ScreenCapture.CaptureScreenshotAsTexture();

        Assert.Equal(Clear, Nearest(shot, 270, 200));
        Assert.Equal(First, Nearest(shot, 100, 700));
        Assert.Equal(Second, Nearest(shot, 440, 700));
    }

    [Fact]
    public void A_picture_shows_nothing_of_the_one_before_it()
    {
        var cam = Camera();
        cam.BackgroundTexture = Picture(540, 960, 540f / 960f, true);
        ScreenCapture.CaptureScreenshotAsTexture();
        cam.BackgroundTexture = null;
        cam.ClearFlags = CameraClearMode.Nothing;

        var shot = ScreenCapture.CaptureScreenshotAsTexture();

        Assert.All(new[] { (10, 10), (270, 480), (530, 950) }, p => Assert.Equal(new Color(0, 0, 0, 0), shot.GetPixel(p.Item1, p.Item2) with { A = 0 }));
    }

    private static Camera Camera()
    {
        var cam = new SceneObject("AR Camera") { Tag = Engine.Camera.MainCameraTag }.AddComponent<Camera>();
        cam.BackgroundColor = new Color(0, 0, 1);
        return cam;
    }

    /// <summary>A picture whose part visible at <paramref name="aspect"/> is two halves, and whose cropped-off edges are magenta.</summary>
    private static Texture2D Picture(int width, int height, float aspect, bool cropsSides)
    {
        var t = new Texture2D(width, height);
        double visibleW = cropsSides ? height * aspect : width, visibleH = cropsSides ? height : width / aspect;
        // A pixel that shows in part counts as shown.
        double offX = Math.Floor((width - visibleW) / 2), offY = Math.Floor((height - visibleH) / 2);
        for (var y = 0; y < height; y++)
        {
            for (var x = 0; x < width; x++)
            {
                var inside = x >= offX && x < width - offX && y >= offY && y < height - offY;
                var first = cropsSides ? x < width / 2 : y < height / 2;
                var (r, g, b) = !inside ? Cut : first ? First : Second;
                t.SetPixel(x, y, new Color(r / 255f, g / 255f, b / 255f));
            }
        }
        return t;
    }

    /// <summary>The test colour a pixel is closest to (edges blend two of them).</summary>
    private static (byte, byte, byte) Nearest(Texture2D shot, int x, int y)
    {
        var i = ((y * shot.Width) + x) * 4;
        var p = (shot.Pixels[i], shot.Pixels[i + 1], shot.Pixels[i + 2]);
        return new[] { Cut, First, Second, Clear }.MinBy(c => Distance(c, p));
    }

    private static int Distance((byte R, byte G, byte B) a, (byte R, byte G, byte B) b) =>
        ((a.R - b.R) * (a.R - b.R)) + ((a.G - b.G) * (a.G - b.G)) + ((a.B - b.B) * (a.B - b.B));
}
