using System.Numerics;

namespace CardSight.Tracking.Vision;

/// <summary>
/// Where a simulated card really is in a frame: its corners clockwise from the card's top-left (in frame pixels,
/// possibly outside the frame), whether all of it is in view, and the part of it that is.
/// </summary>
public sealed record CardTruth(string Name, IReadOnlyList<Vector2> Corners, bool OnDesk, bool FullyInView, double VisibleFraction);
