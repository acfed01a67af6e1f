using System.Numerics;

namespace CardSight.Tracking.Vision;

/// <summary>
/// Where a card's corners lie in its own picture. Pixel centres sit on whole numbers (as OpenCV counts), so
/// the outer edges of the picture are half a pixel outside them; everything that names card corners uses this.
/// </summary>
public static class TargetGeometry
{
    /// <summary>Top-left, top-right, bottom-right, bottom-left: clockwise on the picture as printed.</summary>
    public static Vector2[] Corners(int width, int height) =>
    [
        new(-0.5f, -0.5f),
        new(width - 0.5f, -0.5f),
        new(width - 0.5f, height - 0.5f),
        new(-0.5f, height - 0.5f),
    ];

    /// <summary>Applies a row-major 3×3 homography to a point.</summary>
    public static Vector2 Project(ReadOnlySpan<double> h, Vector2 p)
    {
        var w = (h[6] * p.X) + (h[7] * p.Y) + h[8];
        return new Vector2(
            (float)(((h[0] * p.X) + (h[1] * p.Y) + h[2]) / w),
            (float)(((h[3] * p.X) + (h[4] * p.Y) + h[5]) / w));
    }
}
