namespace CardSight.Engine;

/// <summary>How the bytes of a recorded frame are laid out: 3 or 4 bytes a pixel, red first.</summary>
public enum FramePixelFormat
{
    Rgb24,
    Rgba32,
}
