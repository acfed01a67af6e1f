using OpenCvSharp;

namespace CardSight.Tracking.Vision;

/// <summary>The one place where the binary feature detector is configured, for pictures and camera frames alike.</summary>
internal static class FeatureSettings
{
    public const int PatchSize = 31;

    /// <summary>Target widths, in pixels, at which the reference picture is described (√2 apart).</summary>
    public static readonly int[] ReferenceWidths = [480, 340, 240, 170, 120, 85, 60];

    /// <summary>Widths at which tilted views are added, so that steep views still find their features.</summary>
    public static readonly int[] TiltedWidths = [300, 200, 140];

    /// <summary>How much a tilted view shortens the card along its tilt axis (cos 57°).</summary>
    public const double TiltShortening = 0.55;

    /// <summary>Widths at which views tilted about the diagonals are added.</summary>
    public static readonly int[] DiagonalWidths = [240, 150];

    public const int FeaturesPerReferenceSet = 300;

    public const int FeaturesPerDiagonalSet = 200;

    public static ORB ForReference(int features) =>
        ORB.Create(features, 1.2f, 1, 12, 0, 2, ORBScoreType.Harris, PatchSize, 10);

    public static ORB ForFrames(int features) =>
        ORB.Create(features, 1.3f, 4, 12, 0, 2, ORBScoreType.Harris, PatchSize, 14);

    /// <summary>For the enlarged frame of the search for tiny cards: one level, the others are the usual search's.</summary>
    public static ORB ForTinyCards(int features) =>
        ORB.Create(features, 1.3f, 1, 12, 0, 2, ORBScoreType.Harris, PatchSize, 14);
}
