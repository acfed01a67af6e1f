namespace CardSight.Engine;

/// <summary>How an image fills its rectangle.</summary>
public enum ImageType
{
    /// <summary>The sprite stretched over the rectangle (or fitted, with preserve aspect).</summary>
    Simple,

    /// <summary>Nine-slice: the sprite's border stays unscaled, edges and centre stretch.</summary>
    Sliced,

    /// <summary>Only a share of the sprite is drawn (<see cref="Image.FillAmount"/>), cut horizontally, vertically or radially.</summary>
    Filled,
}
