namespace CardSight.Tracking.Vision;

/// <summary>From where a feature set was taken: straight on, or the card tilted away about one of its axes or diagonals.</summary>
public enum ViewKind : byte
{
    Frontal = 0,
    TiltedAboutHorizontal = 1,
    TiltedAboutVertical = 2,
    TiltedAboutDiagonal = 3,
    TiltedAboutAntiDiagonal = 4,
}
