namespace CardSight;

/// <summary>What the command line asked the application to do.</summary>
public sealed class RunOptions
{
    public bool Headless { get; init; }
    public int? Frames { get; init; }
    public string? DataDir { get; init; }
    public bool DumpScene { get; init; }
    public string Camera { get; init; } = "sim";
    public string? Script { get; init; }
    public string? Open { get; init; }
    public string? DeepLink { get; init; }
    public string? Demo { get; init; }
    public bool LogGestures { get; init; }
    public string? SafeArea { get; init; }
}
