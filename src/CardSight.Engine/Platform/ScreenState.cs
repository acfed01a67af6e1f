namespace CardSight.Engine;

/// <summary>
/// The screen of one host. An orientation request is not the orientation: the backend applies it
/// (a window resize) and reports the new orientation in a later frame, as a device does.
/// </summary>
public sealed class ScreenState
{
    private ScreenOrientation requested = ScreenOrientation.Portrait;

    public int Width { get; private set; } = 540;
    public int Height { get; private set; } = 960;
    public float Dpi { get; set; } = 96f;

    /// <summary>The orientation the screen reports now.</summary>
    public ScreenOrientation Orientation { get; private set; } = ScreenOrientation.Portrait;

    public ScreenOrientation RequestedOrientation => requested;

    /// <summary>Set when a request has not been applied by the backend yet.</summary>
    public bool OrientationRequestPending { get; private set; }

    public Rect SafeArea { get; set; }

    public int SleepTimeout { get; set; } = Engine.SleepTimeout.SystemSetting;

    public bool AutorotateToPortrait { get; set; } = true;
    public bool AutorotateToPortraitUpsideDown { get; set; } = true;
    public bool AutorotateToLandscapeLeft { get; set; } = true;
    public bool AutorotateToLandscapeRight { get; set; } = true;

    public int TargetFrameRate { get; set; } = -1;

    public void RequestOrientation(ScreenOrientation orientation)
    {
        requested = orientation;
        OrientationRequestPending = true;
    }

    /// <summary>The backend reports the size it has now (after a resize or a rotation).</summary>
    public void Report(int width, int height, ScreenOrientation orientation)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Orientation = orientation;
        SafeArea = new Rect(0, 0, Width, Height);
    }

    internal void ClearPendingRequest() => OrientationRequestPending = false;

    /// <summary>Portrait 9:16 or landscape 16:9 with the same long side, for a requested orientation.</summary>
    public static (int Width, int Height, ScreenOrientation Reported) SizeFor(ScreenOrientation requested, int width, int height)
    {
        var longSide = Math.Max(width, height);
        var shortSide = (int)Math.Round(longSide * 9.0 / 16.0);
        return requested switch
        {
            ScreenOrientation.LandscapeLeft or ScreenOrientation.LandscapeRight => (longSide, shortSide, requested),
            ScreenOrientation.AutoRotation => (width, height, width > height ? ScreenOrientation.LandscapeLeft : ScreenOrientation.Portrait),
            _ => (shortSide, longSide, requested),
        };
    }
}
