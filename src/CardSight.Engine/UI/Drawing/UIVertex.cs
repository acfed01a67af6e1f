using System.Numerics;

namespace CardSight.Engine;

/// <summary>A vertex of a <see cref="UIDrawKind.Triangles"/> command: surface pixels (Y down), texture coordinates (V from the top row), colour.</summary>
public readonly record struct UIVertex(Vector2 Position, Vector2 Uv, Color Color);
