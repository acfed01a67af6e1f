/*
 * Runs the program headless on a temporary data folder and checks the start-up from outside,
 * through its log lines, its stored preferences and its recorded analytics events. Pref and Outbox
 * ask for the stored state by starting the command line again on the same folder, so they show
 * what another process can read. Both tests launch the program twice on one folder, the first time
 * to an orderly end or a kill, and expect the second launch to add to the earlier events without
 * changing them.
 */
using System.Diagnostics;
using System.Text;

namespace CardSight.EndToEnd.Tests;

public sealed class StartUpRunTests : IDisposable
{
    /// <summary>
    /// The order matters: the first-run test turns failed loads into positions in this array and
    /// expects them ascending.
    /// </summary>
    private static readonly string[] StartUpTemplates =
    [
        "Prefabs/AudioListener", "Prefabs/ScreenShotView", "Prefabs/VideoCapture", "Prefabs/UI/UIARHUD", "Prefabs/UI/UIAttentionPopUp",
        "Prefabs/EasyAR/EasyArTargets", "Prefabs/EasyAR/ARSession", "Prefabs/UI/TapHint", "Prefabs/UI/UIIntro",
    ];

    private readonly string data = Directory.CreateTempSubdirectory("cardsight-start-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    private string Pref(string key)
    {
        var r = Cli.Run("prefs", "get", key, "--data-dir", data);
        Assert.True(r.ExitCode == 0, $"{key}: {r.Err}");
        return r.Out.Trim();
    }

    private string[] Outbox()
    {
        var r = Cli.Run("analytics", "list", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Err);
        return r.Lines;
    }

    /// <summary>
    /// An outbox line starts with the event name and a tab; matching the tab too keeps a longer
    /// name with the same beginning out of the count.
    /// </summary>
    private static int Count(string[] outbox, string name) => outbox.Count(l => l.StartsWith(name + "\t", StringComparison.Ordinal));

    [Fact]
    public void A_first_run_starts_up_in_order_and_stores_its_choices_and_a_second_run_reports_no_first_launch_events()
    {
        // Marks two contents as opened before the first launch, so that the catch-up report has
        // something to name.
        Assert.Equal(0, Cli.Run("prefs", "set", "robot_open", "1", "--type", "int", "--data-dir", data).ExitCode);
        Assert.Equal(0, Cli.Run("prefs", "set", "lotus_open", "1", "--type", "int", "--data-dir", data).ExitCode);

        var first = Cli.Run("--headless", "--frames", "60", "--data-dir", data);

        Assert.True(first.ExitCode == 0, first.Err + first.Out);
        var lines = first.Lines;
        var inited = Array.IndexOf(lines, "[info] Firebase is inited");
        // IndexOf gives -1 when the line is missing, and 0 would leave no start-up lines before it
        // to check.
        Assert.True(inited > 0, first.Out);
        // Every template request of the start-up frame is answered before the SDK's answer is taken.
        Assert.True(lines[..inited].Count(l => l == "[info] InstantiateResoursePrefabCommand End") >= StartUpTemplates.Length, first.Out);
        // Turns each failed load before the SDK's answer into its template's position, or -1 for a
        // template outside the list. Failures for Prefabs/AudioListener and Prefabs/UI/TapHint
        // give 0 and 7, which is in order; the reverse would fail. When no load fails the array is
        // empty and both checks pass.
        var missing = lines[..inited].Where(l => l.StartsWith("[error] Resources.Load(", StringComparison.Ordinal))
            .Select(l => Array.FindIndex(StartUpTemplates, p => l.Contains($"\"{p}\"", StringComparison.Ordinal))).ToArray();
        Assert.DoesNotContain(-1, missing);
        Assert.Equal(missing.Order(), missing);
        Assert.Equal("UK", Pref("LXA_LanguageSetCommand"));
        Assert.Equal("1", Pref("firebase_first_events"));
        Assert.Equal("0.5", Pref("SFXMusicVolume"));
        var afterFirst = Outbox();
        // The start-up's own screen view, then the AR screen's when its HUD is shown.
        Assert.Equal(2, Count(afterFirst, "screen_view"));
        Assert.Contains(afterFirst, l => l.StartsWith("screen_view\t{\"screen_name\":\"MainMenu\",\"screen_class\":\"MainMenu\"}\t", StringComparison.Ordinal));
        Assert.Contains(afterFirst, l => l.StartsWith("screen_view\t{\"screen_name\":\"ScanMarker\",\"screen_class\":\"ScanMarker\"}\t", StringComparison.Ordinal));
        // Cards scanned in this run report their first unlock right before their scan; every other unlock
        // report is the catch-up, and it names exactly the contents unlocked before.
        var names = afterFirst.Select(l => l.Split('\t')[0]).ToList();
        // Keeps an unlock unless the next event is the scan of the same content. From
        // UnlockContent_robot, UnlockContent_lotus, UnlockContent_fox, ScanMarker_fox the first
        // two remain, and sorting makes their order irrelevant.
        var caughtUp = names.Where((n, i) => n.StartsWith("UnlockContent_", StringComparison.Ordinal)
            && (i + 1 == names.Count || names[i + 1] != "ScanMarker_" + n["UnlockContent_".Length..])).Order(StringComparer.Ordinal);
        Assert.Equal(["UnlockContent_lotus", "UnlockContent_robot"], caughtUp);

        var second = Cli.Run("--headless", "--frames", "60", "--data-dir", data);

        Assert.True(second.ExitCode == 0, second.Err + second.Out);
        var afterSecond = Outbox();
        // The first run's lines must still lead the list unchanged. The second run adds its own
        // two screen views, 2 + 2 = 4, but no further unlock report for robot.
        Assert.Equal(afterFirst, afterSecond[..afterFirst.Length]);
        Assert.Equal(4, Count(afterSecond, "screen_view"));
        Assert.Equal(Count(afterFirst, "UnlockContent_robot"), Count(afterSecond, "UnlockContent_robot"));
    }

    [Fact]
    public void Events_recorded_before_a_kill_are_all_there_after_a_restart()
    {
        // No frame count is given, so the program is still running when the test kills it.
        var psi = Cli.StartInfo("--headless", "--data-dir", data);
        using var app = Process.Start(psi)!;
        var output = new StringBuilder();
        using var inited = new ManualResetEventSlim();
        app.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) return;
            lock (output) output.AppendLine(e.Data);
            if (e.Data == "[info] Firebase is inited") inited.Set();
        };
        // Standard error is drained and dropped, because a full pipe would stall the program.
        app.ErrorDataReceived += (_, _) => { };
        app.BeginOutputReadLine();
        app.BeginErrorReadLine();
        string[] beforeKill;
        try
        {
            Assert.True(inited.Wait(TimeSpan.FromSeconds(60)), "the SDK answers: " + output);
            var deadline = DateTime.UtcNow.AddSeconds(30);
            // The second screen view may be recorded after the SDK's answer, so the outbox is
            // polled while the program runs, until both are there or 30 seconds have passed.
            do
            {
                beforeKill = Outbox();
            }
            while (Count(beforeKill, "screen_view") < 2 && DateTime.UtcNow < deadline);
            Assert.Equal(2, Count(beforeKill, "screen_view"));
        }
        finally
        {
            // SIGKILL: nothing of the application runs after this, no save at quit, no close of the outbox.
            app.Kill(entireProcessTree: true);
            app.WaitForExit();
        }

        // What another process could list before the kill has to be the same afterwards, with
        // nothing lost or half written.
        Assert.Equal(beforeKill, Outbox());
        // Saved at once when the report ran, not left for a quit that never came.
        Assert.Equal("1", Pref("firebase_first_events"));

        var restart = Cli.Run("--headless", "--frames", "60", "--data-dir", data);

        Assert.True(restart.ExitCode == 0, restart.Err + restart.Out);
        var after = Outbox();
        Assert.Equal(beforeKill, after[..beforeKill.Length]);
        Assert.Equal(4, Count(after, "screen_view"));
    }
}
