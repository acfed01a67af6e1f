/*
 * Plays scripted finger steps on a TouchScene and compares the text that GestureRecorder collects
 * with the expected events, frame by frame. For each step, Apply changes the virtual input,
 * App.Step lets the service process it, and TakeFrame returns and clears that frame's lines. The
 * remaining tests look at the reach of the ray to draggable objects, at the identity of the raised
 * models and at the order of the service's controllers.
 */
namespace CardSight.App.Tests.Touch;

/// <summary>
/// Finger sequences on the virtual touch screen, one step per frame, against the exact gesture
/// events each frame raises (the break pass of an aborting controller raises the rest of its
/// gesture in the same frame, so a running drag or zoom shows up as "Action; Action; End").
/// </summary>
public sealed class TouchSequenceTests
{
    /// <summary>
    /// The first Start is the controller's own answer; the second Start, the Action and the End
    /// come from the break pass. The deltas are zero because the finger has only just come down.
    /// </summary>
    private static string Start(string p) => $"Drag Start {p} d(0, 0); Drag Start {p} d(0, 0); Drag Action {p} d(0, 0); Drag End {p} d(0, 0)";

    /// <summary>
    /// The same four-event pattern for a zoom, with the fingers fixed where "downpair 200 500 300
    /// 500" puts them. Cases with other positions must spell the text out.
    /// </summary>
    private const string ZoomStart = "Zoom Start (200, 500) (300, 500) d(0, 0) d(0, 0); Zoom Start (200, 500) (300, 500) d(0, 0) d(0, 0); Zoom Action (200, 500) (300, 500) d(0, 0) d(0, 0); Zoom End (200, 500) (300, 500) d(0, 0) d(0, 0)";

    /// <summary>
    /// Builds the text of a frame in which the gesture goes on. Running("Drag", "(130, 180) d(30,
    /// -20)") repeats that rest after two Actions and one End.
    /// </summary>
    private static string Running(string kind, string rest) => $"{kind} Action {rest}; {kind} Action {rest}; {kind} End {rest}";

    /// <summary>
    /// Each case holds a name, the steps and the expected text per frame, with one more frame than
    /// steps to show that nothing unexpected follows. A move from (100, 200) to (130, 180) gives
    /// d(30, -20). A pair that comes down together raises nothing in its first frame and starts the
    /// zoom in the second.
    /// </summary>
    public static TheoryData<string, string[], string[]> Sequences => new()
    {
        {
            "a tap on empty space starts, runs and ends a drag",
            ["down 100 200", "", "up"],
            [Start("(100, 200)"), Running("Drag", "(100, 200) d(0, 0)"), "Drag End (100, 200) d(0, 0)", ""]
        },
        {
            "a drag carries the finger's position and its delta in the screen's sign (y down)",
            ["down 100 200", "move 130 180", "up"],
            [Start("(100, 200)"), Running("Drag", "(130, 180) d(30, -20)"), "Drag End (130, 180) d(0, 0)", ""]
        },
        {
            "a finger that comes down on a blocking element is never tracked, even after sliding off",
            ["down 50 50", "move 400 800", "move 420 820", "up"],
            ["", "", "", "", ""]
        },
        {
            "a finger that comes down elsewhere stays tracked when it slides onto a blocking element",
            ["down 400 800", "move 50 50", "up"],
            [Start("(400, 800)"), Running("Drag", "(50, 50) d(-350, -750)"), "Drag End (50, 50) d(0, 0)", ""]
        },
        {
            "a second finger ends a running drag in the frame it is first tracked; then the zoom runs alone",
            ["down 300 500", "", "down1 200 500", "", "pair 310 500 190 500", "pairup", ""],
            [
                Start("(300, 500)"),
                Running("Drag", "(300, 500) d(0, 0)"),
                "Drag End (300, 500) d(0, 0)",
                "Zoom Start (300, 500) (200, 500) d(0, 0) d(0, 0); Zoom Start (300, 500) (200, 500) d(0, 0) d(0, 0); Zoom Action (300, 500) (200, 500) d(0, 0) d(0, 0); Zoom End (300, 500) (200, 500) d(0, 0) d(0, 0)",
                Running("Zoom", "(310, 500) (190, 500) d(10, 0) d(-10, 0)"),
                "Zoom End (310, 500) (190, 500) d(0, 0) d(0, 0)",
                "",
                "",
            ]
        },
        {
            "both fingers lifted in the same frame end the zoom with one event",
            ["downpair 200 500 300 500", "", "", "pairup", ""],
            [
                "",
                ZoomStart,
                Running("Zoom", "(200, 500) (300, 500) d(0, 0) d(0, 0)"),
                "Zoom End (200, 500) (300, 500) d(0, 0) d(0, 0)",
                "",
                "",
            ]
        },
        {
            "both fingers lifted in the frame after the zoom started: it runs once more, then ends with the fingers missing",
            ["downpair 200 500 300 500", "", "pairup", ""],
            [
                "",
                ZoomStart,
                Running("Zoom", "(200, 500) (300, 500) d(0, 0) d(0, 0)"),
                "Zoom End (0, 0) (0, 0) d(0, 0) d(0, 0)",
                "",
            ]
        },
        {
            "the first finger lifted while the second stays: zoom ends, finger one is dropped, then the remaining finger drags afresh",
            ["downpair 200 500 300 500", "", "", "up", "", ""],
            [
                "",
                ZoomStart,
                Running("Zoom", "(200, 500) (300, 500) d(0, 0) d(0, 0)"),
                "Zoom End (200, 500) (300, 500) d(0, 0) d(0, 0)",
                "",
                Start("(300, 500)"),
                Running("Drag", "(300, 500) d(0, 0)"),
            ]
        },
        {
            "a finger on a draggable object within the ray raises no drag",
            ["down 270 480", "move 275 480", "up"],
            ["", "", "", ""]
        },
    };

