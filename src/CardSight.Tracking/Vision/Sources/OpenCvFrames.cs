using OpenCvSharp;

namespace CardSight.Tracking.Vision;

internal static class OpenCvFrames
{
    /// <summary>
    /// OpenCV's own log goes to stderr and is noisy about missing cameras and codecs; our messages say it
    /// plainly instead. The environment variable alone is not enough: a process cannot change its own native
    /// environment from .NET, so the level is also set through the library, unless the user chose one.
    /// </summary>
    public static void QuietLog()
    {
        if (Environment.GetEnvironmentVariable("OPENCV_LOG_LEVEL") != null) return;
        Environment.SetEnvironmentVariable("OPENCV_LOG_LEVEL", "ERROR");
        Cv2.SetLogLevel(LogLevel.ERROR);
    }

    public static CameraFrame ToFrame(Mat bgr, Mat scratch, long index, TimeSpan timestamp)
    {
        if (bgr.Channels() == 1) Cv2.CvtColor(bgr, scratch, ColorConversionCodes.GRAY2RGB);
        else if (bgr.Channels() == 4) Cv2.CvtColor(bgr, scratch, ColorConversionCodes.BGRA2RGB);
        else Cv2.CvtColor(bgr, scratch, ColorConversionCodes.BGR2RGB);
        return new CameraFrame(MatBytes.Copy(scratch), scratch.Width, scratch.Height, index, timestamp);
    }
}
