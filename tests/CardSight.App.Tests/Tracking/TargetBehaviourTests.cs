/*
 * Covers what happens when a card is found or lost: the log line, the global event that carries
 * the target, and the request for a rating that a loss may trigger. The tests record events from
 * an ArScene before they show or hide a card. The rating test also writes static state and a
 * stored setting, which must be in place before the card is lost.
 */
using CardSight.Engine;
using CardSight.Tracking.Components;

namespace CardSight.App.Tests.Tracking;

public sealed class TargetBehaviourTests
{
    [Fact]
    public void Found_and_lost_are_logged_and_raised_with_the_card_s_target()
    {
        using var scene = new ArScene();
        var found = scene.Record(EventGlobal.E_EasyARImageTargetFound);
        var lost = scene.Record(EventGlobal.E_EasyARImageTargetLost);
        var robot = scene.Target("robot");

        scene.See("robot");
        // Three more frames in view must not report the card again; the single entry in found
        // proves it.
        scene.App.Step(3);
        scene.See("robot", false);

        Assert.Same(robot, Assert.Single(found));
        Assert.Same(robot, Assert.Single(lost));
        var lines = scene.App.Capture.Messages.Where(m => m.StartsWith("Trackable", StringComparison.Ordinal)).ToList();
        Assert.Equal(["Trackable robot Found", "Trackable robot lost"], lines);
        Assert.Same(robot, robot.GetComponent<StrangeIOCEasyARImageTargetBehaviour>()!.target);
    }

    [Fact]
    public void A_target_already_tracked_when_its_behaviour_wakes_is_reported_found_at_once()
    {
        using var scene = new ArScene();
        var found = scene.Record(EventGlobal.E_EasyARImageTargetFound);
        // Created inactive so that the data source is set before the controller wakes.
        var obj = SceneObject.CreateInactive("LateTarget");
        var controller = obj.AddComponent<ImageTargetController>();
        controller.SetTargetDataSource("car.etd", TargetDataPathKind.StreamingAssets);
        obj.SetActive(true);
        // The target takes its name from the loaded data, so the test waits for the name before it
        // marks the card as tracked.
        scene.WaitUntil(() => controller.TargetName == "car");
        controller.SetTracked(true);

        // The behaviour arrives after the change to tracked and gets no change to react to. It has
        // to look at the current state when it wakes, or this card would never be reported found.
        obj.AddComponent<StrangeIOCEasyARImageTargetBehaviour>();

        Assert.Same(controller, Assert.Single(found));
        Assert.Contains("Trackable car Found", scene.App.Capture.Messages);
    }

    [Theory]
    // distinct contents loaded, stored "reviewed", rate popup not yet shown in this run => rating request
    [InlineData(2, 0, true, true)]
    [InlineData(3, 0, true, true)]
    [InlineData(1, 0, true, false)]
    [InlineData(2, 1, true, false)]
    [InlineData(2, 0, false, false)]
    public void Losing_a_card_asks_for_a_rating_only_after_two_contents_unreviewed_and_not_asked_yet(int contents, int reviewed, bool firstLaunch, bool asks)
    {
        using var scene = new ArScene();
        var opened = scene.Record(EventGlobal.E_InstantiateResourcePrefabCommand);
        // The robot is taken first, so showing the robot card below adds no new content. With
        // contents = 1 the number of distinct contents stays at one and no popup is asked for.
        foreach (var name in new[] { "robot", "car", "koi_fish" }.Take(contents)) EasyARLoadARContentCommand.UniqueTargets.Add(name);
        Settings.SetInt("reviewed", reviewed);
        RateUsModel.isFirstLaunch = firstLaunch;

        scene.See("robot");
        // Finding a card must not open the popup; only losing it does, so the user is not
        // interrupted while looking at the content.
        Assert.Empty(opened);
        scene.See("robot", false);

        var paths = opened.OfType<ResourcePrefabModel>().Select(m => m.PrefabName).ToList();
        if (asks) Assert.Equal(["Prefabs/UI/UIRatePopUp"], paths);
        else Assert.Empty(paths);
    }
}
