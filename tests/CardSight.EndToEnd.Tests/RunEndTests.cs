/*
 * Starts the program as a child process and checks how its runs finish. Tests of signals go
 * through Signalled, which reads the output up to a marker line, sends the signal and gathers the
 * rest into a Cli.Result. The video test lets Cli.Run finish by itself and reads the frame count
 * from the JSON summary on the last line. InterruptibleFact skips the Ctrl+C test where a child
 * would inherit an ignored SIGINT.
 */
using System.Diagnostics;
using System.Text.Json;

namespace CardSight.EndToEnd.Tests;

/// <summary>Every run ends: at its frame count, at the end of a video file, or cleanly on Ctrl+C and SIGTERM.</summary>
public sealed class RunEndTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("cardsight-end-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    [Fact]
    public Task A_headless_run_without_a_frame_count_says_how_to_stop_and_SIGTERM_ends_it_cleanly_with_a_summary() =>
        EndsCleanlyOn("TERM", "SIGTERM");

    [InterruptibleFact]
    public Task A_headless_run_without_a_frame_count_says_how_to_stop_and_Ctrl_C_ends_it_cleanly_with_a_summary() =>
        EndsCleanlyOn("INT", "SIGINT");

    /// <summary>
    /// The signal is the name given to kill, the other name is the one the summary must print:
    /// "TERM" leads to "Stopped by SIGTERM after 12 frames; cards found: 0". A count of 0 frames
    /// does not match.
    /// </summary>
    private async Task EndsCleanlyOn(string signal, string name)
    {
        var run = await Signalled(Cli.StartInfo("--headless", "--data-dir", data), signal, "[info] Camera: ");

        Assert.True(run.ExitCode == 0, run.Err + run.Out);
        Assert.Contains("[info] Running headless (no window); Ctrl+C or SIGTERM stops it, --frames N stops after N frames", run.Lines);
        var summary = Assert.Single(run.Lines, l => l.StartsWith("Stopped by ", StringComparison.Ordinal));
        Assert.Matches($@"^Stopped by {name} after [1-9][0-9]* frames; cards found: [0-9]+$", summary);
        // The data folder starts empty, so this file can only come from this run.
        Assert.True(File.Exists(Path.Combine(data, "settings.json")), "the settings are saved on the way out");
        Assert.Empty(run.Err);
    }

    [Fact]
    public async Task Track_prints_its_summary_when_terminated()
    {
        // Waiting for a frame's JSON line ensures that tracking has begun before the signal
        // arrives.
        var run = await Signalled(Cli.StartInfo("track", "--camera", "sim"), "TERM", "{\"frame\"");

        Assert.True(run.ExitCode == 0, run.Err);
        Assert.StartsWith("{\"summary\":", run.Lines[^1], StringComparison.Ordinal);
    }

    [FfmpegFact]
    public void Track_on_a_video_file_ends_at_its_end_and_loops_only_when_asked()
    {
        var clip = Path.Combine(data, "clip.mp4");
        // Three seconds at 30 frames a second give 90 frames.
        using (var ffmpeg = Process.Start("ffmpeg", ["-v", "error", "-f", "lavfi", "-i", "testsrc=size=320x240:rate=30", "-t", "3", "-pix_fmt", "yuv420p", clip]))
            ffmpeg.WaitForExit();

        Assert.Equal(90, SummaryFrames(Cli.Run("track", "--camera", "file:" + clip)));
        // 120 frames exceed the clip's 90, so the run must start it again and take 30 more.
        Assert.Equal(120, SummaryFrames(Cli.Run("track", "--camera", "file:" + clip, "--loop", "--frames", "120")));
    }

    private static int SummaryFrames(Cli.Result r)
    {
        Assert.True(r.ExitCode == 0, r.Err);
        using var summary = JsonDocument.Parse(r.Lines[^1]);
        return summary.RootElement.GetProperty("summary").GetProperty("frames").GetInt32();
    }

    /// <summary>Starts the run, sends it the signal once a line starting with <paramref name="waitFor"/> is out, and collects it.</summary>
    private static async Task<Cli.Result> Signalled(ProcessStartInfo psi, string signal, string waitFor)
    {
        using var p = Process.Start(psi)!;
        // Read alongside the output, so that a full error pipe cannot block the child.
        var err = p.StandardError.ReadToEndAsync();
        var lines = new List<string>();
        string? line;
        // Each line may take up to a minute; a longer silence throws and fails the test. A null
        // line means the output ended before the marker came.
        while ((line = await p.StandardOutput.ReadLineAsync().WaitAsync(TimeSpan.FromMinutes(1))) != null)
        {
            lines.Add(line);
            if (line.StartsWith(waitFor, StringComparison.Ordinal)) break;
        }
        Assert.True(line != null, "the run ended before it was signalled:\n" + string.Join('\n', lines));
        // Process.Kill would send SIGKILL, which a program cannot handle, so the kill command
        // delivers the wanted signal.
        using (var kill = Process.Start("kill", ["-s", signal, p.Id.ToString(System.Globalization.CultureInfo.InvariantCulture)]))
            await kill.WaitForExitAsync();
        // The remainder is one entry with its own line breaks. It is read before waiting for the
        // exit, since a child blocked on a full pipe would never end.
        lines.Add(await p.StandardOutput.ReadToEndAsync().WaitAsync(TimeSpan.FromMinutes(1)));
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(1));
        return new Cli.Result(p.ExitCode, string.Join('\n', lines), await err);
    }

    /// <summary>
    /// A process that a non-interactive shell started in the background ignores SIGINT, and so do its children:
    /// the run rightly keeps ignoring it, so Ctrl+C can only be tried when this test run may be interrupted itself.
    /// </summary>
    private sealed class InterruptibleFactAttribute : FactAttribute
    {
        public InterruptibleFactAttribute()
        {
            if (InterruptIgnored()) Skip = "SIGINT is ignored by this test run (started in the background by a shell), so its children cannot be interrupted";
        }

        private static bool InterruptIgnored()
        {
            if (!OperatingSystem.IsLinux()) return false;
            var ignored = File.ReadLines("/proc/self/status").FirstOrDefault(l => l.StartsWith("SigIgn:", StringComparison.Ordinal));
            // SigIgn is a hexadecimal mask in which bit n - 1 stands for signal n. SIGINT is 2, so
            // its bit is 0x2: a mask ending in 6 has it set, one ending in 4 does not. A missing
            // line counts as not ignored.
            return ignored != null && (Convert.ToUInt64(ignored["SigIgn:".Length..].Trim(), 16) & (1UL << (2 - 1))) != 0;
        }
    }
}
