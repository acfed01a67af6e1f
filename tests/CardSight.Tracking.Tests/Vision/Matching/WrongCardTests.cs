using System.Numerics;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Tracking.Tests;

/// <summary>
/// A card is reported as itself or not at all. All cards share one frame layout (border pattern, corner marks,
/// title banner), and two share their central drawing, so matches on what cards have in common must never carry
/// another card's target through: each card is shown with its own target left out of the database.
/// </summary>
[Collection(CardsCollectionDefinition.Name)]
public sealed class WrongCardTests(CardFixture cards)
{
    public static TheoryData<string> CardNames => DetectionTests.CardNames;

    [Theory]
    [MemberData(nameof(CardNames))]
    public void Card_whose_target_is_missing_is_not_reported_as_another_card(string name)
    {
        using var db = new TargetDatabase(cards.Targets.Where(t => t.Name != name));
        using var picture = cards.Picture(name);

        // The picture itself as a still, then the card on the desk among two others that are known.
        using (var tracker = new CardTracker(db))
        {
            var still = tracker.Process(StillFrame(picture));
            Assert.Empty(still.Events);
        }

        var others = cards.Cards.Keys.Where(n => n != name).Order(StringComparer.Ordinal).ToList();
        var seed = name.Aggregate(7, (h, c) => (h * 31) + c) & 0xffff;
        var left = others[seed % others.Count];
        var right = others[(seed / others.Count) % others.Count] is var r && r != left ? r : others[(seed + 1) % others.Count];
        using var desk = new SimulatedDesk(
            [
                new SimulatedCard(left, cards.Picture(left), new CardPlacement(new Vector2(-72, 0), 4)),
                new SimulatedCard(name, picture.Clone(), new CardPlacement(Vector2.Zero, (seed % 20) - 10)),
                new SimulatedCard(right, cards.Picture(right), new CardPlacement(new Vector2(72, 0), -3)),
            ],
            new SimulatedDeskOptions { Seed = seed, CameraPath = i => new DeskCamera(new Vector2((float)(4 * Math.Sin(i * 0.2)), 0), 260, 15, (seed % 60) - 30, 0) });
        using var deskTracker = new CardTracker(db);
        for (var i = 0; i < 12; i++)
        {
            var result = deskTracker.Process(desk.Read());
            foreach (var p in result.Poses)
            {
                Assert.True(p.Name == left || p.Name == right, $"{name} (or the desk) reported as {p.Name} at {p.Corners[0]}");
                var truth = desk.Truth.Single(t => t.Name == p.Name);
                Assert.True(Vector2.Distance(truth.Corners[0], p.Corners[0]) < 5, $"{p.Name} reported at {p.Corners[0]}, lies at {truth.Corners[0]}");
            }
        }
    }

    /// <summary>
    /// The same for a card only 38 pixels wide (6 % of a 640-pixel-wide frame), which is searched for on the enlarged
    /// frame with fewer matches and compared in colour on a coarser grid: less detail to tell it from its neighbours.
    /// </summary>
    [Theory]
    [MemberData(nameof(CardNames))]
    public void Tiny_card_whose_target_is_missing_is_not_reported_as_another_card(string name)
    {
        using var db = new TargetDatabase(cards.Targets.Where(t => t.Name != name));
        var seed = name.Aggregate(7, (h, c) => (h * 31) + c) & 0xffff;
        // A 63 mm card 38 px wide on a 640 px wide view of 60 degrees.
        var distance = 63.0 * 640 / 38 / (2 * Math.Tan(Math.PI / 6));
        using var desk = new SimulatedDesk(
            [new SimulatedCard(name, cards.Picture(name), new CardPlacement(Vector2.Zero, (seed % 20) - 10))],
            new SimulatedDeskOptions { Seed = seed, CameraPath = i => new DeskCamera(new Vector2((float)(2 * Math.Sin(i * 0.2)), 0), distance, 10, (seed % 60) - 30, 0) });
        using var tracker = new CardTracker(db);
        for (var i = 0; i < 8; i++)
        {
            var result = tracker.Process(desk.Read());
            Assert.True(result.Poses.Count == 0, $"{name} (or the desk) reported as {string.Join(", ", result.Poses.Select(p => p.Name))} in frame {i}");
        }
    }

    internal static CameraFrame StillFrame(Mat bgr)
    {
        using var rgb = new Mat();
        Cv2.CvtColor(bgr, rgb, ColorConversionCodes.BGR2RGB);
        var bytes = new byte[rgb.Width * rgb.Height * 3];
        System.Runtime.InteropServices.Marshal.Copy(rgb.Data, bytes, 0, bytes.Length);
        return new CameraFrame(bytes, rgb.Width, rgb.Height, 0, TimeSpan.Zero);
    }
}
