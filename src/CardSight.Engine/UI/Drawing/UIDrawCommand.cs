using System.Numerics;

namespace CardSight.Engine;

/// <summary>
/// One primitive of a canvas, in the surface pixels of its <see cref="UIDrawList"/> (top-left
/// origin, Y down). A rotated element keeps its unrotated <see cref="Rect"/> whose top-left corner
/// is the centre of the rotation: draw the rectangle at <see cref="Rect"/>'s position and turn it by
/// <see cref="Rotation"/> degrees clockwise about that corner (the position with origin (0, 0) of a
/// rotated textured-rectangle call).
/// </summary>
public readonly record struct UIDrawCommand
{
    public UIDrawKind Kind { get; init; }

    /// <summary>Destination rectangle; for text the line box (width = measured advance, height = line height).</summary>
    public Rect Rect { get; init; }

    /// <summary>Degrees clockwise about the rectangle's top-left corner; 0 for nearly everything.</summary>
    public float Rotation { get; init; }

    /// <summary>Tint, straight (not premultiplied) alpha, with canvas-group alpha already multiplied in.</summary>
    public Color Color { get; init; }

    /// <summary>The picture of a textured quad, nine-slice or triangles; null draws solid colour.</summary>
    public Texture2D? Texture { get; init; }

    /// <summary>Source region as (u0, v0, u1, v1) in 0..1, V measured from the texture's top row.</summary>
    public Vector4 Uv { get; init; }

    /// <summary>Nine-slice margins in texture pixels: left, bottom, right, top (as <see cref="Sprite.Border"/>).</summary>
    public Vector4 Border { get; init; }

    /// <summary>Surface pixels per texture pixel for the nine-slice margins.</summary>
    public float BorderScale { get; init; }

    /// <summary>Whether a nine-slice draws its centre piece.</summary>
    public bool FillCenter { get; init; }

    /// <summary>The characters of one text line (no line breaks).</summary>
    public string? Text { get; init; }

    /// <summary>Font size in surface pixels.</summary>
    public float FontSize { get; init; }

    /// <summary>First vertex of a <see cref="UIDrawKind.Triangles"/> command in <see cref="UIDrawList.Vertices"/>; three per triangle.</summary>
    public int VertexStart { get; init; }

    public int VertexCount { get; init; }

    /// <summary>The element that emitted the command (for debugging and tests).</summary>
    public Graphic? Source { get; init; }
}
