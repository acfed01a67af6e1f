/*
 * Gives static access to the ScreenState of the current host, looked up on each call. When no host
 * runs, reads and writes go to one shared fallback state instead of throwing.
 */
namespace CardSight.Engine;

/// <summary>The running host's screen.</summary>
public static class Screen
{
    private static ScreenState S => EngineHost.Current?.Screen ?? Fallback;

    /// <summary>
    /// Never replaced, so values written without a host stay here and are not carried over to a
    /// host that starts later.
    /// </summary>
    private static readonly ScreenState Fallback = new();

    public static int Width => S.Width;

    public static int Height => S.Height;

    public static float Dpi => S.Dpi;

    public static Rect SafeArea => S.SafeArea;

    /// <summary>Reading gives the orientation the screen reports; setting requests one.</summary>
    public static ScreenOrientation Orientation
    {
        get => S.Orientation;
        // Reading back right after setting still gives the old orientation until the backend calls
        // Report.
        set => S.RequestOrientation(value);
    }

    public static int SleepTimeout
    {
        get => S.SleepTimeout;
        set => S.SleepTimeout = value;
    }

    public static bool AutorotateToPortrait { get => S.AutorotateToPortrait; set => S.AutorotateToPortrait = value; }
    public static bool AutorotateToPortraitUpsideDown { get => S.AutorotateToPortraitUpsideDown; set => S.AutorotateToPortraitUpsideDown = value; }
    public static bool AutorotateToLandscapeLeft { get => S.AutorotateToLandscapeLeft; set => S.AutorotateToLandscapeLeft = value; }
    public static bool AutorotateToLandscapeRight { get => S.AutorotateToLandscapeRight; set => S.AutorotateToLandscapeRight = value; }
}
