/*
 * Compares AppearanceVerifier.SampleFrame with a slow, direct calculation on a frame of seeded
 * noise. For each view the test fills a Sample through the production code, gets the expected
 * cells from Reference, and compares them index by index, row after row. ClipOf turns the
 * saturation bits Reference gathers into the clip bits expected in the Sample. A change to the
 * sampling rules in the verifier must be mirrored in Reference and ClipOf, or the two sides part.
 */
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests;

/// <summary>
/// The colour check's sampler reads rows of samples at once; it must give the very colours, validity and clipping of
/// the plain definition (each sub-sample projected on its own, read bilinearly, averaged per cell), also where the
/// card leaves the frame, lies partly behind the camera, or is so small or large that the sub-sampling changes.
/// </summary>
public sealed class AppearanceSamplingTests
{
    private const int Width = 160;
    private const int Height = 120;
    private const int ReferenceWidth = 300;
    private const int ReferenceHeight = 420;

    /// <summary>
    /// Each array is a 3x3 matrix, row by row, taking reference pixels to frame pixels. In the
    /// first view the point (100, 100) has w = 1 and lands at x = 30 - 5 + 30 = 55, y = 4 + 25 + 6
    /// = 35.
    /// </summary>
    public static TheoryData<string, double[]> Views => new()
    {
        { "inside the frame, a little turned", [0.3, -0.05, 30, 0.04, 0.25, 6, 0, 0, 1] },
        { "much smaller than the grid (one sub-sample a cell)", [0.06, 0, 50, 0, 0.06, 40, 0, 0, 1] },
        { "larger than the frame (sub-sampling at its limit)", [1.2, 0.1, -60, -0.1, 1.1, -90, 0, 0, 1] },
        { "cut by the left and bottom edges", [0.35, 0, -40, 0, 0.3, 20, 0, 0, 1] },
        { "in steep perspective", [0.4, 0.02, 20, 0.01, 0.2, 10, 0.0012, 0.0006, 1] },
        { "partly behind the camera", [0.4, 0, 20, 0, 0.3, 10, -0.004, 0, 1] },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void Samples_are_those_of_projecting_each_point_on_its_own(string view, double[] h)
    {
        var rgb = new byte[Width * Height * 3];
        var random = new Random(11);
        random.NextBytes(rgb);
        // A clipped patch, so that the clipping bits are compared too.
        for (var y = 30; y < 70; y++)
            for (var x = 40; x < 90; x++)
                rgb[(((y * Width) + x) * 3) + 1] = 255;
        var height = AppearanceVerifier.GridHeight(ReferenceWidth, ReferenceHeight);
        var sample = new AppearanceVerifier.Sample(AppearanceVerifier.GridWidth, height);

        AppearanceVerifier.SampleFrame(rgb, Width, Height, h, ReferenceWidth, ReferenceHeight, sample);

        var expected = Reference(rgb, h, AppearanceVerifier.GridWidth, height);
        var valid = 0;
        for (var k = 0; k < expected.Length; k++)
        {
            var e = expected[k];
            Assert.True(e.Valid == sample.Valid[k], $"{view}: sample {k} valid {sample.Valid[k]}, expected {e.Valid}");
            // Colours and clip bits of an invalid cell are not compared, so the sampler may leave
            // anything there.
            if (!e.Valid) continue;
            valid++;
            // The floats are compared exactly, without tolerance, so even a reordering of the
            // sampler's arithmetic that changes the last bit can fail here.
            Assert.True(e.R == sample.R[k] && e.G == sample.G[k] && e.B == sample.B[k],
                $"{view}: sample {k} is ({sample.R[k]}, {sample.G[k]}, {sample.B[k]}), expected ({e.R}, {e.G}, {e.B})");
            Assert.True(ClipOf(e) == sample.Clip[k], $"{view}: sample {k} clipped channels {sample.Clip[k]}, expected {ClipOf(e)}");
        }
        Assert.Equal(valid, sample.Count);
        // Guards against a view that passes only because no cell was valid. The exemption looks
        // for "behind" in the view's name, so renaming that row changes what is checked.
        Assert.True(valid > 0 || view.Contains("behind", StringComparison.Ordinal), $"{view}: nothing sampled");
    }

    /// <summary>
    /// Saturated has bit 1 for red, 2 for green and 4 for blue, set when at least one sub-sample of
    /// the cell reached 254 in that channel.
    /// </summary>
    private readonly record struct Expected(bool Valid, float R, float G, float B, int Saturated);

    /// <summary>Clipped where the average is at full scale, or bright with a saturated pixel under it.</summary>
    private static byte ClipOf(Expected e)
    {
        // An average of 250 counts as clipped by itself. An average of 200 counts only if the
        // channel's saturated bit is set, and 159 does not count even then.
        static int Bit(float average, int saturated, int bit) => average >= 250 || (average >= 160 && (saturated & bit) != 0) ? bit : 0;
        return (byte)(Bit(e.R, e.Saturated, 1) | Bit(e.G, e.Saturated, 2) | Bit(e.B, e.Saturated, 4));
    }

    private static Expected[] Reference(byte[] rgb, double[] h, int gw, int gh)
    {
        // Pixel centres lie on whole numbers, so the card's outer edges are half a pixel beyond
        // the first and last centres: -0.5 to 299.5 across. The order runs round the card from the
        // top left, which the side lengths below depend on.
        var corners = new (double X, double Y)[] { (-0.5, -0.5), (ReferenceWidth - 0.5, -0.5), (ReferenceWidth - 0.5, ReferenceHeight - 0.5), (-0.5, ReferenceHeight - 0.5) };
        var p = corners.Select(c =>
        {
            var w = (h[6] * c.X) + (h[7] * c.Y) + h[8];
            return (X: (float)(((h[0] * c.X) + (h[1] * c.Y) + h[2]) / w), Y: (float)(((h[3] * c.X) + (h[4] * c.Y) + h[5]) / w));
        }).ToArray();
        static float Distance((float X, float Y) a, (float X, float Y) b) => System.Numerics.Vector2.Distance(new(a.X, a.Y), new(b.X, b.Y));
        var cardWidth = (Distance(p[0], p[1]) + Distance(p[3], p[2])) / 2;
        var cardHeight = (Distance(p[0], p[3]) + Distance(p[1], p[2])) / 2;
        // The larger of the cell's width and height in frame pixels, rounded up, gives the
        // sub-samples per side. A cell of 2.1 pixels gets 3, so 9 in all; cells under a pixel get
        // 1, and the limit of 6 gives at most 36.
        var sub = Math.Clamp((int)Math.Ceiling(Math.Max(cardWidth / gw, cardHeight / gh)), 1, 6);
        var sx = ReferenceWidth / (double)gw;
        var sy = ReferenceHeight / (double)gh;
        var result = new Expected[gw * gh];
        for (var j = 0; j < gh; j++)
        {
            for (var i = 0; i < gw; i++)
            {
                double r = 0, g = 0, b = 0;
                var n = 0;
                var saturated = 0;
                for (var v = 0; v < sub; v++)
                {
                    for (var u = 0; u < sub; u++)
                    {
                        // Sub-samples sit at the centres of equal parts of the cell: with sub = 2
                        // they lie at 0.25 and 0.75 of its width. Subtracting 0.5 goes from
                        // edge-based to centre-based pixel coordinates.
                        var rx = ((i + ((u + 0.5) / sub)) * sx) - 0.5;
                        var ry = ((j + ((v + 0.5) / sub)) * sy) - 0.5;
                        var wz = (h[6] * rx) + (h[7] * ry) + h[8];
                        // A point with wz of zero or less is on or behind the camera plane;
                        // dividing would fail or mirror it into the frame.
                        if (wz <= 0) continue;
                        var fx = ((h[0] * rx) + (h[1] * ry) + h[2]) / wz;
                        var fy = ((h[3] * rx) + (h[4] * ry) + h[5]) / wz;
                        // Bilinear reading needs the pixel to the right and the one below, so fx
                        // must stay under 159 and fy under 119. Having ruled out negatives, the
                        // casts below round down.
                        if (fx < 0 || fy < 0 || fx >= Width - 1 || fy >= Height - 1) continue;
                        var x0 = (int)fx;
                        var y0 = (int)fy;
                        var values = new double[3];
                        for (var c = 0; c < 3; c++)
                        {
                            // Index of channel c in the upper left pixel; adding 3 reaches the
                            // same channel one pixel to the right, adding Width * 3 the row below.
                            var o = (((y0 * Width) + x0) * 3) + c;
                            var top = rgb[o] + ((rgb[o + 3] - rgb[o]) * (fx - x0));
                            var bottom = rgb[o + (Width * 3)] + ((rgb[o + (Width * 3) + 3] - rgb[o + (Width * 3)]) * (fx - x0));
                            values[c] = top + ((bottom - top) * (fy - y0));
                            if (values[c] >= 254) saturated |= 1 << c;
                        }
                        r += values[0];
                        g += values[1];
                        b += values[2];
                        n++;
                    }
                }
                // More than half of the sub-samples must have landed in the frame: with 4 of them,
                // 2 are too few and 3 are enough. This also keeps n above zero for the division,
                // which averages only those that landed.
                var valid = n * 2 > sub * sub;
                result[(j * gw) + i] = valid ? new Expected(true, (float)(r / n), (float)(g / n), (float)(b / n), saturated) : new Expected(false, 0, 0, 0, 0);
            }
        }
        return result;
    }
}