    [Theory]
    [MemberData(nameof(Sequences))]
    public void Each_frame_raises_exactly_the_expected_gesture_events(string name, string[] steps, string[] expected)
    {
        Assert.False(string.IsNullOrEmpty(name));
        // The case name decides the scene: only a name containing "draggable" gets the box, 5
        // units away. Rewording that case without the word would take the box away and let a drag
        // start.
        using var scene = new TouchScene(dragObjectDistance: name.Contains("draggable", StringComparison.Ordinal) ? 5 : null);
        var frames = new List<string>();
        // Pads the steps with idle frames up to the length of expected. An expected list shorter
        // than the steps would make the count negative, and Repeat would throw.
        foreach (var step in steps.Concat(Enumerable.Repeat("", expected.Length - steps.Length)))
        {
            scene.Apply(step);
            scene.App.Step();
            // Must be taken after every step, since the recorder keeps collecting until it is read
            // and would otherwise merge two frames into one entry.
            frames.Add(scene.Recorder.TakeFrame());
        }
        Assert.Equal(expected, frames);
    }

    [Theory]
    [InlineData(9f, false)]
    [InlineData(11f, true)]
    public void A_draggable_object_counts_only_within_ten_units_of_the_camera(float distance, bool drags)
    {
        using var scene = new TouchScene(dragObjectDistance: distance);
        // (270, 480) is the centre of the 540×960 screen, so the ray runs straight along the
        // camera's axis and meets the box's near face at exactly the given distance. At 9 units
        // the box stops the drag, at 11 it is out of reach.
        scene.Apply("down 270 480");
        scene.App.Step();
        Assert.Equal(drags, scene.Recorder.TakeFrame().StartsWith("Drag Start", StringComparison.Ordinal));
    }

    [Fact]
    public void The_break_pass_raises_the_rest_of_the_gesture_with_one_model_changed_between_raises()
    {
        using var scene = new TouchScene();
        scene.Apply("down 300 300");
        scene.App.Step();
        var models = scene.Recorder.Models;
        Assert.Equal(4, models.Count);
        Assert.NotSame(models[0], models[1]);
        // The last three raises share one object, so a listener that keeps the reference ends up
        // seeing TCS_End in it. Listeners that need the state of an earlier raise must read it
        // during the event, as the recorder does with its text.
        Assert.Same(models[1], models[2]);
        Assert.Same(models[2], models[3]);
        Assert.Equal(TouchControllersState.TCS_End, ((DragModel)models[3]).stateT);
        // The controller itself stays where its own answer put it.
        var drag = scene.Service.TouchControllers.OfType<AntiDragTouchControllers>().Single();
        // The End raised by the break pass does not reset the controller, which is why the next
        // frame continues with an Action and not with a new Start.
        Assert.Equal(TouchControllersState.TCS_Start, drag.stateT);
    }

    [Fact]
    public void The_service_runs_the_zoom_then_the_drag_controller_both_aborting_the_others()
    {
        var service = new TouchService();
        // Assert.Collection also fixes the number and order of the controllers: exactly two, with
        // zoom before drag.
        Assert.Collection(service.TouchControllers,
            c => Assert.True(c is ZoomTouchControllers { Priority: 0, isAbortOtherTouches: true }),
            c => Assert.True(c is AntiDragTouchControllers { Priority: 1, isAbortOtherTouches: true }));
    }
}
