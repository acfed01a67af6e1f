using System.Text.RegularExpressions;

namespace CardSight.EndToEnd.Tests.Touch;

/// <summary>
/// A scripted run with the gesture log on: a one-finger drag, a Left Ctrl pinch and a wheel notch
/// raise the drag and zoom events a content would hear, in the same frames headless and in a window.
/// </summary>
public sealed partial class GestureRunTests : IDisposable
{
    // The notice shown at every launch covers the view and takes presses; its button closes it first.
    private const string Script = """
        at 20 tap 270 624
        at 60 drag 100 600 300 650 4
        at 70 keydown LeftControl
        at 71 drag 270 480 330 480 3
        at 76 keyup LeftControl
        at 80 wheel 270 480 1
        at 90 quit
        """;

    // What the action handlers raise, frame by frame (the break pass's extra events are left out).
    private static readonly string[] Expected =
    [
        "Drag TCS_Start (100, 600)",
        "Drag TCS_Action (150, 612.5) d(50, 12.5)",
        "Drag TCS_Action (200, 625) d(50, 12.5)",
        "Drag TCS_Action (250, 637.5) d(50, 12.5)",
        "Drag TCS_Action (300, 650) d(50, 12.5)",
        "Drag TCS_End (300, 650)",
        // Ctrl: the second finger mirrors the first about where it went down.
        "Zoom TCS_Start (290, 480) d(20, 0) (250, 480) d(-20, 0)",
        "Zoom TCS_Action (310, 480) d(20, 0) (230, 480) d(-20, 0)",
        "Zoom TCS_Action (330, 480) d(20, 0) (210, 480) d(-20, 0)",
        "Zoom TCS_End (330, 480) (210, 480)",
        // The wheel away from the user: two fingers 100 px apart about the pointer spread to 120.
        "Zoom TCS_Start (216.67, 480) d(-3.33, 0) (323.33, 480) d(3.33, 0)",
        "Zoom TCS_Action (213.33, 480) d(-3.33, 0) (326.67, 480) d(3.33, 0)",
        "Zoom TCS_Action (210, 480) d(-3.33, 0) (330, 480) d(3.33, 0)",
        "Zoom TCS_End (210, 480) (330, 480)",
    ];

    private readonly string data = Directory.CreateTempSubdirectory("cardsight-e2e-gestures-").FullName;

    public void Dispose() => Directory.Delete(data, true);

    public static TheoryData<bool> Modes => new() { false, true };

    [Theory]
    [MemberData(nameof(Modes))]
    public void Drag_ctrl_pinch_and_wheel_raise_the_expected_gesture_events(bool window)
    {
        if (window && !HasDisplay()) return;
        var script = Path.Combine(data, "gestures.txt");
        File.WriteAllText(script, Script);
        // No intro screen over the view.
        Assert.Equal(0, Cli.Run("prefs", "--data-dir", data, "set", "Help_6", "1", "--type", "int").ExitCode);
        string[] args = window
            ? ["--data-dir", data, "--script", script, "--log-gestures"]
            : ["--headless", "--data-dir", data, "--script", script, "--log-gestures"];
        var r = Cli.Run(Cli.StartInfo(window, args), TimeSpan.FromMinutes(2));
        // The drawing library's window start-up under a virtual screen now and then dies in its GL
        // loader (SIGSEGV inside InitWindow, before the program has logged a line); that is not what
        // this test is about, so such a start is tried again, twice at most. A crash later in the run fails.
        for (var attempt = 0; window && attempt < 2 && DiedStartingTheWindow(r); attempt++)
            r = Cli.Run(Cli.StartInfo(window, args), TimeSpan.FromMinutes(2));
        Assert.True(r.ExitCode == 0, $"exit code {r.ExitCode}\n{r.Err}{r.Out}");
        if (window) Assert.DoesNotContain(r.Lines, l => l.Contains("running headless", StringComparison.Ordinal));
        Assert.Equal(Expected, ActionEvents(r.Lines));
    }

    [Fact]
    public void Without_the_option_no_gesture_is_logged()
    {
        var script = Path.Combine(data, "drag.txt");
        File.WriteAllText(script, "at 5 drag 100 600 300 650 4\nat 15 quit\n");
        var r = Cli.Run("--headless", "--data-dir", data, "--script", script);
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        Assert.DoesNotContain(r.Lines, l => l.Contains("Gesture E_", StringComparison.Ordinal));
    }

    [Fact]
    public void A_bad_safe_area_on_the_command_line_stops_the_run_and_a_bad_setting_is_only_reported()
    {
        var r = Cli.Run("--headless", "--frames", "2", "--data-dir", data, "--safe-area", "0,40,540");
        Assert.Equal(2, r.ExitCode);
        Assert.Contains("--safe-area: safe area \"0,40,540\": expected X,Y,W,H", r.Err, StringComparison.Ordinal);

        Assert.Equal(0, Cli.Run("prefs", "--data-dir", data, "set", "SafeAreaOverride", "a,b,c,d").ExitCode);
        r = Cli.Run("--headless", "--frames", "2", "--data-dir", data);
        Assert.True(r.ExitCode == 0, r.Err + r.Out);
        Assert.Contains("[warning] Setting SafeAreaOverride ignored: safe area \"a,b,c,d\": \"a\" is not a number", r.Lines);
    }

    private static bool DiedStartingTheWindow(Cli.Result r) => r.ExitCode == 139 && !r.Out.Contains("[info]", StringComparison.Ordinal);

    private static bool HasDisplay() => !string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));

    /// <summary>
    /// Each frame's handler event, without the break pass's echoes: a Start or an Action is followed in
    /// its frame by the rest of its gesture (Start, Action, End or Action, End), which is dropped here.
    /// The zero deltas and event times are left out.
    /// </summary>
    private static List<string> ActionEvents(string[] lines)
    {
        var events = new List<(string Kind, string State, string Tail)>();
        foreach (var line in lines)
        {
            var m = GestureLine().Match(line);
            if (m.Success) events.Add((m.Groups[1].Value, m.Groups[2].Value, m.Groups[3].Value));
        }
        var result = new List<string>();
        for (var i = 0; i < events.Count; i++)
        {
            var (kind, state, rest) = events[i];
            var p = Points().Matches(rest).Select(x => x.Groups[1].Value == "point1" || x.Groups[1].Value == "point2"
                ? x.Groups[2].Value
                : x.Groups[2].Value == "(0, 0)" ? null : "d" + x.Groups[2].Value).Where(x => x != null);
            result.Add($"{kind} {state} {string.Join(' ', p)}");
            i += state switch { "TCS_Start" => 3, "TCS_Action" => 2, _ => 0 };
        }
        return result;
    }

    [GeneratedRegex(@"\[info\] Gesture E_TouchAndMouseGestures_(\w+) (TCS_\w+) (.*)$")]
    private static partial Regex GestureLine();

    [GeneratedRegex(@"(point1|point1Delta|point2|point2Delta)=(\([^)]*\))")]
    private static partial Regex Points();
}
