namespace CardSight.EndToEnd.Tests.Demo;

/// <summary>A test that needs the ffmpeg and ffprobe programs; without them it is skipped and says how to get them.</summary>
public sealed class FfmpegFactAttribute : FactAttribute
{
    public FfmpegFactAttribute()
    {
        var present = (Environment.GetEnvironmentVariable("PATH") ?? string.Empty).Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(d => File.Exists(Path.Combine(d, "ffmpeg")) && File.Exists(Path.Combine(d, "ffprobe")));
        if (!present) Skip = "ffmpeg and ffprobe are not installed (apt-get install ffmpeg); the demo's video needs them";
    }
}
