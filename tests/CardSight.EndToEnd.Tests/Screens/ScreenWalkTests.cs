using System.Globalization;

namespace CardSight.EndToEnd.Tests.Screens;

/// <summary>
/// The screens as a user walks them in a real window, portrait and landscape, each screenshot
/// compared with its committed reference (tolerance in <see cref="ReferenceImages"/>). The camera
/// is a clip of one still picture of the simulated desk, so the picture behind the screens is the
/// same in every run.
/// </summary>
public sealed class ScreenWalkTests
{
    private const string Hud = "Prefabs/UI/UIARHUD";
    private const string Attention = "Prefabs/UI/UIAttentionPopUp";
    private const string Intro = "Prefabs/UI/UIIntro";
    private const string Help = "Prefabs/UI/UIScanHelp";
    private const string Collection = "Prefabs/UI/UICollection";
    private const string BasePopUp = "Prefabs/UI/UIBasePopUp";
    private const string Settings = "Prefabs/UI/UISettings";
    private const string Rate = "Prefabs/UI/UIRatePopUp";
    private const string Exit = "Prefabs/UI/UIAndroidExitPopUp";
    private const string HaveMarkers = "Prefabs/UI/UIHaveMarkers";
    private const string Print = "Prefabs/UI/UIPrint";
    private const string Start = "Prefabs/UI/UIStartScreen";

    private static ScreenWalk FirstRun() => new ScreenWalk("first-run")
        .Wait(30).Shot("attention")
        .Tap(Attention, "Panel/OkButton").Shot("intro")
        .Tap(Intro, "Bottom/NextButton").Wait(10).Shot("help-scan")
        // The first help page stays at least a second before its button closes it.
        .Wait(20).Tap(Help, "Sheet/Panel/OkButton").Shot("help-capture", live: true)
        .Tap(Help, "Sheet/Panel/OkButton").Shot("scanning", live: true);

    // Starts from the data folder the first run left: no intro, then every popup, settings and the collection.
    private static ScreenWalk SecondLaunch() => new ScreenWalk("second-launch")
        .Wait(30).Tap(Attention, "Panel/OkButton").Shot("scanning", live: true)
        .Tap(Hud, "BottomBar/CollectionButton").Shot("collection")
        .Tap(Collection, "Header/InfoButton").Shot("collection-info")
        .Tap(BasePopUp, "Panel/CloseButton")
        .Tap(Collection, "Header/CloseButton")
        .Tap(Hud, "TopBar/SettingsButton").Shot("settings")
        .Tap(Settings, "Page/Viewport/Content/Switches/Card/Music").Shot("settings-music-off")
        .Tap(Settings, "Page/Viewport/Content/Switches/Card/Music")
        .Tap(Settings, "Page/Viewport/Content/Buttons/CardsButton").Shot("have-markers")
        .Tap(HaveMarkers, "Panel/noButton").Shot("print")
        .Tap(Print, "Panel/noButton")
        .Tap(Settings, "Page/Viewport/Content/Buttons/RateButton").Shot("rate")
        .Tap(Rate, "Panel/laterButon")
        .Tap(Settings, "Header/BackButton").Shot("start")
        .Tap(Start, "Buttons/ARButton")
        .Key("Escape").Shot("exit", live: true)
        .Tap(Exit, "Panel/noButton").Shot("scanning-again", live: true);

    /// <summary>A one-second lossless clip of a still picture, or of an empty wooden desk when there is none.</summary>
    private static string StillClip(string folder, string? still)
    {
        var clip = Path.Combine(folder, still == null ? "empty.mkv" : "desk-still.mkv");
        var psi = new System.Diagnostics.ProcessStartInfo("ffmpeg") { UseShellExecute = false, RedirectStandardError = true };
        string[] input = still == null ? ["-f", "lavfi", "-i", "color=c=0x8A6A4A:s=540x960:r=30"] : ["-loop", "1", "-i", still];
        foreach (var a in new[] { "-loglevel", "error", "-y" }.Concat(input).Concat(["-t", "1", "-r", "30", "-c:v", "ffv1", clip])) psi.ArgumentList.Add(a);
        using var p = System.Diagnostics.Process.Start(psi)!;
        var err = p.StandardError.ReadToEnd();
        p.WaitForExit();
        Assert.True(p.ExitCode == 0 && File.Exists(clip), "ffmpeg made no still clip: " + err);
        return clip;
    }

    // An empty desk: no card is found, so the scanning hint stays; a photo flashes its confirmation.
    private static ScreenWalk Hint() => new ScreenWalk("hint", cardsInView: false)
        .Wait(30).Tap(Attention, "Panel/OkButton").Shot("scanning")
        .Tap(Hud, "BottomBar/PhotoVideo", wait: 6).Shot("photo-saved");

