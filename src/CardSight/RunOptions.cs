namespace CardSight;

/// <summary>What the command line asked the application to do.</summary>
public sealed class RunOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public bool DumpScene { get; init; }
    /// <summary>The camera asked for with --camera; null: the simulated desk.</summary>
    public string? Camera { get; init; }
    public string? Script { get; init; }
    public string? Open { get; init; }
    public string? DeepLink { get; init; }
    public string? Demo { get; init; }
    public bool LogGestures { get; init; }
    /// <summary>The safe area asked for with --safe-area; null: the setting's, else the whole window.</summary>
    public CardSight.Engine.Rect? SafeArea { get; init; }
}
