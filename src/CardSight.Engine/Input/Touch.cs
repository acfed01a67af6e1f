using System.Numerics;

namespace CardSight.Engine;

/// <summary>One finger in one frame. Positions are screen pixels from the top-left corner.</summary>
public readonly record struct Touch(int FingerId, Vector2 Position, Vector2 DeltaPosition, TouchPhase Phase, int TapCount, float DeltaTime);
