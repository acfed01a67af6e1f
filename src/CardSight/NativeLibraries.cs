using CardSight.Desktop;

namespace CardSight;

/// <summary>
/// The native parts the managed libraries load on first use. A missing system file would otherwise
/// surface deep in a run as a type-initializer trace (and a run of black pictures); this asks once
/// at start and says which library lacks which file.
/// </summary>
public static class NativeLibraries
{
    /// <summary>Loads the vision library's native part; null when it loads, else one line saying what is missing.</summary>
    public static string? CheckVision()
    {
        try
        {
            _ = OpenCvSharp.Cv2.GetVersionString();
            // Its own warnings (a webcam that is not there) would land on stderr beside ours, saying the same.
            if (Environment.GetEnvironmentVariable("OPENCV_LOG_LEVEL") == null)
            {
                Environment.SetEnvironmentVariable("OPENCV_LOG_LEVEL", "ERROR");
                OpenCvSharp.Cv2.SetLogLevel(OpenCvSharp.LogLevel.ERROR);
            }
            return null;
        }
        catch (Exception e) when (e is TypeInitializationException or DllNotFoundException or BadImageFormatException or EntryPointNotFoundException)
        {
            return NativeLoadFailure.Describe("the vision library (OpenCV)", e);
        }
    }
}
