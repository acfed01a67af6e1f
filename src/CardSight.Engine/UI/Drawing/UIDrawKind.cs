namespace CardSight.Engine;

/// <summary>What one UI draw command draws; see <see cref="UIDrawCommand"/> for the fields each kind uses.</summary>
public enum UIDrawKind
{
    /// <summary>A rectangle, solid (no texture) or textured with <see cref="UIDrawCommand.Uv"/>.</summary>
    Quad,

    /// <summary>A nine-slice sprite: corners unscaled (times <see cref="UIDrawCommand.BorderScale"/>), edges and centre stretched.</summary>
    NineSlice,

    /// <summary>Triangles from <see cref="UIDrawList.Vertices"/> (a radial fill, textured when a texture is set).</summary>
    Triangles,

    /// <summary>One line of text whose line box starts at the rectangle's top-left corner.</summary>
    Text,

    /// <summary>From here on, draw only inside <see cref="UIDrawCommand.Rect"/> (already intersected with any enclosing clip).</summary>
    PushClip,

    /// <summary>Back to the clip before the matching <see cref="PushClip"/>.</summary>
    PopClip,
}
