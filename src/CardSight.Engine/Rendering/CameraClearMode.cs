namespace CardSight.Engine;

/// <summary>What a camera clears before it draws (its clear flags).</summary>
public enum CameraClearMode
{
    /// <summary>Colour and depth, to <see cref="Camera.BackgroundColor"/>.</summary>
    SolidColor,

    /// <summary>Depth only: the camera draws over what earlier cameras drew.</summary>
    Depth,

    /// <summary>Nothing.</summary>
    Nothing,
}
