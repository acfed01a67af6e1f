namespace CardSight.Engine;

/// <summary>Where a canvas is drawn.</summary>
public enum RenderMode
{
    /// <summary>Over everything, in screen pixels, ordered by sorting order.</summary>
    ScreenSpaceOverlay,

    /// <summary>Laid out like an overlay but drawn over one camera's picture only (a watermark in captures).</summary>
    ScreenSpaceCamera,

    /// <summary>A rectangle placed in the 3D scene (a billboard) and drawn by the camera that sees it.</summary>
    WorldSpace,
}
