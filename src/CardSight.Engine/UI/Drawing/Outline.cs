using System.Numerics;

namespace CardSight.Engine;

/// <summary>Draws the graphic of its object four more times, shifted diagonally, in an outline colour behind it.</summary>
public class Outline : Behaviour
{
    public Color EffectColor { get; set; } = new(0, 0, 0, 0.5f);

    /// <summary>Shift in canvas units (x right, y up).</summary>
    public Vector2 EffectDistance { get; set; } = new(1f, -1f);

    /// <summary>When set, the outline fades with the graphic's own alpha as well.</summary>
    public bool UseGraphicAlpha { get; set; } = true;
}
