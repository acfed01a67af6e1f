/*
 * Asks the tap, hold and swipe controllers for a TouchControllersState by passing a made-up
 * TouchGroup to HandlerFindTouch. The tap and hold cases use a new controller for each case, while
 * the swipe test feeds a row of groups to one controller, since its answer also depends on the
 * state left by the previous call. The last test calls HandlerActionTouch directly and reads the
 * resulting tap events from the harness dispatcher.
 */
using System.Numerics;
using CardSight.Engine;
using static CardSight.Engine.TouchPhase;

namespace CardSight.App.Tests.Touch;

/// <summary>The tap, hold and swipe controllers the service does not run, offered to whoever runs them, on hand-made histories.</summary>
public sealed class OfferedControllerTests
{
    /// <summary>
    /// A null phase list leaves touchOne as a new TouchGroup has it, which stands for no finger.
    /// The position and tap count go into finger one's entries alike.
    /// </summary>
    private static TouchGroup Group(TouchPhase[]? one, bool two = false, Vector2 at = default, int taps = 1)
    {
        var g = new TouchGroup();
        if (one != null)
        {
            // Phases are given oldest first; entry 0 is the last of them.
            for (var i = 0; i < TouchGroup.HistoryLength; i++)
            {
                // Reverses the list and repeats its oldest phase to fill the rest: [Began, Moved,
                // Ended] gives Ended, Moved, Began, Began and so on, because the index stops at 0.
                var phase = one[Math.Max(0, one.Length - 1 - i)];
                g.touchClear1[i] = new Engine.Touch(0, at, Vector2.Zero, phase, taps, 1f / 30);
            }
            g.touchOne = g.touchClear1;
        }
        if (two)
        {
            for (var i = 0; i < TouchGroup.HistoryLength; i++) g.touchClear2[i] = new Engine.Touch(1, at, Vector2.Zero, Stationary, 1, 1f / 30);
            g.touchTwo = g.touchClear2;
        }
        return g;
    }

    /// <summary>
    /// Columns are the phases oldest first, the move time in seconds and whether it is a tap. A
    /// brief move still passes at 0.1 and fails at 0.15, so the limit lies between them.
    /// </summary>
    public static TheoryData<TouchPhase[]?, float, bool> Taps => new()
    {
        { [Began, Ended], 0f, true },
        { [Began, Stationary, Ended], 0f, true },
        { [Began, Moved, Ended], 0.1f, true },
        { [Began, Moved, Ended], 0.15f, false },
        { [Began, Moved, Stationary, Ended], 0f, false },
        { [Began, Stationary], 0f, false },
        { null, 0f, false },
    };

    [Theory]
    [MemberData(nameof(Taps))]
    public void A_tap_is_a_touch_that_ends_straight_after_beginning_pausing_or_a_brief_move(TouchPhase[]? phases, float moveTime, bool tap) =>
        Assert.Equal(tap ? TouchControllersState.TCS_Action : TouchControllersState.TCS_None, new TapTouchControllers().HandlerFindTouch(Group(phases), moveTime));

    /// <summary>
    /// Only the newest phases differ here: resting counts as a hold, moving or having just come
    /// down does not.
    /// </summary>
    [Theory]
    [InlineData(new[] { Began, Stationary }, true)]
    [InlineData(new[] { Began, Moved }, false)]
    [InlineData(new[] { Began }, false)]
    public void A_hold_is_reported_while_the_finger_rests(TouchPhase[] phases, bool holds) =>
        Assert.Equal(holds ? TouchControllersState.TCS_Action : TouchControllersState.TCS_None, new HoldTouchControllers().HandlerFindTouch(Group(phases)));

    [Fact]
    public void A_swipe_starts_on_a_move_runs_and_ends_when_the_finger_lifts_after_moving_or_a_second_finger_comes()
    {
        var swipe = new SwipeTouchControllers();
        Assert.Equal(TouchControllersState.TCS_None, swipe.HandlerFindTouch(Group([Began])));
        Assert.Equal(TouchControllersState.TCS_Start, swipe.HandlerFindTouch(Group([Began, Moved])));
        // The same history as in the call before now gives TCS_Action, because the controller
        // remembers that it has started. Reordering these calls changes the answers.
        Assert.Equal(TouchControllersState.TCS_Action, swipe.HandlerFindTouch(Group([Began, Moved])));
        Assert.Equal(TouchControllersState.TCS_Action, swipe.HandlerFindTouch(Group([Began, Moved, Stationary])));
        Assert.Equal(TouchControllersState.TCS_End, swipe.HandlerFindTouch(Group([Began, Moved, Ended])));
        Assert.Equal(TouchControllersState.TCS_None, swipe.HandlerFindTouch(Group(null)));

        // Setting stateT puts the controller straight into a running swipe, so the second finger
        // alone causes the end.
        var second = new SwipeTouchControllers { stateT = TouchControllersState.TCS_Action };
        Assert.Equal(TouchControllersState.TCS_End, second.HandlerFindTouch(Group([Began, Moved], two: true)));
    }

    [Fact]
    public void A_tap_counts_globally_and_asks_the_ray_whether_it_hit_a_draggable_object()
    {
        using var app = new AppHarness(debug: true);
        var taps = new List<TapModel>();
        // Copies the model while the event is being raised, so a later change to the same object
        // cannot alter what was recorded.
        app.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_TouchAndMouseGestures_Tap), e => taps.Add(Copy((TapModel)e.data!)));
        var tap = new TapTouchControllers();
        var g = Group([Began, Ended], at: new Vector2(40, 60), taps: 2);
        var asked = new List<Vector3>();
        tap.HandlerActionTouch(TouchControllersState.TCS_Action, g, checkingRay: p => { asked.Add(p); return true; });
        tap.HandlerActionTouch(TouchControllersState.TCS_Action, g);
        // Without a finger no event is raised and no count is added: three calls leave two models
        // and a global count of 2.
        tap.HandlerActionTouch(TouchControllersState.TCS_Action, Group(null));
        Assert.Equal([new Vector3(40, 60, 0)], asked);
        Assert.Equal([(1, true), (2, false)], taps.Select(t => (t.tapGlobalCount, t.isTapOnDragObject)));
        Assert.All(taps, t => Assert.Equal((2, new Vector3(40, 60, 0)), (t.tapCount, t.point1)));
        // The count is static, so the expected 1 and 2 need it to be zero before this test's first
        // tap.
        Assert.Equal(2, TapTouchControllers.tapGlobalCount);
    }

    private static TapModel Copy(TapModel m) => new() { stateT = m.stateT, point1 = m.point1, tapCount = m.tapCount, tapGlobalCount = m.tapGlobalCount, isTapOnDragObject = m.isTapOnDragObject };
}
