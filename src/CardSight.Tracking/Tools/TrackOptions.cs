namespace CardSight.Tracking.Tools;

/// <summary>What <see cref="TrackTool"/> runs on.</summary>
public sealed record TrackOptions
{
    /// <summary>"sim[:SEED]", "webcam[:N]" or "file:PATH".</summary>
    public string Camera { get; init; } = "sim";

    public string TargetsDirectory { get; init; } = Path.Combine("assets", "StreamingAssets");

    /// <summary>Card pictures for the simulated desk.</summary>
    public string CardsDirectory { get; init; } = Path.Combine("assets", "Cards");

    /// <summary>Frames to run; null runs until the source ends or the run is cancelled.</summary>
    public int? Frames { get; init; }

    /// <summary>A video file starts again from its beginning when it ends, instead of ending the run.</summary>
    public bool Loop { get; init; }

    /// <summary>A still picture to run once instead of a camera.</summary>
    public string? Image { get; init; }

    public double FieldOfViewDegrees { get; init; } = Vision.CameraIntrinsics.DefaultFieldOfViewDegrees;
}
