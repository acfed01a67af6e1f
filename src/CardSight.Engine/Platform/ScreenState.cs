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

    /// <summary>The part of the screen free of notches and system bars, in pixels from the top-left corner.</summary>
    public Rect SafeArea { get; set; }

    /// <summary>
    /// A simulated notch for testing on a desktop: when set, the safe area is this rectangle
    /// (clipped to the screen) instead of the whole screen, from now on and after every resize.
    /// </summary>
    public Rect? SafeAreaOverride
    {
        get => safeAreaOverride;
        set
        {
            safeAreaOverride = value;
            SafeArea = SafeAreaFor(Width, Height);
        }
    }

    private Rect? safeAreaOverride;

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
        SafeArea = SafeAreaFor(Width, Height);
    }

    private Rect SafeAreaFor(int width, int height)
    {
        if (safeAreaOverride is not { } o) return new Rect(0, 0, width, height);
        var x0 = Math.Clamp(o.X, 0, width);
        var y0 = Math.Clamp(o.Y, 0, height);
        return Rect.MinMax(x0, y0, Math.Clamp(o.XMax, x0, width), Math.Clamp(o.YMax, y0, height));
    }

    /// <summary>
    /// Reads a safe area written "X,Y,W,H" (whole or decimal pixels, top-left origin, width and
    /// height above 0); a bad text fails with a message that names what is wrong.
    /// </summary>
    public static Rect ParseSafeArea(string text)
    {
        ArgumentNullException.ThrowIfNull(text);
        var parts = text.Split(',');
        if (parts.Length != 4) throw new FormatException($"safe area \"{text}\": expected X,Y,W,H (four numbers separated by commas)");
        var n = new float[4];
        for (var i = 0; i < 4; i++)
        {
            if (!float.TryParse(parts[i].Trim(), System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out n[i]) || !float.IsFinite(n[i]))
                throw new FormatException($"safe area \"{text}\": \"{parts[i].Trim()}\" is not a number");
        }
        if (n[0] < 0 || n[1] < 0) throw new FormatException($"safe area \"{text}\": X and Y must be 0 or more");
        if (n[2] <= 0 || n[3] <= 0) throw new FormatException($"safe area \"{text}\": W and H must be above 0");
        return new Rect(n[0], n[1], n[2], n[3]);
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
