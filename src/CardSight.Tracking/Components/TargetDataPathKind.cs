namespace CardSight.Tracking.Components;

/// <summary>Where the path of a target data source is rooted.</summary>
public enum TargetDataPathKind
{
    /// <summary>Relative to the streaming-assets folder shipped with the application.</summary>
    StreamingAssets,

    /// <summary>A path of the file system as it is.</summary>
    Absolute,
}
