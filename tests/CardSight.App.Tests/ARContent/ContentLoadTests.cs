/*
 * Checks how recognising a card leads to content being placed, logged, unlocked and replaced, by
 * driving a simulated scene and reading back the transform tree. The constructor builds the scene,
 * writes the templates and subscribes to the log and unlock events, so the two lists fill as a
 * side effect of the frames a test runs. Most tests go through Recognise, which shows a card and
 * steps until new content hangs under it, then compare the lists, the static UniqueTargets and the
 * card's children. Content arrives some frames after the found event, so a test must wait or step
 * before asserting on it.
 */
using System.Numerics;
using CardSight.App.Tests.Tracking;
using CardSight.Engine;
using CardSight.Tracking.Components;

namespace CardSight.App.Tests.ARContent;

public sealed class ContentLoadTests : IDisposable
{
    /// <summary>
    /// The space in "underwater_ world" is part of the name and must stay: the analytics test
    /// depends on it.
    /// </summary>
    private static readonly string[] Cards = ["robot", "3_koi_fish", "underwater_ world", "car", "box_girl", "lotus_find"];

    private readonly ArScene scene;
    /// <summary>
    /// Names of logged events in order of arrival; xUnit builds a new instance for every test case,
    /// so both lists start empty.
    /// </summary>
    private readonly List<string> analytics = [];
    private readonly List<string> unlocked = [];

