using System.Runtime.InteropServices;

namespace CardSight.Desktop;

/// <summary>
/// Asks the X server for a connection before the drawing library does: given a display it cannot
/// reach, the library's window start-up crashes the process instead of failing. The connection is
/// held until the library has its own: an X server resets when its last client leaves, and a
/// connection asked for during the reset fails (a virtual screen on a busy machine takes long
/// enough for the library to hit it and crash).
/// </summary>
internal static partial class DisplayProbe
{
    /// <summary>A connection to the display, or <see cref="IntPtr.Zero"/> with the reason; give it to <see cref="Release"/>.</summary>
    public static IntPtr Hold(out string reason)
    {
        var display = Environment.GetEnvironmentVariable("DISPLAY");
        if (string.IsNullOrEmpty(display))
        {
            reason = "no display (DISPLAY is not set)";
            return IntPtr.Zero;
        }
        try
        {
            var d = XOpenDisplay(display);
            reason = d == IntPtr.Zero ? $"the display {display} cannot be reached" : string.Empty;
            return d;
        }
        catch (DllNotFoundException)
        {
            reason = "the X11 client library (libX11.so.6) is not installed";
            return IntPtr.Zero;
        }
    }

    public static void Release(IntPtr display)
    {
        if (display != IntPtr.Zero) _ = XCloseDisplay(display);
    }

    [LibraryImport("libX11.so.6", StringMarshalling = StringMarshalling.Utf8)]
    private static partial IntPtr XOpenDisplay(string name);

    [LibraryImport("libX11.so.6")]
    private static partial int XCloseDisplay(IntPtr display);
}
