namespace CardSight.Engine;

public sealed class EngineOptions
{
    /// <summary>The persistent data folder (settings store, saved documents).</summary>
    public string? DataPath { get; init; }

    /// <summary>Folder that Resources.Load reads from (assets/Resources).</summary>
    public string? ResourceRoot { get; init; }

    public IPlatform? Platform { get; init; }

    public IInputSource? Input { get; init; }

    public IRenderBackend? Renderer { get; init; }

    public IAudioOutput? AudioOutput { get; init; }

    /// <summary>The real clock; a host with a frame delta and no clock gets a manual clock.</summary>
    public IClock? Clock { get; init; }

    /// <summary>
    /// When set, every frame advances time by exactly this many seconds (tests, exact runs); when
    /// null, frames take the real time the clock reports.
    /// </summary>
    public double? FrameDelta { get; init; } = 1.0 / 30.0;

    /// <summary>Initial screen size reported before a backend reports its own.</summary>
    public int ScreenWidth { get; init; } = 540;

    public int ScreenHeight { get; init; } = 960;
}
