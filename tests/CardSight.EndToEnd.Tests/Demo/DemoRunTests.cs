/*
 * Runs the executable headless with --demo and checks the files it writes, the line it prints and
 * its exit code. Each test works under its own temporary root, which Dispose deletes, and steers
 * the child process through arguments and environment variables. The first test covers the full
 * result and needs ffmpeg and ffprobe. The other two cover failures: a missing encoder, which
 * still leaves the screenshots, and a demo folder that cannot be created. Pictures and video
 * frames are judged by their number of distinct colours, not by exact pixels.
 */
using System.Diagnostics;
using System.Globalization;
using System.Text.Json;
using System.Text.RegularExpressions;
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
        var home = Directory.CreateDirectory(Path.Combine(root, "home")).FullName;
        // No --data-dir here, unlike in the other tests: the run has to choose a data folder
        // itself, and the checks below expect it inside the demo folder.
        var psi = Cli.StartInfo("--headless", "--frames", "90", "--demo", demo);
        // The user's own folders, where a run without --data-dir would keep its settings and analytics.
        psi.Environment["HOME"] = home;
        // With these variables gone, anything written to the default user folders would land under
        // the temporary home, where the check for an empty home finds it.
        foreach (var xdg in new[] { "XDG_DATA_HOME", "XDG_STATE_HOME", "XDG_CACHE_HOME", "XDG_CONFIG_HOME" }) psi.Environment.Remove(xdg);
        // Starts empty and must still be empty after the run, which shows that the demo put
        // nothing into the cloud folder it was given.
        var cloud = Directory.CreateDirectory(Path.Combine(root, "cloud")).FullName;
        psi.Environment["CARDSIGHT_CLOUD_FOLDER"] = cloud;

        // Three seconds: the simulated desk's first picture takes up to a second to arrive, more on a busy machine.
        var r = Cli.Run(psi, TimeSpan.FromMinutes(2));

        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        var line = Assert.Single(r.Lines, l => l.StartsWith("Wrote ", StringComparison.Ordinal));
        // The part about dropped frames is optional, because a slow machine may fall behind
        // without the run failing. The demo path is escaped so that its dots and other signs match
        // literally.
        Assert.True(Regex.IsMatch(line, $@"^Wrote 4 screenshots and a [0-9.]+ s video to {Regex.Escape(demo)} \(shot-[0-9]{{4}}\.png … demo\.mp4\)(; [0-9]+ frames dropped while the encoder was behind)?$"), line);
        // Split at spaces, "Wrote 4 screenshots and a 2.4 s video" has the length at index 5:
        // Wrote is 0, 4 is 1, screenshots 2, and 3, a 4.
        var said = double.Parse(line.Split(' ')[5], CultureInfo.InvariantCulture);

        // Ordinal order puts demo.mp4 before the shot- names, so it is at index 0. GetFiles leaves
        // out folders, so the data folder does not count towards the five files.
        var files = Directory.GetFiles(demo).Select(Path.GetFileName).Order(StringComparer.Ordinal).ToList();
        Assert.Equal("demo.mp4", files[0]);
        Assert.Equal(4, files.Count(f => Regex.IsMatch(f!, @"^shot-[0-9]{4}\.png$")));
        Assert.Equal(5, files.Count);
        // The demo's settings and analytics are its own, beside its pictures; the user's folders stay untouched.
        Assert.True(File.Exists(Path.Combine(demo, "data", "settings.json")), "the demo's settings are in its own data folder");
        Assert.Empty(Directory.GetFileSystemEntries(cloud));
        // Any entry fails the test, and the message lists the whole tree so the stray file can be
        // traced.
        Assert.True(Directory.GetFileSystemEntries(home).Length == 0, "written into the user's folders: " + string.Join(", ", Directory.GetFileSystemEntries(home, "*", SearchOption.AllDirectories)));

        var shots = Directory.GetFiles(demo, "*.png").Order(StringComparer.Ordinal).Select(f => Png.Decode(File.ReadAllBytes(f))).ToList();
        Assert.All(shots, s => Assert.Equal((540, 960), (s.Width, s.Height)));
        // The desk with its cards, not a plain clear colour: many distinct colours in every picture.
        Assert.All(shots, s => Assert.True(MediaTools.DistinctColours(s.Rgba) > 500, $"a screenshot shows only {MediaTools.DistinctColours(s.Rgba)} colours"));

        var video = Path.Combine(demo, "demo.mp4");
        using var probe = JsonDocument.Parse(MediaTools.Output("ffprobe", "-v", "error", "-show_entries", "format=duration:stream=codec_type,codec_name,width,height",
            "-of", "json", video));
        var streams = probe.RootElement.GetProperty("streams").EnumerateArray().ToList();
        var picture = Assert.Single(streams, s => s.GetProperty("codec_type").GetString() == "video");
        Assert.Equal(("h264", 540, 960), (picture.GetProperty("codec_name").GetString(), picture.GetProperty("width").GetInt32(), picture.GetProperty("height").GetInt32()));
        var audio = Assert.Single(streams, s => s.GetProperty("codec_type").GetString() == "audio");
        Assert.Equal("aac", audio.GetProperty("codec_name").GetString());
        // This is the container's duration, not that of a single stream.
        var duration = double.Parse(probe.RootElement.GetProperty("format").GetProperty("duration").GetString()!, CultureInfo.InvariantCulture);
        // 90 frames paced at 30 a second, less the ones before the camera's first picture (a second or more on a busy machine).
        Assert.True(duration is > 0.9 and < 3.1, $"a {duration} s video:\n{r.Out}");
        // The printed length may differ from the probed one by up to 0.15 s, between four and five
        // frames at 30 a second.
        Assert.Equal(duration, said, 0.15);
        // The first frame is checked on its own because recording must not begin before the
        // camera's first picture; a blank opening would fail here.
        var first = MediaTools.Output("ffmpeg", "-v", "error", "-i", video, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1");
        Assert.True(MediaTools.DistinctColours(first) > 500, "the video's first frame does not show the desk");
        // -sseof counts from the end, so reading starts about 0.2 s before it and yields a frame
        // from the closing moments.
        var last = MediaTools.Output("ffmpeg", "-v", "error", "-sseof", "-0.2", "-i", video, "-frames:v", "1", "-f", "rawvideo", "-pix_fmt", "rgba", "pipe:1");
        Assert.True(MediaTools.DistinctColours(last) > 500, "the video's last frame does not show the desk");
    }

    [Fact]
    public async Task Without_ffmpeg_the_demo_still_writes_its_screenshots_says_why_there_is_no_video_and_fails()
    {
        var demo = Path.Combine(root, "demo");
        // The data folder lies beside the demo folder, so only the demo's own output is found
        // there.
        var psi = Cli.StartInfo("--headless", "--frames", "75", "--data-dir", Path.Combine(root, "data"), "--demo", demo);
        // The executable needs nothing from the PATH but the encoder.
        psi.Environment["PATH"] = Path.Combine(root, "empty");
        using var p = Process.Start(psi)!;
        // Reading of the error stream begins before standard output is awaited. Reading them one
        // after the other could deadlock once the child fills the pipe nobody reads.
        var err = p.StandardError.ReadToEndAsync();
        var output = await p.StandardOutput.ReadToEndAsync();
        await p.WaitForExitAsync().WaitAsync(TimeSpan.FromMinutes(2));

        // The screenshots alone do not count as success: a script calling the demo can tell from
        // the exit code that the video is missing.
        Assert.Equal(1, p.ExitCode);
        // Three names followed by a comma and one before the closing bracket make the four
        // screenshots.
        Assert.Matches($@"Wrote 4 screenshots to {Regex.Escape(demo)} \((shot-[0-9]{{4}}\.png, ){{3}}shot-[0-9]{{4}}\.png\); no video: cannot start the video encoder 'ffmpeg'", output);
        Assert.Equal(4, Directory.GetFiles(demo, "shot-*.png").Length);
        // The pattern also catches a partial or temporary video whose name begins with demo.
        Assert.Empty(Directory.GetFiles(demo, "demo*"));
        var errors = await err;
        Assert.True(errors.Length == 0, errors);
    }

    [Fact]
    public void A_demo_folder_that_cannot_be_made_fails_the_run_and_says_why()
    {
        // A plain file stands where a parent folder is needed, so creating the demo folder fails
        // whatever rights the test runs with.
        var blocker = Path.Combine(root, "file");
        File.WriteAllText(blocker, "not a folder");

        var r = Cli.Run("--headless", "--frames", "3", "--data-dir", Path.Combine(root, "data"), "--demo", Path.Combine(blocker, "demo"));

        Assert.NotEqual(0, r.ExitCode);
        // The message must name the path as well, so the user can see which folder was the
        // trouble.
        Assert.Contains(r.Lines, l => l.StartsWith("No demo written: cannot create the demo folder", StringComparison.Ordinal) && l.Contains(blocker, StringComparison.Ordinal));
    }
}
