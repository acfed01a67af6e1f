/*
 * Checks through separate launches of the app how its camera source is chosen, stored and
 * overridden. Clips made by ffmpeg and a stored preference set the scene; a scripted headless run
 * then drops a good video and a bad file, and its log lines are checked for content and order. Two
 * short launches follow on the same data folder, which alone carries the choice from one process
 * to the next, so the steps depend on their order.
 */
using System.Diagnostics;
using CardSight.EndToEnd.Tests.Screens;

namespace CardSight.EndToEnd.Tests.Tracking;

/// <summary>A video dropped onto a running app: it films at once, cards are found in it, it is kept for the next launch.</summary>
public sealed class CameraChoiceRunTests : IDisposable
{
    private readonly string data = Directory.CreateTempSubdirectory("cardsight-e2e-camera-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    private string Clip(string name, string? still)
    {
        var clip = Path.Combine(data, name);
        var psi = new ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        // A still needs -loop 1, or its single frame would end the clip long before the one second
        // set by -t.
        string[] input = still == null ? ["-f", "lavfi", "-i", "color=c=0x8A6A4A:s=480x640:r=30"] : ["-loop", "1", "-i", still];
        foreach (var a in new[] { "-loglevel", "error", "-y" }.Concat(input).Concat(["-t", "1", "-r", "30", "-c:v", "ffv1", clip])) psi.ArgumentList.Add(a);
        using var p = Process.Start(psi)!;
        // Drained before waiting: ffmpeg could block on a full error pipe and never exit.
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0 && File.Exists(clip), "ffmpeg made no clip: " + err);
        return clip;
    }

    private string Stored() => Cli.Run("prefs", "get", "camera_source", "--data-dir", data).Out.Trim();

    [Fact]
    public void A_dropped_video_films_at_once_its_cards_are_found_it_is_kept_a_bad_one_is_refused_and_the_command_line_still_wins()
    {
        foreach (var (key, value) in new[] { ("Help_6", "1"), ("reviewed", "1") })
            Assert.Equal(0, Cli.Run("prefs", "set", key, value, "--type", "int", "--data-dir", data).ExitCode);
        var empty = Clip("empty desk.mkv", null);
        var cards = Clip("cards.mkv", Path.Combine(Path.GetDirectoryName(ReferenceImages.Folder)!, "desk-still.png"));
        var bad = Path.Combine(data, "notes.mp4");
        File.WriteAllText(bad, "not a video");
        Assert.Equal(0, Cli.Run("prefs", "set", "camera_source", "file:" + empty, "--data-dir", data).ExitCode);
        var script = Path.Combine(data, "drops.txt");
        // The bad file comes after the good one, so the stored value read later shows that a
        // refusal leaves the earlier choice in place. Frames 45 to 200 are the time given to find
        // a card.
        File.WriteAllLines(script, ["at 45 drop " + cards, "at 200 drop " + bad, "at 230 quit"]);

        var run = Cli.Run("--headless", "--data-dir", data, "--script", script, "--dump-scene");

        Assert.True(run.ExitCode == 0, run.Err + run.Out);
        var lines = run.Lines.ToList();
        var started = lines.IndexOf($"[info] Camera: video '{empty}', 480x640");
        var chosen = lines.IndexOf("[info] Camera chosen: file:" + cards);
        // IndexOf gives -1 for a missing line; with started at 0 or more, chosen > started also
        // proves that the second line exists.
        Assert.True(started >= 0 && chosen > started, "the stored video first, then the dropped one:\n" + run.Out);
        Assert.Contains($"[info] Camera: video '{cards}', 540x960", lines);
        // Nothing is found on the empty desk; the cards in the dropped video are, by the same tracker.
        var found = lines.FindIndex(l => l.StartsWith("[info] Trackable ", StringComparison.Ordinal) && l.EndsWith(" Found", StringComparison.Ordinal));
        // This is the first find of the whole run, so one on the empty desk would come before the
        // drop and fail here, as would -1 for none.
        Assert.True(found > chosen, "no card found after the drop:\n" + run.Out);
        Assert.Contains(lines, l => l.StartsWith($"[warning] Camera 'file:{bad}' refused: ", StringComparison.Ordinal));
        Assert.Contains(lines, l => l.StartsWith("CameraRefused", StringComparison.Ordinal));
        Assert.DoesNotContain(lines, l => l.Contains("Camera: simulated desk", StringComparison.Ordinal));
        Assert.Equal("file:" + cards, Stored());

        // No script and no --camera here: only the stored preference can name the video.
        var again = Cli.Run("--headless", "--frames", "20", "--data-dir", data);
        Assert.Contains($"[info] Camera: video '{cards}', 540x960", again.Lines);

        var overridden = Cli.Run("--headless", "--frames", "20", "--data-dir", data, "--camera", "sim");
        Assert.Contains(overridden.Lines, l => l.StartsWith("[info] Camera: simulated desk", StringComparison.Ordinal));
        // The override holds for its own run and is not written to the preferences.
        Assert.Equal("file:" + cards, Stored());
    }
}
