using System.Collections.Concurrent;

namespace CardSight.Engine;

/// <summary>
/// Which H.264 encoder the installed ffmpeg offers; asked once per program, on a worker thread when asked
/// ahead. Builds without libx264 still carry the native MPEG-4 encoder, which every player of MP4 files reads too.
/// </summary>
internal static class VideoEncoders
{
    public const string H264 = "libx264";
    public const string Mpeg4 = "mpeg4";

    private static readonly ConcurrentDictionary<string, Lazy<Task<string>>> Chosen = new(StringComparer.Ordinal);

    /// <summary>Starts asking without waiting for the answer.</summary>
    public static void Prepare(string program) => _ = Entry(program).Value;

    /// <summary>The encoder to use; waits for the answer (tens of milliseconds) unless it was prepared.</summary>
    public static string For(string program)
    {
        try
        {
            return Entry(program).Value.GetAwaiter().GetResult();
        }
        catch (RecordingException)
        {
            // A program that could not be asked may be installed by the next attempt.
            Chosen.TryRemove(program, out _);
            throw;
        }
    }

    private static Lazy<Task<string>> Entry(string program) =>
        Chosen.GetOrAdd(program, p => new Lazy<Task<string>>(() => Task.Run(() => Probe(p))));

    private static string Probe(string program)
    {
        using var p = FfmpegProcess.Start(program, ["-hide_banner", "-encoders"], writesStdin: false, collectOutput: true);
        var list = p.Output(TimeSpan.FromSeconds(20));
        return list.Contains(" " + H264 + " ", StringComparison.Ordinal) ? H264 : Mpeg4;
    }
}
