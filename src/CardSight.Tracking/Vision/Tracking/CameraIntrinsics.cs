namespace CardSight.Tracking.Vision;

/// <summary>
/// Pinhole camera without lens distortion. Desktop cameras report no calibration, so the focal length comes
/// from the frame width and the horizontal field of view, with the principal point in the frame centre.
/// </summary>
public readonly record struct CameraIntrinsics(double Fx, double Fy, double Cx, double Cy)
{
    /// <summary>Horizontal field of view of a typical laptop or desk camera.</summary>
    public const double DefaultFieldOfViewDegrees = 60;

    public static CameraIntrinsics FromFieldOfView(int width, int height, double horizontalFovDegrees = DefaultFieldOfViewDegrees)
    {
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(width);
        ArgumentOutOfRangeException.ThrowIfNegativeOrZero(height);
        if (horizontalFovDegrees is <= 1 or >= 179)
            throw new ArgumentOutOfRangeException(nameof(horizontalFovDegrees), horizontalFovDegrees, "the field of view must lie between 1 and 179 degrees");
        var f = width / 2.0 / Math.Tan(horizontalFovDegrees * Math.PI / 360.0);
        return new CameraIntrinsics(f, f, (width - 1) / 2.0, (height - 1) / 2.0);
    }

    public double[,] ToMatrix() => new[,] { { Fx, 0, Cx }, { 0, Fy, Cy }, { 0, 0, 1 } };
}
