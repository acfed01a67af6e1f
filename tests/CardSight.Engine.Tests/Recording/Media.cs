/*
 * Runs ffprobe and ffmpeg as child processes and turns their output into values that tests can
 * compare. Probe parses ffprobe's JSON into records, while Frame and Sound have ffmpeg decode to
 * raw bytes on standard output. All of them go through RunBytes, which throws when a program exits
 * with an error, so a broken file fails the test with the program's own message.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;

namespace CardSight.Engine.Tests.Recording;

/// <summary>Looks into written media files with ffprobe and ffmpeg, as a player would see them.</summary>
internal static class Media
{
    /// <summary>
    /// A field that ffprobe leaves out becomes zero or an empty string, such as the width of a
    /// sound stream.
    /// </summary>
    public sealed record Stream(string Type, string Codec, int Width, int Height, int SampleRate, int Channels, double Duration, int Frames);

    public sealed record Info(double Duration, IReadOnlyList<Stream> Streams)
    {
        /// <summary>
        /// Throws unless there is exactly one video stream; Audio allows none and gives null, but
        /// throws on two.
        /// </summary>
        public Stream Video => Streams.Single(s => s.Type == "video");

        public Stream? Audio => Streams.SingleOrDefault(s => s.Type == "audio");
    }

    public static Info Probe(string file)
    {
        // Counting frames makes ffprobe decode the file, so the number is of frames really read
        // and not one taken from a header.
        var json = Run("ffprobe", ["-v", "error", "-count_frames", "-show_entries",
            "format=duration:stream=codec_type,codec_name,width,height,sample_rate,channels,duration,nb_read_frames",
            "-of", "json", file]);
        using var doc = JsonDocument.Parse(json);
        var root = doc.RootElement;
        // The list is built at once because the JSON elements cannot be read after the document is
        // disposed.
        var streams = root.GetProperty("streams").EnumerateArray().Select(s => new Stream(
            Str(s, "codec_type"), Str(s, "codec_name"), Int(s, "width"), Int(s, "height"), Int(s, "sample_rate"),
            Int(s, "channels"), Num(s, "duration"), Int(s, "nb_read_frames"))).ToList();
        return new Info(Num(root.GetProperty("format"), "duration"), streams);
    }

    /// <summary>One decoded frame as RGB, rows top first.</summary>
    public static byte[] Frame(string file, int index) =>
        RunBytes("ffmpeg", ["-v", "error", "-i", file, "-vf", string.Create(CultureInfo.InvariantCulture, $"select=eq(n\\,{index})"),
            "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgb24", "pipe:1"]);

    /// <summary>The first channel of the sound, decoded to floats at 8 kHz.</summary>
    public static float[] Sound(string file)
    {
        // The pan filter takes channel 0 alone; a plain mixdown would blend the channels.
        var raw = RunBytes("ffmpeg", ["-v", "error", "-i", file, "-map", "0:a:0", "-af", "pan=mono|c0=c0", "-ar", "8000", "-f", "f32le", "pipe:1"]);
        var samples = new float[raw.Length / 4];
        // BlockCopy counts in bytes, four to a sample.
        Buffer.BlockCopy(raw, 0, samples, 0, samples.Length * 4);
        return samples;
    }

    public static double Rms(ReadOnlySpan<float> s)
    {
        double sum = 0;
        foreach (var v in s) sum += v * v;
        // Empty input gives 0 and avoids dividing by zero. A sine of amplitude 0.5 gives about
        // 0.354.
        return s.IsEmpty ? 0 : Math.Sqrt(sum / s.Length);
    }

    private static string Str(JsonElement e, string name) => e.TryGetProperty(name, out var v) ? v.GetString() ?? string.Empty : string.Empty;

    /// <summary>
    /// ffprobe writes some whole numbers as JSON numbers and others, such as the sample rate, as
    /// strings, so both are read. A missing field gives 0.
    /// </summary>
    private static int Int(JsonElement e, string name) =>
        !e.TryGetProperty(name, out var v) ? 0 : v.ValueKind == JsonValueKind.Number ? v.GetInt32() : int.Parse(v.GetString()!, CultureInfo.InvariantCulture);

    /// <summary>
    /// Durations arrive as strings such as "1.000000", parsed the same way in every culture. A
    /// missing field or another kind of value gives 0.
    /// </summary>
    private static double Num(JsonElement e, string name) =>
        e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? double.Parse(v.GetString()!, CultureInfo.InvariantCulture) : 0;

    private static string Run(string program, string[] args) => System.Text.Encoding.UTF8.GetString(RunBytes(program, args));

    private static byte[] RunBytes(string program, string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Errors are read in the background while the output is copied. Reading one after the
        // other could hang, with the child blocked on a full pipe.
        var err = p.StandardError.ReadToEndAsync();
        using var ms = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(ms);
        // The output is drained before this wait, since a child with unread output might never
        // exit.
        p.WaitForExit();
        if (p.ExitCode != 0) throw new InvalidOperationException($"{program} {string.Join(' ', args)} failed: {err.Result}");
        return ms.ToArray();
    }
}
