/*
 * Checks how image targets get attached to the tracker and how global events act on targets
 * already there. The tests build an ArScene, drive it with events, See calls and frame steps, then
 * read the state of the targets and the tracker. Some effects are there as soon as Dispatch
 * returns, others only after a Step, so the place of the Step calls is part of what is tested.
 */
using CardSight.Engine;
using CardSight.Tracking.Components;

namespace CardSight.App.Tests.Tracking;

public sealed class TargetAttachmentTests
{
    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Every_card_reaches_the_tracker_whichever_template_loads_first(bool sessionFirst)
    {
        using var scene = new ArScene(sessionFirst: sessionFirst);

        Assert.Equal(["robot", "car", "box_boy_find"], scene.Targets.Select(t => t.TargetName));
        Assert.All(scene.Targets, t => Assert.Same(scene.Tracker, t.Tracker));
        // Equal counts rule out a card registered twice, which the check of the Tracker references
        // above would miss.
        Assert.Equal(scene.Targets.Count, scene.Tracker.Targets.Count);
        Assert.Equal("robot.etd", scene.Target("robot").TargetDataPath);
        Assert.Equal(TargetDataPathKind.StreamingAssets, scene.Target("robot").PathKind);
        Assert.Equal(Path.Combine(scene.StreamingAssets, "robot.etd"), scene.Target("robot").ResolvedPath);
    }

    [Fact]
    public void An_announcement_that_carries_no_tracker_forgets_it_and_later_cards_stay_unattached()
    {
        using var scene = new ArScene();
        var tracker = scene.Tracker;

        // The payload has the wrong type, a string, and the view answers by setting its
        // imageTracker to null rather than keeping the old one.
        scene.App.Dispatch(EventGlobal.E_EasyARImageTrackerCreated, "not a tracker");
        // Seeing the search card creates the main card while the view holds no tracker, which
        // gives a newcomer that cannot be attached.
        scene.See("box_boy_find");
        scene.App.Step();

        Assert.Null(scene.MarkerView.imageTracker);
        var main = scene.Targets.Single(t => t.TargetDataPath == "box_boy.etd");
        Assert.Null(main.Tracker);
        // Forgetting the tracker affects later cards only; one attached earlier keeps its
        // reference.
        Assert.Same(tracker, scene.Target("robot").Tracker);

        // An announcement without data changes nothing; the next real one attaches the newcomer.
        scene.App.Dispatch(EventGlobal.E_EasyARImageTrackerCreated);
        Assert.Null(main.Tracker);
        // This asks for the tracker to be announced again. The newcomer is attached before
        // Dispatch returns, with no frame in between.
        scene.App.Dispatch(EventGlobal.E_EasyARGetImageTracker);
        Assert.Same(tracker, main.Tracker);
    }

    [Fact]
    public void The_tracker_starts_and_stops_on_request_and_a_stop_loses_the_tracked_cards()
    {
        using var scene = new ArScene();
        var lost = scene.Record(EventGlobal.E_EasyARImageTargetLost);
        Assert.True(scene.Tracker.IsRunning, "the tracker starts with its session");
        scene.See("robot");

        scene.App.Dispatch(EventGlobal.E_StopImageTracker);

        Assert.False(scene.Tracker.IsRunning);
        Assert.False(scene.Target("robot").IsTracked);
        // Only the robot was in view, so one loss is expected although the scene holds three
        // targets.
        Assert.Same(scene.Target("robot"), Assert.Single(lost));

        scene.App.Dispatch(EventGlobal.E_StartImageTracker);
        Assert.True(scene.Tracker.IsRunning);
    }

    [Fact]
    public void Clearing_the_targets_removes_the_content_on_every_card_and_keeps_the_cards()
    {
        using var scene = new ArScene();
        var robot = scene.Target("robot");
        var car = scene.Target("car");
        scene.See("robot");
        scene.See("car");
        foreach (var t in new[] { robot, car })
        {
            new SceneObject("ARContent").Transform.SetParent(t.Transform, false);
            new SceneObject("Other").Transform.SetParent(t.Transform, false);
        }

        scene.App.Dispatch(EventGlobal.E_ClearEasyARTargets);
        // Both children are still there right after the event, because removal takes effect only
        // in the next frame. Code that counts children straight after clearing would still see the
        // old content.
        Assert.Equal(2, robot.Transform.ChildCount);
        scene.App.Step();

        Assert.Equal(0, robot.Transform.ChildCount);
        Assert.Equal(0, car.Transform.ChildCount);
        Assert.Equal(["robot", "car", "box_boy_find"], scene.Targets.Select(t => t.TargetName));
        var found = scene.Record(EventGlobal.E_EasyARImageTargetFound);
        // The card is already tracked, and found is raised only on a change from not tracked to
        // tracked, so it has to leave the view first.
        scene.See("robot", false);
        scene.See("robot");
        Assert.Same(robot, Assert.Single(found));
    }

    [Fact]
    public void Content_on_a_card_is_hidden_while_the_card_is_not_tracked_and_shown_again_when_found()
    {
        using var scene = new ArScene();
        var robot = scene.Target("robot");
        Assert.True(robot.HideWhenNotTracked, "the shipped target template hides content of cards out of view");
        scene.See("robot");
        // The content is added while the card is tracked and so starts visible; the later change
        // of ActiveSelf can only come from the loss.
        var content = new SceneObject("ARContent");
        content.Transform.SetParent(robot.Transform, false);

        scene.See("robot", false);
        Assert.False(content.ActiveSelf);
        scene.See("robot");
        Assert.True(content.ActiveSelf);
        Assert.Same(robot.Transform, content.Transform.Parent);
    }
}