    // The update request, which no screen of the system opens.
    private static ScreenWalk Update() => new ScreenWalk("update", open: "Prefabs/UI/UIUpdate").Wait(40).Shot("update");

    // The "Your card" screen as the collection opens it (choosing a picture), then with a dropped picture.
    private static ScreenWalk YourCard() => new ScreenWalk("your-card", open: "Prefabs/UI/UIYourCard")
        .Wait(30).Tap(Attention, "Panel/OkButton").Shot("choose")
        .Drop("{out}/" + YourCardPicture, wait: 150).Shot("card");

    private const string YourCardPicture = "your-card-picture.png";

    public static TheoryData<string> Orientations => new() { "portrait", "landscape" };

    [WindowTheory]
    [MemberData(nameof(Orientations))]
    public void A_first_run_and_a_second_launch_look_as_their_references(string orientation)
    {
        var (w, h) = orientation == "portrait" ? (540, 960) : (960, 540);
        var data = Directory.CreateTempSubdirectory("cardsight-walk-data-").FullName;
        var outDir = Directory.CreateTempSubdirectory("cardsight-walk-shots-").FullName;
        try
        {
            var desk = StillClip(outDir, Path.Combine(Path.GetDirectoryName(ReferenceImages.Folder)!, "desk-still.png"));
            var empty = StillClip(outDir, null);
            var failures = new List<string>();
            using (var picture = CardSight.Tracking.Vision.SimulatedDesk.DistractorPicture(4242, 900, 1200))
                Assert.True(OpenCvSharp.Cv2.ImWrite(Path.Combine(outDir, YourCardPicture), picture));
            foreach (var walk in new[] { FirstRun(), SecondLaunch(), Hint(), Update(), YourCard() })
            {
                // The first run scanned cards, so the rating request would open over the collection when its
                // opening pauses the tracker; the walk looks at the rate popup through settings instead.
                if (walk.Name == "second-launch") Assert.Equal(0, Cli.Run("prefs", "--data-dir", data, "set", "reviewed", "1", "--type", "int").ExitCode);
                var script = Path.Combine(outDir, walk.Name + ".txt");
                File.WriteAllText(script, walk.Script(w, h, outDir));
                string[] args = ["--data-dir", data, "--camera", "file:" + (walk.CardsInView ? desk : empty), "--script", script, .. (walk.Open is { } o ? new[] { "--open", o } : [])];
                var run = Cli.RunInWindow(TimeSpan.FromMinutes(3), args);
                // The window library now and then dies while opening its window under a virtual display,
                // before the application printed a line; such a run is started once more.
                if (run.ExitCode == 139 && run.Lines.Length == 0) run = Cli.RunInWindow(TimeSpan.FromMinutes(3), args);
                Assert.True(run.ExitCode == 0, $"{walk.Name} exited with {run.ExitCode}\n{run.Err}\n{run.Out}");
                // These screens' own templates all load; missing templates of other parts may still be named.
                Assert.DoesNotContain(run.Lines, l => l.StartsWith("[error]", StringComparison.Ordinal) && (l.Contains("/UI/UI", StringComparison.Ordinal) || l.Contains("Template", StringComparison.Ordinal)));
                foreach (var shot in walk.Shots)
                {
                    var name = string.Create(CultureInfo.InvariantCulture, $"{walk.Name}-{shot}-{orientation}.png");
                    var actual = Path.Combine(outDir, shot + ".png");
                    var reference = Path.Combine(ReferenceImages.Folder, name);
                    if (ReferenceImages.Updating)
                    {
                        ReferenceImages.Write(actual, reference);
                        continue;
                    }
                    var (share, problem) = ReferenceImages.Compare(reference, actual);
                    if (problem != null) failures.Add($"{name}: {problem}");
                    else if (share > (walk.LiveShots.Contains(shot) ? ReferenceImages.LiveSceneShare : ReferenceImages.DifferingShare))
                    {
                        var kept = Path.Combine(Path.GetTempPath(), "cardsight-walk-" + name);
                        File.Copy(actual, kept, overwrite: true);
                        failures.Add(string.Create(CultureInfo.InvariantCulture, $"{name}: {share:P1} of the pixels differ (at most {(walk.LiveShots.Contains(shot) ? ReferenceImages.LiveSceneShare : ReferenceImages.DifferingShare):P0}); this run's picture is {kept}"));
                    }
                }
            }
            Assert.True(failures.Count == 0, string.Join("\n", failures));
        }
        finally
        {
            Directory.Delete(data, true);
            Directory.Delete(outDir, true);
        }
    }
}
