/*
 * Tests the special target made of two cards, where recognising box_boy_find swaps it for box_boy
 * and a main card out of sight for too long is swapped back. Time is counted in frames of 1/30 s,
 * so the numbers passed to Step decide which side of the recreate time a test lands on. The last
 * test covers creating a target from a missing or unsuitable template.
 */
using CardSight.Engine;

namespace CardSight.App.Tests.Tracking;

public sealed class TwoStageTargetTests : IDisposable
{
    /// <summary>
    /// xUnit makes a new instance of the class for each test case, so no case sees the cards
    /// another one swapped.
    /// </summary>
    private readonly ArScene scene = new();

    public void Dispose() => scene.Dispose();

    [Fact]
    public void Seeing_the_search_card_replaces_it_by_the_main_card_and_still_reports_the_search_card_found()
    {
        var found = scene.Record(EventGlobal.E_EasyARImageTargetFound);
        var search = scene.Target("box_boy_find");
        // The main card must not exist beforehand, or its presence later would prove nothing.
        Assert.False(scene.Has("box_boy"));

        scene.See("box_boy_find");

        Assert.Same(search, Assert.Single(found));
        scene.App.Step();
        Assert.True(search.SceneObject.IsDestroyed, "the search target is destroyed at the end of the frame");
        Assert.False(scene.Has("box_boy_find"));
        Assert.Same(scene.Tracker, scene.Loaded("box_boy").Tracker);
    }

    [Theory]
    // Lost spans of the main card (in frames of 1/30 s); any recognition in between restarts the count.
    [InlineData(new[] { 87, 87 }, true)]
    [InlineData(new[] { 87, 3, 87 }, true)]
    [InlineData(new[] { 90 }, false)]
    [InlineData(new[] { 87, 95 }, false)]
    public void The_main_card_survives_losses_shorter_than_the_recreate_time(int[] lostSpans, bool keepsMainCard)
    {
        scene.See("box_boy_find");
        // Out of view again, so a search card that is restored later is not recognised at once and
        // swapped a second time.
        scene.See("box_boy_find", false);
        var main = scene.Loaded("box_boy");

        // A span of 87 frames is 2.9 s and one of 90 is 3.0 s. Two spans of 87 add up to 5.8 s and
        // the card still survives, which shows that recognition sets the count back to zero rather
        // than pausing it.
        foreach (var frames in lostSpans)
        {
            scene.See("box_boy");
            Assert.True(main.IsTracked);
            scene.App.Step();
            scene.See("box_boy", false);
            scene.App.Step(frames);
        }
        // One frame more for a due swap to complete: 87 + 1 = 88 frames still keeps the main card,
        // 90 + 1 = 91 does not.
        scene.App.Step();

        Assert.Equal(keepsMainCard, scene.Has("box_boy"));
        Assert.Equal(!keepsMainCard, scene.Has("box_boy_find"));
    }

    [Fact]
    public void A_main_card_never_recognised_gives_way_to_the_search_card_after_the_recreate_time()
    {
        // The search card was tracked when the switch destroyed it: that counts as losing it, or the special
        // target would wait for its main card for ever.
        scene.See("box_boy_find");
        scene.See("box_boy_find", false);
        scene.App.Step(2);
        Assert.True(scene.Has("box_boy"));

        // 95 frames are about 3.2 s, past the 90 at which the main card gives way.
        scene.App.Step(95);

        Assert.False(scene.Has("box_boy"));
        Assert.True(scene.Has("box_boy_find"));
    }

    [Fact]
    public void A_restored_search_card_switches_again_when_it_is_seen_again()
    {
        scene.See("box_boy_find");
        scene.App.Step();
        scene.See("box_boy_find", false);
        scene.App.Step(95);
        scene.Loaded("box_boy_find");

        scene.See("box_boy_find");
        scene.App.Step();

        Assert.True(scene.Has("box_boy"));
        Assert.False(scene.Has("box_boy_find"));
    }

    [Theory]
    [InlineData(null)]
    [InlineData("""{ "name": "Plain" }""")]
    public void Without_a_target_template_or_its_controller_the_card_is_silently_not_created(string? template)
    {
        var view = scene.MarkerView;
        var children = view.Transform.ChildCount;
        if (template != null) scene.App.WriteResource("Prefabs/EasyAR/Plain.json", template);
        view.imageTargetPrefab = template == null ? null : Resources.Load<Template>("Prefabs/EasyAR/Plain");
        scene.App.Capture.Clear();

        Assert.Null(view.CreateImageTarget("robot"));

        Assert.Empty(scene.App.Errors);
        // A template without a controller is still instantiated and stays as one extra child of
        // the view, hence the 1 taken off; with no template nothing is added.
        Assert.Equal(children, view.Transform.ChildCount - (template == null ? 0 : 1));
    }
}
