using System.Numerics;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests;

/// <summary>Every printed card is told apart from the 29 other targets, from a single frame.</summary>
[Collection(CardsCollectionDefinition.Name)]
public sealed class DetectionTests(CardFixture cards)
{
    public static TheoryData<string> CardNames
    {
        get
        {
            var data = new TheoryData<string>();
            var dir = new DirectoryInfo(AppContext.BaseDirectory);
            while (dir != null && !File.Exists(Path.Combine(dir.FullName, "CardSight.slnx"))) dir = dir.Parent;
            foreach (var f in Directory.GetFiles(Path.Combine(dir!.FullName, "assets", "Cards"), "*.png").Order(StringComparer.Ordinal))
                data.Add(Path.GetFileNameWithoutExtension(f));
            return data;
        }
    }

    [Theory]
    [MemberData(nameof(CardNames))]
    public void Card_is_found_in_the_first_frame_as_itself_among_30_targets(string name)
    {
        Assert.Equal(30, cards.Database.Count);
        var seed = CardPainterSeed(name);
        using var desk = new SimulatedDesk(
            [new SimulatedCard(name, cards.Picture(name), new CardPlacement(Vector2.Zero, (seed % 40) - 20))],
            new SimulatedDeskOptions { Seed = seed, CameraPath = _ => new DeskCamera(new Vector2(5, -3), 230, 20, seed % 90, 0) });
        using var tracker = new CardTracker(cards.Database);

        var result = tracker.Process(desk.Read());

        var found = Assert.Single(result.Events);
        Assert.Equal(new TrackingEvent(TrackingEventKind.Found, name, cards.Database.IndexOf(name)), found);
        var pose = Assert.Single(result.Poses);
        var truth = desk.Truth[0];
        for (var k = 0; k < 4; k++) Assert.True(Vector2.Distance(truth.Corners[k], pose.Corners[k]) < 2, $"corner {k}: {pose.Corners[k]} against {truth.Corners[k]}");
    }

    /// <summary>
    /// With no other target to compete, the descriptor match keeps near matches that happen to lie together on
    /// the desk; the robust fit must still find the card among them.
    /// </summary>
    [Theory]
    [MemberData(nameof(CardNames))]
    public void Card_is_found_in_the_first_frame_with_only_its_own_target_loaded(string name)
    {
        using var database = new TargetDatabase([cards.Targets.First(t => t.Name == name)]);
        var seed = CardPainterSeed(name);
        using var desk = new SimulatedDesk(
            [new SimulatedCard(name, cards.Picture(name), new CardPlacement(Vector2.Zero, -5))],
            new SimulatedDeskOptions { Seed = 42, CameraPath = _ => new DeskCamera(new Vector2(0, 4), 175, 12, 5 + (seed % 60), 0) });
        using var tracker = new CardTracker(database);

        var result = tracker.Process(desk.Read());

        var pose = Assert.Single(result.Poses);
        Assert.Equal(name, pose.Name);
        var truth = desk.Truth[0];
        for (var k = 0; k < 4; k++) Assert.True(Vector2.Distance(truth.Corners[k], pose.Corners[k]) < 2, $"corner {k}: {pose.Corners[k]} against {truth.Corners[k]}");
    }

    [Theory]
    [MemberData(nameof(CardNames))]
    public void Card_filling_the_whole_frame_is_found_as_itself(string name)
    {
        using var picture = cards.Picture(name);
        using var tracker = new CardTracker(cards.Database);

        var result = tracker.Process(WrongCardTests.StillFrame(picture));

        var pose = Assert.Single(result.Poses);
        Assert.Equal(name, pose.Name);
        Vector2[] corners = [new(-0.5f, -0.5f), new(picture.Width - 0.5f, -0.5f), new(picture.Width - 0.5f, picture.Height - 0.5f), new(-0.5f, picture.Height - 0.5f)];
        for (var k = 0; k < 4; k++) Assert.True(Vector2.Distance(corners[k], pose.Corners[k]) < 2, $"corner {k}: {pose.Corners[k]} against {corners[k]}");
    }

    [Fact]
    public void A_database_made_after_another_prepares_only_new_targets_and_keeps_working_once_the_other_is_gone()
    {
        var byName = cards.Targets.ToDictionary(t => t.Name);
        var first = new TargetDatabase([byName["car"], byName["koi_fish"], byName["robot"]]);
        var replaced = byName["robot"].WithName("robot");
        using var second = new TargetDatabase([byName["koi_fish"], byName["car"], byName["pinata"], replaced], first);
        // Taken over: car and koi; prepared: the new pinata and the robot, whose data is another object now.
        Assert.Equal(3, first.Prepared);
        Assert.Equal(2, second.Prepared);
        first.Dispose();

        using var tracker = new CardTracker(second);
        foreach (var name in new[] { "car", "koi_fish", "pinata" })
        {
            var seed = CardPainterSeed(name);
            using var desk = new SimulatedDesk(
                [new SimulatedCard(name, cards.Picture(name), new CardPlacement(Vector2.Zero, (seed % 40) - 20))],
                new SimulatedDeskOptions { Seed = seed, CameraPath = _ => new DeskCamera(new Vector2(5, -3), 230, 20, seed % 90, 0) });
            tracker.Reset();
            var poses = tracker.Process(desk.Read()).Poses;
            Assert.True(poses.Count == 1, $"{name}: {poses.Count} cards found");
            var pose = poses[0];
            Assert.Equal(name, pose.Name);
            Assert.Equal(second.IndexOf(name), pose.Target);
        }
    }

    private static int CardPainterSeed(string name) => name.Aggregate(17, (h, c) => (h * 31) + c) & 0xffff;
}
