using System.Globalization;

namespace CardSight.Tracking.Vision;

/// <summary>Opens a camera named as on the command line: "sim[:SEED]", "webcam[:N]" or "file:PATH".</summary>
public static class FrameSources
{
    public const string Usage = "sim[:SEED], webcam[:N] or file:PATH";

    /// <summary>Opens the named camera or throws a <see cref="FrameSourceException"/> that says what is wrong.</summary>
    /// <param name="name">The camera as on the command line.</param>
    /// <param name="cardsDirectory">Card pictures for the simulated desk.</param>
    /// <param name="pacedFiles">Whether a video file plays at its own frame rate (off for measuring).</param>
    /// <param name="portraitDesk">Whether the simulated desk films portrait frames (for a portrait screen).</param>
    public static IFrameSource Open(string name, string cardsDirectory, bool pacedFiles = true, bool portraitDesk = false)
    {
        ArgumentNullException.ThrowIfNull(name);
        if (name.StartsWith("file:", StringComparison.Ordinal))
        {
            var path = name[5..];
            if (path.Length == 0) throw new FrameSourceException($"camera '{name}': give the video as file:PATH");
            return new VideoFileSource(path, pacedFiles);
        }
        var colon = name.IndexOf(':', StringComparison.Ordinal);
        var kind = colon < 0 ? name : name[..colon];
        var arg = colon < 0 ? null : name[(colon + 1)..];
        switch (kind)
        {
            case "sim":
                return SimulatedDesk.FromDirectory(cardsDirectory, ParseNumber(name, arg, 1), portrait: portraitDesk);
            case "webcam":
                return new WebcamSource(ParseNumber(name, arg, 0));
            default:
                throw new FrameSourceException($"unknown camera '{name}': use {Usage}");
        }
    }

    /// <summary>
    /// Opens the named camera, or the simulated desk when it cannot be opened (a missing webcam must not stop
    /// the application); <paramref name="fallbackReason"/> then says why.
    /// </summary>
    public static IFrameSource OpenOrSimulate(string name, string cardsDirectory, out string? fallbackReason, bool portraitDesk = false)
    {
        try
        {
            fallbackReason = null;
            return Open(name, cardsDirectory, portraitDesk: portraitDesk);
        }
        catch (FrameSourceException e) when (!name.StartsWith("sim", StringComparison.Ordinal))
        {
            fallbackReason = e.Message;
            return SimulatedDesk.FromDirectory(cardsDirectory, portrait: portraitDesk);
        }
    }

    private static int ParseNumber(string name, string? arg, int fallback)
    {
        if (arg == null) return fallback;
        return int.TryParse(arg, NumberStyles.None, CultureInfo.InvariantCulture, out var n)
            ? n
            : throw new FrameSourceException($"camera '{name}': '{arg}' is not a number; use {Usage}");
    }
}
