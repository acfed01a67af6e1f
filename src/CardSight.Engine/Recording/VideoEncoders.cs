using System.Collections.Concurrent;

namespace CardSight.Engine;

/// <summary>
/// Which H.264 encoder the installed ffmpeg offers; asked once per program. Builds without libx264
/// still carry the native MPEG-4 encoder, which every player of MP4 files reads too.
/// </summary>
internal static class VideoEncoders
{
    public const string H264 = "libx264";
    public const string Mpeg4 = "mpeg4";

    private static readonly ConcurrentDictionary<string, string> Chosen = new(StringComparer.Ordinal);

    public static string For(string program) => Chosen.TryGetValue(program, out var c) ? c : Chosen.GetOrAdd(program, Probe);

    private static string Probe(string program)
    {
        using var p = FfmpegProcess.Start(program, ["-hide_banner", "-encoders"], writesStdin: false, collectOutput: true);
        var list = p.Output(TimeSpan.FromSeconds(20));
        return list.Contains(" " + H264 + " ", StringComparison.Ordinal) ? H264 : Mpeg4;
    }
}
