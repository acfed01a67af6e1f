using System.Numerics;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests;

/// <summary>
/// Each kind of features the detector can use finds cards as themselves at their true corners among the 30 targets,
/// and leaves tracked cards to the follower: the library's kinds are described from the reference pictures, so
/// positions of their tilted and shrunk views must map back to the card as ours do.
/// </summary>
[Collection(CardsCollectionDefinition.Name)]
public sealed class FeatureKindTests(CardFixture cards)
{
    public static TheoryData<FeatureKind, string, string> Pairs => new()
    {
        { FeatureKind.Orb, "robot", "lotus" },
        { FeatureKind.Akaze, "robot", "lotus" },
        { FeatureKind.Akaze, "car", "pinata" },
        { FeatureKind.Sift, "robot", "lotus" },
        { FeatureKind.Sift, "car", "pinata" },
    };

    [Theory]
    [MemberData(nameof(Pairs))]
    public void Two_cards_on_the_desk_are_found_as_themselves_and_then_only_followed(FeatureKind features, string left, string right)
    {
        using var desk = new SimulatedDesk(
            [
                new SimulatedCard(left, cards.Picture(left), new CardPlacement(new Vector2(-40, 0), 12)),
                new SimulatedCard(right, cards.Picture(right), new CardPlacement(new Vector2(40, 5), -25)),
            ],
            new SimulatedDeskOptions { Seed = 7, CameraPath = _ => new DeskCamera(new Vector2(0, 0), 260, 25, 30, 0) });
        using var tracker = new CardTracker(cards.Database, new TrackerOptions { Features = features });

        var first = tracker.Process(desk.Read());
        var truth = desk.Truth.ToDictionary(t => t.Name, t => t.Corners.ToArray());
        var later = Enumerable.Range(0, 4).Select(_ => tracker.Process(desk.Read())).ToList();

        string[] both = [left, right];
        Assert.Equal(both.Order(), first.Events.Where(e => e.Kind == TrackingEventKind.Found).Select(e => e.Name).Order());
        foreach (var pose in first.Poses)
        {
            for (var k = 0; k < 4; k++)
                Assert.True(Vector2.Distance(truth[pose.Name][k], pose.Corners[k]) < 2, $"{pose.Name} corner {k}: {pose.Corners[k]} against {truth[pose.Name][k]}");
        }
        Assert.All(later, r => Assert.Empty(r.Events));
        Assert.All(later, r => Assert.Equal(both.Order(), r.Poses.Select(p => p.Name).Order()));
    }
}
