namespace CardSight.Tracking.Vision;

/// <summary>What the tracker made of one frame; the poses belong to exactly this <see cref="Frame"/>.</summary>
public sealed record TrackingResult(
    CameraFrame Frame,
    IReadOnlyList<TargetPose> Poses,
    IReadOnlyList<TrackingEvent> Events,
    bool DetectionRan,
    double DetectionMilliseconds,
    double TrackingMilliseconds)
{
    public double TotalMilliseconds => DetectionMilliseconds + TrackingMilliseconds;
}
