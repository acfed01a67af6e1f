namespace CardSight.Engine;

/// <summary>How a texture's pixels are meant: both keep RGBA in memory; RGB24 ignores alpha and encodes without it.</summary>
public enum TextureFormat
{
    RGBA32,
    RGB24,
}
