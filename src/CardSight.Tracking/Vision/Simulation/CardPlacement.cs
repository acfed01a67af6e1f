using System.Numerics;

namespace CardSight.Tracking.Vision;

/// <summary>A card's place on the simulated desk: centre in millimetres, turn in degrees, and whether it is there at all.</summary>
public readonly record struct CardPlacement(Vector2 Centre, double AngleDegrees = 0, bool OnDesk = true);
