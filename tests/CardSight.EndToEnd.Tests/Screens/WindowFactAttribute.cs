namespace CardSight.EndToEnd.Tests.Screens;

/// <summary>
/// A run that opens a window over a still camera clip made by ffmpeg; without a display or ffmpeg it
/// is skipped with the way to run it.
/// </summary>
public sealed class WindowTheoryAttribute : TheoryAttribute
{
    public WindowTheoryAttribute()
    {
        var ffmpeg = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, "ffmpeg")));
        if (string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY")))
            Skip = "needs a display: run the tests under xvfb-run -a -s \"-screen 0 1280x1024x24\"";
        else if (!ffmpeg)
            Skip = "needs ffmpeg for the still camera clip (apt-get install ffmpeg)";
    }
}
