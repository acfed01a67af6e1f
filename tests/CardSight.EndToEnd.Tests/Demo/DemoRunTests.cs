using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using CardSight.Engine;

namespace CardSight.EndToEnd.Tests.Demo;

/// <summary>The headless demo run: screenshots that show the simulated desk, and a video with sound, checked with ffprobe.</summary>
public sealed class DemoRunTests : IDisposable
{
    private readonly string root = Directory.CreateTempSubdirectory("cardsight-demo-").FullName;

    public void Dispose() => Directory.Delete(root, true);

    [FfmpegFact]
    public void A_headless_demo_run_writes_screenshots_of_the_desk_and_a_video_with_sound_and_says_where()
    {
        var demo = Path.Combine(root, "out", "demo");

        // Three seconds: the simulated desk's first picture takes up to a second to arrive, more on a busy machine.
        var r = Cli.Run("--headless", "--frames", "90", "--data-dir", Path.Combine(root, "data"), "--demo", demo);

        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        var line = Assert.Single(r.Lines, l => l.StartsWith("Wrote ", StringComparison.Ordinal));
        Assert.StartsWith($"Wrote 4 screenshots and a ", line, StringComparison.Ordinal);
        Assert.EndsWith($" s video to {demo} (shot-0018.png … demo.mp4)", line, StringComparison.Ordinal);
        var said = double.Parse(line.Split(' ')[5], CultureInfo.InvariantCulture);

        Assert.Equal(["demo.mp4", "shot-0018.png", "shot-0036.png", "shot-0054.png", "shot-0072.png"], Directory.GetFiles(demo).Select(Path.GetFileName).Order(StringComparer.Ordinal));
        var shots = Directory.GetFiles(demo, "*.png").Order(StringComparer.Ordinal).Select(f => Png.Decode(File.ReadAllBytes(f))).ToList();
        Assert.All(shots, s => Assert.Equal((540, 960), (s.Width, s.Height)));
        // The desk with its cards, not a plain clear colour: many distinct colours across the picture. (Earlier
        // shots may come before the camera's first picture, while the frame source is still opening.)
        Assert.True(DistinctColours(shots[^1].Rgba) > 500, $"the last screenshot shows only {DistinctColours(shots[^1].Rgba)} colours");

        using var probe = JsonDocument.Parse(Run("ffprobe", "-v", "error", "-show_entries", "format=duration:stream=codec_type,codec_name,width,height",
            "-of", "json", Path.Combine(demo, "demo.mp4")));
        var streams = probe.RootElement.GetProperty("streams").EnumerateArray().ToList();
        var video = Assert.Single(streams, s => s.GetProperty("codec_type").GetString() == "video");
        Assert.Equal(("h264", 540, 960), (video.GetProperty("codec_name").GetString(), video.GetProperty("width").GetInt32(), video.GetProperty("height").GetInt32()));
        var audio = Assert.Single(streams, s => s.GetProperty("codec_type").GetString() == "audio");
        Assert.Equal("aac", audio.GetProperty("codec_name").GetString());
        var duration = double.Parse(probe.RootElement.GetProperty("format").GetProperty("duration").GetString()!, CultureInfo.InvariantCulture);
        // 90 frames paced at 30 a second, the first taken by start-up.
        Assert.InRange(duration, 2.6, 3.4);
        Assert.Equal(duration, said, 0.15);
        var last = Run("ffmpeg", "-v", "error", "-sseof", "-0.2", "-i", Path.Combine(demo, "demo.mp4"), "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1");
        Assert.True(DistinctColours(last) > 500, "the video's last frame does not show the desk");
    }

    [Fact]
    public async Task Without_ffmpeg_the_demo_still_writes_its_screenshots_says_why_there_is_no_video_and_fails()
    {
        var demo = Path.Combine(root, "demo");
        var psi = Cli.StartInfo("--headless", "--frames", "45", "--data-dir", Path.Combine(root, "data"), "--demo", demo);
        // The executable needs nothing from the PATH but the encoder.
        psi.Environment["PATH"] = Path.Combine(root, "empty");
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));

        Assert.Equal(1, p.ExitCode);
        Assert.Contains($"Wrote 4 screenshots to {demo} (shot-0009.png, shot-0018.png, shot-0027.png, shot-0036.png); no video: cannot start the video encoder 'ffmpeg'", output, StringComparison.Ordinal);
        Assert.Equal(4, Directory.GetFiles(demo, "shot-*.png").Length);
        Assert.Empty(Directory.GetFiles(demo, "demo*"));
        var errors = await err;
        Assert.True(errors.Length == 0, errors);
    }

    [Fact]
    public void A_demo_folder_that_cannot_be_made_fails_the_run_and_says_why()
    {
        var blocker = Path.Combine(root, "file");
        File.WriteAllText(blocker, "not a folder");

        var r = Cli.Run("--headless", "--frames", "3", "--data-dir", Path.Combine(root, "data"), "--demo", Path.Combine(blocker, "demo"));

        Assert.NotEqual(0, r.ExitCode);
        Assert.Contains(r.Lines, l => l.StartsWith("No demo written: cannot create the demo folder", StringComparison.Ordinal) && l.Contains(blocker, StringComparison.Ordinal));
    }

    private static int DistinctColours(byte[] rgba)
    {
        var set = new HashSet<int>();
        for (var i = 0; i < rgba.Length; i += 4) set.Add(rgba[i] | (rgba[i + 1] << 8) | (rgba[i + 2] << 16));
        return set.Count;
    }

    private static byte[] Run(string program, params string[] args)
    {
        var psi = new ProcessStartInfo(program) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        foreach (var a in args) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        var err = p.StandardError.ReadToEndAsync();
        using var output = new MemoryStream();
        p.StandardOutput.BaseStream.CopyTo(output);
        p.WaitForExit();
        Assert.True(p.ExitCode == 0, $"{program} failed: {err.Result}");
        return output.ToArray();
    }
}