    public ContentLoadTests()
    {
        scene = new ArScene(Cards);
        // Templates go by content name, so card "3_koi_fish" needs "koi_fish". "car" gets none on
        // purpose, which makes it the card for the fallback test, and "watermelon_dog" is what
        // that fallback shows.
        foreach (var name in new[] { "robot", "koi_fish", "underwater_ world", "box_girl", "watermelon_dog" })
            scene.App.WriteResource($"Prefabs/ARContent/{name}.json", $$"""{ "name": "{{name}}", "children": [ { "name": "Body" } ] }""");
        scene.App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_FirebaseLogEvent), (Action<CardSight.Framework.IEvent>)(e =>
        {
            // Payloads of another type are skipped, so the list holds names from EventInfo alone.
            if (e.data is LogEventCommand.EventInfo info) analytics.Add(info.name);
        }));
        scene.App.Dispatcher.AddListener(EventKey.Boxed(EventGlobal.E_UnlockContent), (Action<CardSight.Framework.IEvent>)(e => unlocked.Add((string)e.data!)));
    }

    public void Dispose() => scene.Dispose();

    private ImageTargetController Card(string name) => scene.Target(name);

    /// <summary>
    /// Finds content by position: the card's last child is taken as the content root, and that
    /// root's first child is the content. The last child is used because an older root may still be
    /// attached while its replacement comes in. Gives null when the card has no children, or when
    /// the last root is destroyed or still empty.
    /// </summary>
    private static SceneObject? Content(ImageTargetController card) =>
        card.Transform.ChildCount == 0 ? null : card.Transform.GetChild(card.Transform.ChildCount - 1).SceneObject is { IsDestroyed: false } root && root.Transform.ChildCount > 0
            ? root.Transform.GetChild(0).SceneObject
            : null;

    private SceneObject Recognise(string name)
    {
        var card = Card(name);
        // Taken before the card is shown, so that content left from an earlier recognition is not
        // mistaken for the new one. To recognise the same card again, a test first reports it
        // lost, since a card still in view raises no new found event.
        var before = Content(card);
        scene.See(name);
        scene.WaitUntil(() => Content(card) is { } c && c != before && !c.IsDestroyed);
        return Content(card)!;
    }

    /// <summary>
    /// One leading run of digits goes, together with its underscore: "1_2_x" keeps "2_x". A name
    /// stays whole when the digits are missing ("_x"), have no underscore after them ("7"), come
    /// later ("robot_2") or follow a letter ("a1_robot").
    /// </summary>
    [Theory]
    [InlineData("12_robot", "robot")]
    [InlineData("3_koi_fish", "koi_fish")]
    [InlineData("1_2_x", "2_x")]
    [InlineData("robot_2", "robot_2")]
    [InlineData("_x", "_x")]
    [InlineData("7", "7")]
    [InlineData("a1_robot", "a1_robot")]
    [InlineData("underwater_ world", "underwater_ world")]
    public void A_card_s_content_name_drops_only_a_leading_numbering(string targetName, string contentName) =>
        Assert.Equal(contentName, EasyARLoadARContentCommand.ContentName(targetName));

    [Theory]
    [InlineData("3_koi_fish", "koi_fish", "koi_fish", "Prefabs/ARContent/koi_fish")]
    [InlineData("underwater_ world", "underwater_ world", "underwater_world", "Prefabs/ARContent/underwater_ world")]
    public void A_first_recognition_logs_unlock_then_scan_unlocks_and_places_the_named_template(string card, string content, string analyticsName, string path)
    {
        var placed = Recognise(card);

        // Order matters here: unlock precedes scan. The analytics name loses its space
        // ("underwater_world"), while the unlock event, the setting key and the template path keep
        // it.
        Assert.Equal(["UnlockContent_" + analyticsName, "ScanMarker_" + analyticsName], analytics);
        Assert.Equal([content], unlocked);
        Assert.Equal(1, Settings.GetInt(content + "_open", 0));
        Assert.Contains("Load AR Content:" + path + "  TargetName:" + card, scene.App.Capture.Messages);
        // The part after the last slash, so "Prefabs/ARContent/koi_fish" gives "koi_fish".
        Assert.Equal(path[(path.LastIndexOf('/') + 1)..], placed.Name);
        Assert.Equal([content], EasyARLoadARContentCommand.UniqueTargets);
    }

    [Fact]
    public void Content_is_placed_under_a_trailing_root_turned_to_stand_out_of_the_printed_face()
    {
        var placed = Recognise("robot");
        var root = placed.Transform.Parent!;
        var card = Card("robot").Transform;

        Assert.Equal("ARContent", root.Name);
        Assert.Same(card, root.Parent);
        var smoothing = root.SceneObject.GetComponent<ARContentRoot>()!;
        Assert.Equal((0.5f, 0.5f), (smoothing.positionLerp, smoothing.rotationLerp));
        Assert.Equal(Vector3.Zero, placed.Transform.LocalPosition);
        Assert.Equal(Vector3.One, placed.Transform.LocalScale);
        // The card's printed face looks along its -z: content up must point there.
        var up = card.InverseTransformDirection(placed.Transform.Up);
        Assert.True(Vector3.Distance(up, -Vector3.UnitZ) < 1e-4f, $"content up in card space was {up}");
        Assert.Same(Card("robot"), EasyARLoadARContentCommand.lastTarget);
    }

    [Fact]
    public void A_later_recognition_logs_only_the_scan_and_replaces_the_content()
    {
        var first = Recognise("robot");
        scene.See("robot", false);
        // Drops the unlock and scan of the first recognition, leaving the list to show what the
        // second one adds.
        analytics.Clear();

        scene.See("robot");
        scene.App.Step();
        Assert.True(first.IsDestroyed, "the old content is gone at the end of the frame of the found event");
        // The card is in view again already: reporting it once more would be no new found event, so only wait for
        // the new content, which may have come in within that same frame.
        var card = Card("robot");
        scene.WaitUntil(() => Content(card) is { IsDestroyed: false } c && c != first);
        var second = Content(card)!;

        Assert.Equal(["ScanMarker_robot"], analytics);
        Assert.NotSame(first, second);
        // Destroyed children are left out of the count, so one live root means the old one was
        // replaced rather than joined by another.
        Assert.Equal(1, Card("robot").Transform.Children.Count(c => !c.IsDestroyed));
        Assert.Equal(["robot"], EasyARLoadARContentCommand.UniqueTargets);
    }

    [Fact]
    public void A_card_without_a_template_shows_the_watermelon_dog_and_logs_no_error()
    {
        var placed = Recognise("car");

        Assert.Equal("watermelon_dog", placed.Name);
        Assert.Empty(scene.App.Errors);
        Assert.Equal(["car"], unlocked);
    }

    [Fact]
    public void Box_content_follows_its_card_rigidly_others_trail_it()
    {
        var box = Recognise("box_girl");
        var robot = Recognise("robot");

        Assert.Null(box.Transform.Parent!.SceneObject.GetComponent<ARContentRoot>());
        Assert.NotNull(robot.Transform.Parent!.SceneObject.GetComponent<ARContentRoot>());
    }

    [Fact]
    public void Distinct_contents_are_counted_once_each_and_two_of_them_enable_the_rating_request()
    {
        var popups = scene.Record(EventGlobal.E_InstantiateResourcePrefabCommand);
        Recognise("robot");
        scene.See("robot", false);
        Recognise("robot");
        scene.See("robot", false);
        // Two recognitions of the same card still count as one content, so no rating popup has
        // been requested yet.
        Assert.Equal(["robot"], EasyARLoadARContentCommand.UniqueTargets);
        Assert.DoesNotContain(popups.OfType<ResourcePrefabModel>(), m => m.PrefabName == UIScreenResourcePath.UIRatePopUp);

        Recognise("3_koi_fish");
        scene.See("3_koi_fish", false);

        Assert.Equal(["robot", "koi_fish"], EasyARLoadARContentCommand.UniqueTargets);
        Assert.Contains(popups.OfType<ResourcePrefabModel>(), m => m.PrefabName == UIScreenResourcePath.UIRatePopUp);
    }

    [Fact]
    public void A_lost_card_keeps_its_content_hidden_under_it_until_it_is_found_again()
    {
        var placed = Recognise("robot");
        var root = placed.Transform.Parent!.SceneObject;

        scene.See("robot", false);
        scene.App.Step();
        // Hiding acts on the root, which stays parented to the card.
        Assert.False(root.ActiveSelf);
        Assert.Same(Card("robot").Transform, root.Transform.Parent);

        var fresh = Recognise("robot");
        Assert.True(fresh.ActiveInHierarchy);
        Assert.True(root.IsDestroyed);
    }

    [Fact]
    public void The_box_boy_comes_only_after_its_search_card_and_follows_its_card_rigidly()
    {
        scene.App.WriteResource("Prefabs/ARContent/box_boy.json", """{ "name": "box_boy" }""");
        scene.See("box_boy_find");
        scene.App.Step(5);
        Assert.Empty(EasyARLoadARContentCommand.UniqueTargets);
        Assert.Empty(unlocked);

        // Neither box_boy card is in the list the scene was built with, so this one is fetched
        // through Loaded before it is shown.
        var main = scene.Loaded("box_boy");
        scene.See("box_boy");
        scene.WaitUntil(() => Content(main) != null);

        var placed = Content(main)!;
        Assert.Equal("box_boy", placed.Name);
        Assert.Null(placed.Transform.Parent!.SceneObject.GetComponent<ARContentRoot>());
        Assert.Equal(["box_boy"], unlocked);
        Assert.Equal(["UnlockContent_box_boy", "ScanMarker_box_boy"], analytics);
    }

    [Fact]
    public void A_search_card_is_rejected_silently()
    {
        scene.See("lotus_find");
        scene.App.Step(5);

        Assert.Empty(analytics);
        Assert.Empty(unlocked);
        Assert.Empty(EasyARLoadARContentCommand.UniqueTargets);
        // Not even an empty root is left under the card.
        Assert.Equal(0, Card("lotus_find").Transform.ChildCount);
        Assert.Empty(scene.App.Errors);
    }

    [Theory]
    [InlineData(null)]
    [InlineData("robot")]
    public void A_found_event_without_a_card_logs_the_failure_and_does_nothing_else(string? data)
    {
        // Neither null nor a plain string is a card controller, even when the string names a known
        // card.
        scene.App.Dispatch(EventGlobal.E_EasyARImageTargetFound, data);

        Assert.Equal(["Fail To Load AR Content"], scene.App.Errors);
        Assert.Empty(analytics);
        Assert.Empty(EasyARLoadARContentCommand.UniqueTargets);
    }

    /// <summary>
    /// The first value must match a case label in the test's switch; the last row is handled by its
    /// default branch.
    /// </summary>
    public static TheoryData<string, bool> LostWhileLoading => new()
    {
        // which loss is reported while the content loads, and whether the load is stopped
        { "this card (marker event)", true },
        { "no card (marker event)", true },
        { "another card (marker event)", false },
        { "this card (image target lost)", false },
    };

    [Theory]
    [MemberData(nameof(LostWhileLoading))]
    public void Only_the_marker_lost_event_for_this_card_or_no_card_stops_a_load(string loss, bool stops)
    {
        var robot = Card("robot");
        scene.See("robot");
        switch (loss)
        {
            case "this card (marker event)": scene.App.Dispatch(EventGlobal.E_VFTrackableARMarkerTargetsLost, robot); break;
            case "no card (marker event)": scene.App.Dispatch(EventGlobal.E_VFTrackableARMarkerTargetsLost); break;
            case "another card (marker event)": scene.App.Dispatch(EventGlobal.E_VFTrackableARMarkerTargetsLost, Card("car")); break;
            default: scene.App.Dispatch(EventGlobal.E_EasyARImageTargetLost, robot); break;
        }
        // A stopped load gives no condition to wait for, so a fixed 30 frames with 5 ms pauses, at
        // least 150 ms in all, give an unstopped one time to finish.
        for (var i = 0; i < 30; i++)
        {
            scene.App.Step();
            Thread.Sleep(5);
        }

        Assert.Equal(!stops, Content(robot) != null);
        // Holds for stopped loads too: the unlock is raised before the content is placed.
        Assert.Equal(["robot"], unlocked);
    }

    [Fact]
    public void Restart_shows_the_last_placed_card_s_content_afresh_while_it_is_tracked()
    {
        var cleared = scene.Record(EventGlobal.E_ClearARContent);
        var first = Recognise("robot");

        scene.App.Dispatch(EventGlobal.E_RestartARContent);
        scene.App.Step();
        Assert.True(first.IsDestroyed);
        var second = Recognise("robot");
        // Recording began before the first recognition, so a single entry shows that the restart
        // cleared the content and neither recognition did.
        Assert.Single(cleared);
        Assert.NotSame(first, second);

        scene.See("robot", false);
        scene.App.Dispatch(EventGlobal.E_RestartARContent);
        scene.App.Step(3);
        // The card is now lost, so the second restart adds no clear event and the hidden content
        // survives.
        Assert.Single(cleared);
        Assert.False(second.IsDestroyed);
    }

    [Fact]
    public void A_restart_before_any_content_was_placed_does_nothing()
    {
        var found = scene.Record(EventGlobal.E_EasyARImageTargetFound);
        scene.App.Dispatch(EventGlobal.E_RestartARContent);
        Assert.Empty(found);
    }
}
