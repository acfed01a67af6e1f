namespace CardSight.Tracking.Vision;

/// <summary>Settings of a <see cref="CardTracker"/>; the defaults are the tuned ones.</summary>
public sealed record TrackerOptions
{
    /// <summary>Horizontal field of view used for the intrinsics when the camera gives none.</summary>
    public double FieldOfViewDegrees { get; init; } = CameraIntrinsics.DefaultFieldOfViewDegrees;

    /// <summary>Cards followed at once; detection stops looking for more beyond this.</summary>
    public int MaxTracked { get; init; } = 8;

    /// <summary>
    /// While cards are tracked, the search for new ones runs every this many frames (every frame when none
    /// is tracked). 2 keeps "fully in view to found" within two frames.
    /// </summary>
    public int DetectionInterval { get; init; } = 2;

    /// <summary>Consecutive failed frames after which a card is reported lost: 1 would flicker, more would linger.</summary>
    public int LostAfterFrames { get; init; } = 2;

    /// <summary>Correlation with the reference needed to report a card found.</summary>
    public double FoundCorrelation { get; init; } = 0.6;

    /// <summary>Correlation needed to keep a tracked card (lower than to find it: hysteresis against flicker).</summary>
    public double KeepCorrelation { get; init; } = 0.45;

    /// <summary>
    /// Whole-card colour likeness (of the part that the target does not share with the targets most like it)
    /// needed to report a card found; below it a detection may be another card of the same series.
    /// </summary>
    public double FoundAppearance { get; init; } = 0.87;

    /// <summary>How much more a found card must look like its target than like any other target.</summary>
    public double AppearanceMargin { get; init; } = 0.08;

    /// <summary>
    /// The robust estimator of a detection's homography: one of the vision library's methods, or null for our own
    /// seeded RANSAC (500 iterations). On the evaluation on photographs USAC_MAGSAC solved the most pairs (182 of
    /// 223 against 181 for USAC_ACCURATE and 180 for ours), with no wrong report and a little faster than ours, and it
    /// is repeatable (the library seeds its sampler the same on every call). Ours stays for comparison.
    /// </summary>
    public OpenCvSharp.HomographyMethods? Estimator { get; init; } = OpenCvSharp.HomographyMethods.USAC_MAGSAC;

    /// <summary>
    /// The features a detection matches: our own (stored in the target files, hashed index), or AKAZE or SIFT from
    /// the vision library, described from the reference pictures when the tracker is prepared. On the evaluation on
    /// photographs ours solved the most pairs with no wrong report; AKAZE and SIFT solved fewer, reported wrong
    /// corners on a few (mostly the blurred photograph behind the card), and take four to ten times the detection
    /// budget at 30 targets. So ours stays.
    /// </summary>
    public FeatureKind Features { get; init; } = FeatureKind.Orb;

    /// <summary>Features searched per detection.</summary>
    public int DetectionFeatures { get; init; } = 800;

    /// <summary>Features searched per search for tiny cards (on the frame enlarged to 1,088 pixels wide).</summary>
    public int TinyFeatures { get; init; } = 800;

    /// <summary>Followed points that must agree with an alignment for it to count at all.</summary>
    public int MinAlignedPoints { get; init; } = 10;

    /// <summary>Share of the followed points that must agree with an alignment (the rest were occluded or glared).</summary>
    public double MinAlignedShare { get; init; } = 0.4;

    /// <summary>Share of a tracked card that must lie inside the frame to keep it (a card may leave by an edge).</summary>
    public double KeepMinInside { get; init; } = 0.2;

    /// <summary>Share of a card that must lie inside the frame to report it found.</summary>
    public double FoundMinInside { get; init; } = 0.5;

    /// <summary>Pyramid levels and window (pixels) of the one quick flow pass from a smooth prediction.</summary>
    public FlowPass QuickPass { get; init; } = new(1, 11);

    /// <summary>The coarse pass from a detection's homography or after a jerk: more levels, a wider window.</summary>
    public FlowPass CoarsePass { get; init; } = new(2, 15);

    /// <summary>The refining passes after a coarse one, repeated until the corners settle.</summary>
    public FlowPass RefinePass { get; init; } = new(1, 13);

    /// <summary>Refining passes at most after a coarse one.</summary>
    public int RefinePasses { get; init; } = 2;

    /// <summary>Corner movement (pixels) under which a refining pass counts as settled.</summary>
    public double SettledCornerShift { get; init; } = 0.5;

    /// <summary>Shortest side (pixels) of an aligned card: smaller quadrilaterals are degenerate fits, not cards.</summary>
    public double MinCardSide { get; init; } = 12;

    /// <summary>
    /// Shortest side (pixels) of a detection before alignment; larger than <see cref="MinCardSide"/>, because a
    /// fit from a few features at that size is mostly wrong.
    /// </summary>
    public double MinDetectedCardSide { get; init; } = 16;

    /// <summary>Largest ratio of opposite sides of a card in perspective; beyond it the quadrilateral is not a card seen by a camera.</summary>
    public double MaxOppositeSideRatio { get; init; } = 4;

    /// <summary>Longest side of a card, in multiples of the frame's longer side.</summary>
    public double MaxCardSideInFrames { get; init; } = 4;
}

/// <summary>One pass of pyramidal optical flow: pyramid levels and window width in pixels.</summary>
public readonly record struct FlowPass(int PyramidLevels, int Window);
