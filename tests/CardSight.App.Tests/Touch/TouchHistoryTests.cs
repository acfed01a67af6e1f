/*
 * Drives a started application through TouchScene and reads the service's TouchGroup after the
 * frames. Input given by Apply reaches the group only when App.Step runs, so each check follows at
 * least one step. The group object is fetched once and stays valid, while its touchOne and
 * touchTwo switch between null and the history arrays.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.Touch;

/// <summary>What the touch group keeps of a finger: its phase history and finger one's timers.</summary>
public sealed class TouchHistoryTests
{
    [Fact]
    public void A_new_history_is_all_began_and_a_move_pushes_began_down_to_entry_one()
    {
        using var scene = new TouchScene();
        var g = scene.Service.TouchesGroup;
        scene.Apply("down 300 300");
        scene.App.Step();
        Assert.Same(g.touchClear1, g.touchOne);
        Assert.Equal(0, g.touchOneFingerID);
        Assert.All(g.touchOne!, t => Assert.Equal(TouchPhase.Began, t.Phase));
        scene.Apply("move 310 300");
        scene.App.Step();
        // The change from began to moved shifts the old entries down by one, so Began now starts
        // at entry 1.
        Assert.Equal([TouchPhase.Moved, TouchPhase.Began, TouchPhase.Began], g.touchOne!.Take(3).Select(t => t.Phase));
        scene.Apply("move 330 300");
        scene.App.Step();
        // An unchanged moved phase replaces entry 0 and pushes nothing.
        Assert.Equal(330f, g.touchOne![0].Position.X);
        Assert.Equal([TouchPhase.Moved, TouchPhase.Began, TouchPhase.Began], g.touchOne.Take(3).Select(t => t.Phase));
    }

    [Fact]
    public void Move_time_counts_moved_frames_only_survives_a_pause_and_restarts_with_a_new_touch()
    {
        using var scene = new TouchScene();
        var g = scene.Service.TouchesGroup;
        // The length of one harness frame in seconds, in which the timers below are counted.
        var dt = 1f / 30;
        foreach (var step in new[] { "down 300 300", "move 310 300", "move 320 300", "", "", "move 330 300" })
        {
            scene.Apply(step);
            scene.App.Step();
        }
        // Three of the six frames are moves, giving 3/30 = 0.1 s; the two idle frames between them
        // neither add to the sum nor clear it.
        Assert.Equal(3 * dt, g.touchOneStateMoveTime, 4);
        // The phase changed to moved in this frame, so the state time restarted and holds one frame.
        Assert.Equal(dt, g.touchOneStateTime, 4);
        scene.Apply("up");
        scene.App.Step();
        // The frame of the lift still tracks the finger, so a second frame is needed before
        // touchOne is null.
        scene.App.Step();
        Assert.Null(g.touchOne);
        Assert.Equal(0f, g.touchOneStateTime);
        scene.Apply("down 300 300");
        scene.App.Step();
        Assert.Equal(0f, g.touchOneStateMoveTime);
    }

    [Fact]
    public void A_second_finger_that_lifts_is_dropped_while_finger_one_keeps_its_history()
    {
        using var scene = new TouchScene();
        var g = scene.Service.TouchesGroup;
        foreach (var step in new[] { "down 300 300", "move 310 300", "down1 200 200", "" })
        {
            scene.Apply(step);
            scene.App.Step();
        }
        Assert.Same(g.touchClear2, g.touchTwo);
        Assert.Equal(1, g.touchTwoFingerID);
        // Takes a copy, because touchOne is the group's own array and goes on changing with the
        // frames.
        var before = g.touchOne!.ToArray();
        scene.Input.Release(1);
        scene.App.Step();
        scene.App.Step();
        Assert.Null(g.touchTwo);
        Assert.Equal(-1, g.touchTwoFingerID);
        // Entry 0 is replaced by the newest touch in each frame, so only the older entries can be
        // compared. They stay put because finger one rests and its phase does not change.
        Assert.Equal(before.Skip(1), g.touchOne!.Skip(1));
    }
}
