/*
 * Starts the executable as a child process, lets a scripted scene record, and inspects the
 * resulting files with ffprobe and ffmpeg. Start builds a process description whose home and data
 * folders lie under a temporary root, and Run carries it out with a time limit and collects its
 * output. One test follows a recording to its normal end. The other kills the process midway and
 * starts it again on the same folders, so the second run finds what the first one left.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace CardSight.EndToEnd.Tests.Capture;

/// <summary>Recordings made by the running executable: what lands in the video album, and what an ended run leaves.</summary>
public sealed class RecordingRunTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("cardsight-rec-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    private string Home => Path.Combine(root, "home");

    private string Data => Path.Combine(root, "data");

    private string Album => Path.Combine(Home, "Videos", "CardSight");

    /// <summary>
    /// Holds a recording while it is being made. Once the video is in the album this folder must be
    /// empty again, which both tests check.
    /// </summary>
    private string RecordingFolder => Path.Combine(Data, "state", "recording");

    private ProcessStartInfo Start(params string[] args)
    {
        var psi = Cli.StartInfo(["--headless", "--data-dir", Data, .. args]);
        // The user's folders of this run: its own home, no user-dirs file.
        psi.Environment["HOME"] = Home;
        // A folder named in the environment comes before the usual name, so a value inherited from
        // the machine would send the video somewhere other than Album.
        psi.Environment.Remove("XDG_CONFIG_HOME");
        psi.Environment.Remove("XDG_PICTURES_DIR");
        psi.Environment.Remove("XDG_VIDEOS_DIR");
        return psi;
    }

    /// <summary>
    /// Returns the exit code with standard output and error merged in order of arrival. Both
    /// streams are read while the process runs, because a child that fills an unread pipe would
    /// block and never exit.
    /// </summary>
    private static (int Code, string Out) Run(ProcessStartInfo psi, TimeSpan timeout)
    {
        using var p = Process.Start(psi)!;
        var output = new StringBuilder();
        // The two streams raise their events on pool threads, possibly at once, and StringBuilder
        // is not thread-safe, hence the lock. A null Data marks the end of a stream.
        p.OutputDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (output) output.AppendLine(e.Data); };
        p.BeginOutputReadLine();
        p.BeginErrorReadLine();
        if (!p.WaitForExit(timeout))
        {
            p.Kill(entireProcessTree: true);
            throw new TimeoutException($"the run did not end within {timeout}:\n{output}");
        }
        // The overload with a timeout can return before the last output events have been handled.
        // This one also waits for both streams to end, so no closing lines are missing.
        p.WaitForExit();
        lock (output) return (p.ExitCode, output.ToString());
    }

    [FfmpegFact]
    public void A_scripted_three_second_recording_of_the_desk_reaches_the_album_as_h264_with_stereo_aac_in_step()
    {
        // A user who has seen the intro, so the desk is scanned and its cards get their contents while recording.
        Assert.Equal(0, Cli.Run("prefs", "--data-dir", Data, "set", "Help_6", "1", "--type", "int").ExitCode);
        // Recording from frame 30 for 3 s, then time to finish and copy.
        var (code, output) = Run(Start("--frames", "270", "--open", "Prefabs/Dev/CaptureRecord"), TimeSpan.FromMinutes(2));
        Assert.True(code == 0, output);
        Assert.Contains("Load AR Content:Prefabs/ARContent/", output, StringComparison.Ordinal);
        Assert.Contains("Toast: The video was saved in your gallery.", output, StringComparison.Ordinal);
        var video = Assert.Single(Directory.GetFiles(Album));
        Assert.Matches(@"Capture_\d{17}\.mp4$", video);
        // A finished recording is not left behind as a second copy or a partial file.
        Assert.Empty(Directory.GetFiles(RecordingFolder));

        using var probe = JsonDocument.Parse(MediaTools.Output("ffprobe", "-v", "error", "-show_entries",
            "stream=codec_type,codec_name,width,height,avg_frame_rate,channels,duration", "-of", "json", video));
        var streams = probe.RootElement.GetProperty("streams").EnumerateArray().ToList();
        var v = Assert.Single(streams, s => s.GetProperty("codec_type").GetString() == "video");
        Assert.Equal(("h264", 720, 1280), (v.GetProperty("codec_name").GetString(), v.GetProperty("width").GetInt32(), v.GetProperty("height").GetInt32()));
        // ffprobe gives the rate as a fraction: "30/1" splits into 30 and 1, and their quotient 30
        // lies within the range.
        var rate = v.GetProperty("avg_frame_rate").GetString()!.Split('/').Select(x => double.Parse(x, CultureInfo.InvariantCulture)).ToArray();
        Assert.InRange(rate[0] / rate[1], 29, 31);
        var a = Assert.Single(streams, s => s.GetProperty("codec_type").GetString() == "audio");
        Assert.Equal(("aac", 2), (a.GetProperty("codec_name").GetString(), a.GetProperty("channels").GetInt32()));
        var vd = Seconds(v);
        var ad = Seconds(a);
        Assert.InRange(vd, 2.5, 3.6);
        // A tenth of a second is three frames at 30 a second.
        Assert.True(Math.Abs(vd - ad) <= 0.1, $"video {vd} s and sound {ad} s differ");

        // Takes one frame from 2 s in, well inside a video of at least 2.5 s, as raw pixels of
        // four bytes each. A blank frame would have a single colour and fail the count.
        var frame = MediaTools.Output("ffmpeg", "-v", "error", "-ss", "2", "-i", video, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1");
        Assert.True(MediaTools.DistinctColours(frame) > 500, "the recorded frame does not show the desk with its cards");
    }

    [FfmpegFact]
    public async Task A_run_killed_while_recording_leaves_nothing_broken_and_the_next_start_finishes_the_recording_into_the_album()
    {
        using (var p = Process.Start(Start("--open", "Prefabs/Dev/CaptureRecord"))!)
        {
            // Completed by the log line that reports the recording, so the kill is timed from the
            // real start of recording and not from the start of the process. TrySetResult
            // tolerates a repeated line, where SetResult would throw.
            var started = new TaskCompletionSource();
            p.OutputDataReceived += (_, e) =>
            {
                if (e.Data?.Contains("Recording 720x1280 at", StringComparison.Ordinal) == true) started.TrySetResult();
            };
            // The error text is not needed, but the stream must still be drained or a full pipe
            // could stall the run.
            p.ErrorDataReceived += (_, _) => { };
            p.BeginOutputReadLine();
            p.BeginErrorReadLine();
            await started.Task.WaitAsync(TimeSpan.FromMinutes(1));
            // Gives the encoder some material, so that there is something to finish on the next
            // start.
            await Task.Delay(1500);
            // As a user's kill: the process alone ends at once; the encoder it started sees its input end.
            p.Kill();
            await p.WaitForExitAsync();
        }
        // The encoder closes its file when its input ends.
        await Task.Delay(2000);
        // An unfinished recording carries the ending .part, so a file named .mp4 here would pass
        // for a complete video.
        Assert.Empty(Directory.GetFiles(RecordingFolder, "*.mp4"));
        Assert.NotEmpty(Directory.GetFiles(RecordingFolder, "*.part"));
        // The album folder may not exist yet, and GetFiles throws on a missing folder, so
        // existence is tested first.
        Assert.False(Directory.Exists(Album) && Directory.GetFiles(Album).Length > 0);

        // Same home and data folders, but no --open: the start alone has to pick up the
        // interrupted recording.
        var (code, output) = Run(Start("--frames", "120"), TimeSpan.FromMinutes(2));
        Assert.True(code == 0, output);
        Assert.Contains("Finished the interrupted recording ", output, StringComparison.Ordinal);
        var video = Assert.Single(Directory.GetFiles(Album));
        Assert.Empty(Directory.GetFiles(RecordingFolder));
        using var probe = JsonDocument.Parse(MediaTools.Output("ffprobe", "-v", "error", "-show_entries", "stream=codec_type,duration", "-of", "json", video));
        var streams = probe.RootElement.GetProperty("streams").EnumerateArray().ToList();
        // About 1.5 s passed between the log line and the kill, and the exact cut is not
        // predictable, so the range is wide on both sides.
        Assert.InRange(Seconds(Assert.Single(streams, s => s.GetProperty("codec_type").GetString() == "video")), 0.5, 3);
        Assert.Single(streams, s => s.GetProperty("codec_type").GetString() == "audio");
    }

    /// <summary>
    /// ffprobe writes durations as JSON strings such as "3.000000", on which GetDouble would throw.
    /// The invariant culture keeps the point a decimal point on every machine.
    /// </summary>
    private static double Seconds(JsonElement stream) => double.Parse(stream.GetProperty("duration").GetString()!, CultureInfo.InvariantCulture);
}
