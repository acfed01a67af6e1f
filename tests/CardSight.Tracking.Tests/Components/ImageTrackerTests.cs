/*
 * Runs an ImageTracker over a simulated desk whose true card corners are known, and checks that
 * targets are found, posed, lost, replaced and shared correctly. Each test owns a TrackingRig,
 * asks it for targets by card name and steps the engine with Until or For, because a card is found
 * some frames after its target is attached. Where losses are counted, the handler is added only
 * once the card is tracked, so start-up does not enter the count. The target data comes from the
 * ComponentTargets fixture shared by the collection.
 */
using System.Numerics;
using CardSight.Engine;
using CardSight.Tracking.Components;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests.Components;

[Collection(ComponentsCollectionDefinition.Name)]
public sealed class ImageTrackerTests(ComponentTargets targets)
{
    public static TheoryData<string, DeskCamera> Views => new()
    {
        { "straight on", new DeskCamera(Vector2.Zero, 260) },
        { "tilted and turned", new DeskCamera(new Vector2(10, -5), 280, TiltDegrees: 35, AzimuthDegrees: 20, RollDegrees: 8) },
        { "off centre", new DeskCamera(new Vector2(25, 15), 240, TiltDegrees: 15, AzimuthDegrees: -40) },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_tracked_target_is_posed_on_its_card_in_the_very_frame_the_camera_shows(string view, DeskCamera camera)
    {
        using var rig = new TrackingRig(targets, camera: camera);
        var car = rig.Target("car");
        rig.Until(() => car.IsTracked, "finding the car (" + view + ")");
        // Let the tracker settle on the card for a few frames.
        var first = rig.Tracker.CurrentFrame!.Index;
        // Counted in camera frame numbers, with >= so that a skipped number cannot make the wait
        // miss its end.
        rig.Until(() => rig.Tracker.CurrentFrame!.Index >= first + 5, "five more tracked frames");

        var frame = rig.Tracker.CurrentFrame!;
        // It must be the same frame object, not merely an equal one: a pose from one frame drawn
        // over the picture of another would sit beside the card.
        Assert.Same(frame, rig.Background.Frame);
        Assert.NotNull(rig.Camera.BackgroundTexture);
        var px = rig.Camera.BackgroundTexture!.GetPixel(100, 200);
        // Row 200, column 100, three bytes a pixel: with a width of 640 this is (128000 + 100) * 3
        // = 384300. Red is at i and blue at i + 2, so checking both shows up swapped channels.
        var i = ((200 * frame.Width) + 100) * 3;
        Assert.Equal(frame.Rgb[i] / 255f, px.R, 3);
        Assert.Equal(frame.Rgb[i + 2] / 255f, px.B, 3);

        var truth = rig.Source.TruthOf(frame, "car");
        var aspect = car.Data!.PhysicalHeight / car.Data.PhysicalWidth;
        // Corners in the target's own units, where the card is 1 wide and aspect high: a card of
        // 63 by 88 reaches from -0.698 to 0.698 in Y. They run from top left clockwise and must
        // match the order of truth.Corners, as they are compared index by index.
        Vector3[] corners = [new(-0.5f, aspect / 2, 0), new(0.5f, aspect / 2, 0), new(0.5f, -aspect / 2, 0), new(-0.5f, -aspect / 2, 0)];
        var error = 0.0;
        for (var k = 0; k < 4; k++)
        {
            var world = car.Transform.TransformPoint(corners[k]);
            var viewport = rig.Camera.WorldToViewportPoint(world);
            // A point behind the camera can still project to a plausible viewport position, so
            // depth is checked before the distance is trusted.
            Assert.True(viewport.Z > 0, "the card is in front of the camera");
            var onFrame = rig.Background.ViewportToFramePixel(new Vector2(viewport.X, viewport.Y));
            error += Vector2.Distance(onFrame, truth.Corners[k]);
        }
        // Bounds the mean, so the four distances may add up to 8 px: errors of 1, 1, 2 and 4 still
        // pass.
        Assert.True(error / 4 <= 2, $"mean corner error {error / 4:F2} px ({view})");
        // The card's printed face looks back at the camera.
        Assert.True(Vector3.Dot(car.Transform.Forward, car.Transform.Position - rig.Camera.Transform.Position) > 0);
    }

    [Fact]
    public void A_card_that_leaves_is_lost_and_its_content_hidden_and_both_come_back_with_it()
    {
        using var rig = new TrackingRig(targets);
        var car = rig.Target("car");
        car.HideWhenNotTracked = true;
        var content = new SceneObject("content");
        content.Transform.SetParent(car.Transform, false);
        var events = new List<string>();
        car.TargetFound += () => events.Add("found " + car.TargetName);
        car.TargetLost += () => events.Add("lost " + car.TargetName);
        // Hiding applies before the first find as well: the content starts active, and one step
        // must switch it off.
        rig.Host.Step();
        Assert.False(content.ActiveSelf);

        rig.Until(() => car.IsTracked, "finding the car");
        Assert.True(content.ActiveSelf);
        rig.CardsOnDesk = false;
        rig.Until(() => !car.IsTracked, "losing the car");
        Assert.False(content.ActiveSelf);
        rig.CardsOnDesk = true;
        rig.Until(() => car.IsTracked, "finding the car again");

        Assert.Equal(["found car", "lost car", "found car"], events);
        Assert.True(content.ActiveSelf);
        // Hiding may only deactivate the content; it has to stay a child of the target to reappear
        // on the card.
        Assert.Same(car.Transform, content.Transform.Parent);
    }

    [Fact]
    public void Targets_made_before_the_tracker_are_tracked_once_attached_also_when_their_card_is_already_in_view()
    {
        using var rig = new TrackingRig(targets, cards: ["car", "koi_fish"], createCamera: false);
        var car = rig.Target("car", attach: false);
        var koi = rig.Target("koi_fish", attach: false);
        // Lets the targets run for a while with no tracker in the scene, so attaching them below
        // is what starts their tracking.
        rig.For(0.3);
        rig.CreateCamera();
        car.Tracker = rig.Tracker;
        koi.Tracker = rig.Tracker;

        rig.Until(() => car.IsTracked && koi.IsTracked, "finding both cards");

        var second = rig.Target("car");
        rig.Until(() => second.IsTracked, "the second target of a tracked card");
        Assert.True(car.IsTracked);
        // Both targets take their pose from the same tracked card, so the positions are equal
        // exactly, without a tolerance.
        Assert.Equal(car.Transform.Position, second.Transform.Position);
        // The scale is the card's width in metres, so content one unit wide spans a card of 63 mm.
        Assert.Equal(0.063f, car.Transform.LossyScale.X, 4);
    }

    [Fact]
    public void Stopping_the_tracker_loses_every_card_and_starting_it_finds_them_again()
    {
        using var rig = new TrackingRig(targets);
        var car = rig.Target("car");
        rig.Until(() => car.IsTracked, "finding the car");
        var lost = 0;
        car.TargetLost += () => lost++;

        // No step follows before the checks, so the loss has to be raised inside this call.
        rig.Tracker.StopTracking();

        Assert.False(car.IsTracked);
        Assert.Equal(1, lost);
        // Kept to show that the desk goes on filming: a different truth object after 0.3 s means
        // new frames came while tracking was stopped.
        var frames = rig.Source.Desk.Truth;
        rig.For(0.3);
        Assert.False(car.IsTracked);
        Assert.NotSame(frames, rig.Source.Desk.Truth);
        Assert.Same(rig.Background.Frame, rig.Tracker.CurrentFrame);

        rig.Tracker.StartTracking();
        rig.Until(() => car.IsTracked, "finding the car after the restart");
    }

    [Fact]
    public void A_tracked_target_that_is_destroyed_is_reported_lost_on_the_next_frame()
    {
        using var rig = new TrackingRig(targets);
        var car = rig.Target("car");
        rig.Until(() => car.IsTracked, "finding the car");
        var lost = 0;
        car.TargetLost += () => lost++;

        EngineObject.Destroy(car.SceneObject);
        // The destruction is not reported in this step; the tracker drops the target and raises
        // the loss in the next one, hence two steps.
        rig.Host.Step();
        Assert.Equal(0, lost);
        rig.Host.Step();

        Assert.Equal(1, lost);
        Assert.DoesNotContain(car, rig.Tracker.Targets);
    }

    [Fact]
    public void A_target_switched_to_another_card_is_posed_on_the_new_one()
    {
        using var rig = new TrackingRig(targets, cards: ["car", "koi_fish"]);
        var t = rig.Target("car");
        rig.Until(() => t.IsTracked, "finding the car");
        var carPlace = t.Transform.Position;

        t.SetTargetDataSource(targets.FileOf("koi_fish"), TargetDataPathKind.Absolute);
        // IsTracked may still be true from the car just after the change, so the wait asks for the
        // new name too.
        rig.Until(() => t.TargetName == "koi_fish" && t.IsTracked, "following the koi instead");

        // The limit of 0.05 m leaves 30 mm of the 80 mm for pose error and still tells the two
        // cards apart.
        Assert.True(Vector3.Distance(carPlace, t.Transform.Position) > 0.05f, "the cards lie 80 mm apart");
    }

    [Fact]
    public void A_card_new_to_the_tracker_joins_without_the_tracked_cards_flickering()
    {
        using var rig = new TrackingRig(targets, cards: ["car", "koi_fish"]);
        var car = rig.Target("car");
        // Waits until the tracker has prepared the car alone, so the koi joins as a separate
        // change and not together with it.
        rig.Until(() => car.IsTracked && rig.Tracker.PreparedTargets == 1, "finding the car");
        var carLost = 0;
        car.TargetLost += () => carLost++;

        var koi = rig.Target("koi_fish");
        rig.Until(() => koi.IsTracked && rig.Tracker.PreparedTargets == 2, "finding the koi after the tracker took it in");
        // Gives a late flicker time to show, since the car could also drop out shortly after the
        // koi is found.
        rig.For(0.3);

        Assert.Equal(0, carLost);
        Assert.True(car.IsTracked);
    }

    [Fact]
    public void A_card_joining_or_leaving_is_prepared_alone_and_the_others_are_taken_over_and_stay_found()
    {
        using var rig = new TrackingRig(targets, cards: ["car", "koi_fish", "robot"], camera: new DeskCamera(new Vector2(40, 0), 330));
        var car = rig.Target("car");
        var koi = rig.Target("koi_fish");
        rig.Until(() => car.IsTracked && koi.IsTracked && rig.Tracker.PreparedTargets == 2, "finding the car and the koi");
        var carLost = 0;
        car.TargetLost += () => carLost++;

        var robot = rig.Target("robot");
        rig.Until(() => robot.IsTracked && rig.Tracker.PreparedTargets == 3, "finding the robot after the tracker took it in");
        // Counts only what the latest change had to prepare: the robot is new, while the car and
        // the koi are taken over.
        Assert.Equal(1, rig.Tracker.NewlyPreparedTargets);

        // The target is detached and destroyed before its data is forgotten, so no attached target
        // still asks for the koi when the prepared set shrinks from three to two.
        koi.Tracker = null;
        SceneObject.Destroy(koi.SceneObject);
        rig.Tracker.ForgetTargetData("koi_fish");
        rig.Until(() => rig.Tracker.PreparedTargets == 2, "the worker without the koi");
        Assert.Equal(0, rig.Tracker.NewlyPreparedTargets);
        rig.For(0.5);

        Assert.False(rig.Tracker.SeesCard("koi_fish"), "the koi card lies in view, but its target is gone");
        Assert.True(car.IsTracked && robot.IsTracked);
        Assert.Equal(0, carLost);
    }
}
