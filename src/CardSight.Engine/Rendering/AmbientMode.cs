namespace CardSight.Engine;

/// <summary>How ambient light is made.</summary>
public enum AmbientMode
{
    /// <summary>A gradient from the sky colour above through the equator to the ground colour below.</summary>
    Skybox,

    /// <summary>One colour from every direction.</summary>
    Flat,
}
