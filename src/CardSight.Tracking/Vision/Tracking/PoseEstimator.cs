using System.Numerics;
using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>Metric pose of a card from its four image corners, its printed size and the camera intrinsics.</summary>
internal static class PoseEstimator
{
    public static (Quaternion Rotation, Vector3 Translation) Estimate(IReadOnlyList<Vector2> corners, float width, float height, CameraIntrinsics k)
    {
        var hw = width / 2;
        var hh = height / 2;
        // Card corners in card coordinates, in the same clockwise order as the image corners.
        Point3f[] obj = [new(-hw, hh, 0), new(hw, hh, 0), new(hw, -hh, 0), new(-hw, -hh, 0)];
        var img = new Point2f[4];
        for (var i = 0; i < 4; i++) img[i] = new Point2f(corners[i].X, corners[i].Y);
        var rvec = new double[3];
        var tvec = new double[3];
        Cv2.SolvePnP(obj, img, k.ToMatrix(), null, ref rvec, ref tvec, false, SolvePnPMethod.IPPE);
        using var rv = Mat.FromPixelData(3, 1, MatType.CV_64FC1, rvec);
        using var rm = new Mat();
        Cv2.Rodrigues(rv, rm);
        // System.Numerics multiplies row vectors, so the matrix goes in transposed.
        var m = new Matrix4x4(
            (float)rm.At<double>(0, 0), (float)rm.At<double>(1, 0), (float)rm.At<double>(2, 0), 0,
            (float)rm.At<double>(0, 1), (float)rm.At<double>(1, 1), (float)rm.At<double>(2, 1), 0,
            (float)rm.At<double>(0, 2), (float)rm.At<double>(1, 2), (float)rm.At<double>(2, 2), 0,
            0, 0, 0, 1);
        var q = Quaternion.Normalize(Quaternion.CreateFromRotationMatrix(m));
        return (q, new Vector3((float)tvec[0], (float)tvec[1], (float)tvec[2]));
    }
}
