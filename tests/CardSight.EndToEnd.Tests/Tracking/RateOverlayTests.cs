/*
 * Checks the picture that `targets rate --overlay` draws by measuring its pixels, using input made
 * so that the right answer is known in advance. Pictures and overlays live in a temporary folder
 * that Dispose deletes.
 */
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.EndToEnd.Tests.Tracking;

public sealed class RateOverlayTests : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("cardsight-overlay-").FullName;

    public void Dispose() => Directory.Delete(dir, true);

    [Fact]
    public void The_overlay_shades_the_plain_half_of_a_picture_and_rings_the_features_of_the_other()
    {
        // Left half full of shapes, right half one flat grey.
        var picture = Path.Combine(dir, "half.png");
        using (var p = SimulatedDesk.DistractorPicture(8, 800, 1100))
        {
            // This Mat is a view of columns 400 to 799 of p, so painting it grey changes p itself
            // before the write.
            using var right = new Mat(p, new Rect(400, 0, 400, 1100));
            right.SetTo(new Scalar(128, 128, 128));
            Cv2.ImWrite(picture, p);
        }
        var output = Path.Combine(dir, "overlay.png");

        var r = Cli.Run("targets", "rate", picture, "--overlay", output);

        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        using var drawn = Cv2.ImRead(output);
        Assert.Equal((800, 1100), (drawn.Width, drawn.Height));
        // Columns 500 to 699 keep 100 pixels away from both the seam and the outer edge.
        using var plainHalf = new Mat(drawn, new Rect(500, 100, 200, 900));
        var plain = Cv2.Mean(plainHalf);
        // Grey 128 under a red shade: red well above blue and green.
        Assert.True(plain.Val2 > plain.Val0 + 40 && plain.Val2 > plain.Val1 + 40, $"plain half not shaded: {plain}");
        using var detailed = new Mat(drawn, new Rect(50, 100, 300, 900));
        // OpenCV orders channels blue, green, red, so the mask keeps pixels with green 200 to 240
        // and the other two at 40 to 80.
        using var green = detailed.InRange(new Scalar(40, 200, 40), new Scalar(80, 240, 80));
        Assert.True(Cv2.CountNonZero(green) > 500, "no feature rings on the detailed half");
    }

    [Fact]
    public void An_overlay_asked_for_more_than_one_picture_is_refused_as_bad_input()
    {
        using (var p = SimulatedDesk.DistractorPicture(9)) Cv2.ImWrite(Path.Combine(dir, "a.png"), p);
        // The same picture given twice still counts as two.
        var r = Cli.Run("targets", "rate", Path.Combine(dir, "a.png"), Path.Combine(dir, "a.png"), "--overlay", Path.Combine(dir, "o.png"));
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("exactly one picture", r.Err, StringComparison.Ordinal);
        Assert.False(File.Exists(Path.Combine(dir, "o.png")));
    }
}
