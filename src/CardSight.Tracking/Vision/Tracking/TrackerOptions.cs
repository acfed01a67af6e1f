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

    /// <summary>Binary features searched per detection.</summary>
    public int DetectionFeatures { get; init; } = 800;
}
