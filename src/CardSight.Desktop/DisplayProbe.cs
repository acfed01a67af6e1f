using System.Runtime.InteropServices;

namespace CardSight.Desktop;

/// <summary>
/// Asks the X server for a connection before the drawing library does: given a display it cannot
/// reach, the library's window start-up crashes the process instead of failing.
/// </summary>
internal static partial class DisplayProbe
{
    public static bool CanOpen(out string reason)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display (DISPLAY is not set)";
            return false;
        }
        try
        {
            var d = XOpenDisplay(display);
            if (d == IntPtr.Zero)
            {
                reason = $"the display {display} cannot be reached";
                return false;
            }
            _ = XCloseDisplay(d);
            reason = string.Empty;
            return true;
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return false;
        }
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
