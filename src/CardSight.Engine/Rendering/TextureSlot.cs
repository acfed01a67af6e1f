using System.Numerics;

namespace CardSight.Engine;

/// <summary>A texture property of a material: the picture and where it sits on the surface.</summary>
public readonly record struct TextureSlot(Texture2D? Texture, Vector2 Offset, Vector2 Scale);
