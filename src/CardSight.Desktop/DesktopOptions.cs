namespace CardSight.Desktop;

/// <summary>How the desktop window opens.</summary>
public sealed record DesktopOptions
{
    public int Width { get; init; } = 540;
    public int Height { get; init; } = 960;
    public string Title { get; init; } = "CardSight";
    public bool Resizable { get; init; } = true;

    /// <summary>A font file to use; when null, fontconfig is asked for <see cref="FontFamily"/>.</summary>
    public string? FontPath { get; init; }

    public string FontFamily { get; init; } = FontLocator.DefaultFamily;

    /// <summary>Characters beyond Latin and Cyrillic that the texts use (every character of the string is loaded).</summary>
    public string? ExtraCharacters { get; init; }

    /// <summary>Pixel size the font's glyphs are rasterised at; smaller text is drawn from mipmaps.</summary>
    public int FontAtlasSize { get; init; } = 48;

    /// <summary>Frame rate when the application sets none.</summary>
    public int DefaultFrameRate { get; init; } = 60;

    /// <summary>Open the audio device (the mixer falls back to a null output when it cannot).</summary>
    public bool Audio { get; init; } = true;
}
