namespace CardSight.TestSupport;

/// <summary>Whether the ffmpeg and ffprobe programs can be started: each found on the search path as a file.</summary>
public static class MediaTools
{
    public const string MissingMessage = "ffmpeg and ffprobe are not installed (apt-get install ffmpeg); this test needs them";

    public static bool Present { get; } = OnPath("ffmpeg") && OnPath("ffprobe");

    private static bool OnPath(string program) =>
        (Environment.GetEnvironmentVariable("PATH") ?? string.Empty)
            .Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries)
            .Any(dir => File.Exists(Path.Combine(dir, program)));
}
