using CardSight.Engine;

namespace CardSight.App;

/// <summary>
/// Keeps a screen laid out at 1080×1920 usable on either window shape: on a portrait screen the
/// canvas matches the width; on a landscape one it spans <see cref="LandscapeHeight"/> canvas units
/// from top to bottom, so popups keep their size and tall screens stay whole after a turn.
/// </summary>
public sealed class UICanvasOrientationMatch : Behaviour
{
    public float LandscapeHeight = 1920f;

    private CanvasScaler? scaler;

    protected override void Awake()
    {
        scaler = GetComponent<CanvasScaler>();
        Apply();
    }

    protected override void Update() => Apply();

    private void Apply()
    {
        if (scaler == null || Screen.Width <= 0 || Screen.Height <= 0) return;
        var match = Screen.Width > Screen.Height ? MatchFor(Screen.Width, Screen.Height) : 0f;
        if (scaler.MatchWidthOrHeight != match) scaler.MatchWidthOrHeight = match;
    }

    // The scaler blends the two axes on a log scale; this is the blend whose scale is height / LandscapeHeight.
    private float MatchFor(float width, float height)
    {
        var logW = MathF.Log2(width / scaler!.ReferenceResolution.X);
        var logH = MathF.Log2(height / scaler.ReferenceResolution.Y);
        var want = MathF.Log2(height / Math.Max(1f, LandscapeHeight));
        return MathF.Abs(logH - logW) < 1e-6f ? 0f : Math.Clamp((want - logW) / (logH - logW), 0f, 1f);
    }
}
