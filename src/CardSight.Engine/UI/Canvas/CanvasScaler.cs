using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// Sets how many screen pixels one canvas unit covers, so a screen designed at the reference
/// resolution (1080×1920 by default) keeps its proportions at any window size.
/// </summary>
public class CanvasScaler : Behaviour
{
    public CanvasScaleMode UiScaleMode { get; set; } = CanvasScaleMode.ScaleWithScreenSize;

    public Vector2 ReferenceResolution { get; set; } = new(1080f, 1920f);

    /// <summary>0 matches the width, 1 the height, values between blend the two (on a log scale, so 0.5 is the geometric mean).</summary>
    public float MatchWidthOrHeight { get; set; }

    /// <summary>The factor used in <see cref="CanvasScaleMode.ConstantPixelSize"/>.</summary>
    public float ScaleFactor { get; set; } = 1f;

    /// <summary>Screen pixels per canvas unit for a screen of this size.</summary>
    public float ComputeScale(float screenWidth, float screenHeight)
    {
        if (UiScaleMode == CanvasScaleMode.ConstantPixelSize) return ScaleFactor > 0 ? ScaleFactor : 1f;
        var rw = ReferenceResolution.X > 0 ? ReferenceResolution.X : 1f;
        var rh = ReferenceResolution.Y > 0 ? ReferenceResolution.Y : 1f;
        var match = Math.Clamp(MatchWidthOrHeight, 0f, 1f);
        var logW = MathF.Log2(screenWidth / rw);
        var logH = MathF.Log2(screenHeight / rh);
        return MathF.Pow(2f, logW + ((logH - logW) * match));
    }

    internal override void OnAttached()
    {
        base.OnAttached();
        UIComponents.EnsureRect(SceneObject);
    }
}
