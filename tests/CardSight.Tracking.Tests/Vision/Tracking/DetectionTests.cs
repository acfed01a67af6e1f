/*
 * Checks that a single call of CardTracker.Process is enough to name a card and, in the
 * card-by-card tests, to place its corners within 2 pixels. The true corners come from
 * SimulatedDesk, from the outline of the picture itself, or from a quadrilateral the test computes
 * before warping the picture into it. The simulated views are derived from the card's name through
 * CardPainterSeed, so a failing row can be repeated exactly. The last test instead builds one
 * TargetDatabase from another and detects cards after the first is disposed.
 */
using System.Numerics;
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Tracking.Tests;

/// <summary>Every printed card is told apart from the 29 other targets, from a single frame.</summary>
[Collection(CardsCollectionDefinition.Name)]
public sealed class DetectionTests(CardFixture cards)
{
    public static TheoryData<string> CardNames
    {
        get
        {
            // The rows are the PNG file names in assets/Cards, reached by climbing from the test
            // binaries to the directory that holds CardSight.slnx. Ordinal sorting keeps their
            // order independent of the machine's culture.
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
        // The rows follow the files but this count is fixed, so adding or removing a target means
        // changing it here.
        Assert.Equal(30, cards.Database.Count);
        // The seed varies the view per card: for "car" it is 14883, which turns the card by 14883
        // % 40 - 20 = -17 degrees and sets the camera's azimuth to 14883 % 90 = 33.
        var seed = CardPainterSeed(name);
        using var desk = new SimulatedDesk(
            [new SimulatedCard(name, cards.Picture(name), new CardPlacement(Vector2.Zero, (seed % 40) - 20))],
            new SimulatedDeskOptions { Seed = seed, CameraPath = _ => new DeskCamera(new Vector2(5, -3), 230, 20, seed % 90, 0) });
        using var tracker = new CardTracker(cards.Database);

        var result = tracker.Process(desk.Read());

        // Exactly one event is allowed, so a second card reported beside the right one fails the
        // test too.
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
        // This database belongs to the test and is disposed with it, unlike the fixture's, which
        // the tests share.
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

        // The picture is the frame, so there is no desk and no visible card edge to help.
        var result = tracker.Process(WrongCardTests.StillFrame(picture));

        var pose = Assert.Single(result.Poses);
        Assert.Equal(name, pose.Name);
        // Whole coordinates are pixel centres, so the outline lies half a pixel further out: a
        // picture 744 pixels wide runs from -0.5 to 743.5.
        Vector2[] corners = [new(-0.5f, -0.5f), new(picture.Width - 0.5f, -0.5f), new(picture.Width - 0.5f, picture.Height - 0.5f), new(-0.5f, picture.Height - 0.5f)];
        for (var k = 0; k < 4; k++) Assert.True(Vector2.Distance(corners[k], pose.Corners[k]) < 2, $"corner {k}: {pose.Corners[k]} against {corners[k]}");
    }

    /// <summary>
    /// A card on a plain sheet, lighter than the card's edge or as grey as its middle, the whole frame over-exposed
    /// (clipped) or under a glossy highlight: the alignment must follow the card, not the contrast between the card
    /// and what lies around it, nor the clipped light.
    /// </summary>
    [Theory]
    [InlineData("car", 235, 1.0, false)]
    [InlineData("box_boy", 235, 1.8, false)]
    [InlineData("lotus", 128, 1.8, false)]
    [InlineData("portal", 235, 1.0, true)]
    public void Card_on_a_plain_sheet_is_found_where_it_lies(string name, int sheet, double gain, bool highlight)
    {
        using var picture = cards.Picture(name);
        using var frame = new Mat(480, 640, MatType.CV_8UC3, Scalar.All(sheet));
        var (w, h) = (picture.Width, picture.Height);
        Point2f[] src = [new(-0.5f, -0.5f), new(w - 0.5f, -0.5f), new(w - 0.5f, h - 0.5f), new(-0.5f, h - 0.5f)];
        // 260 pixels wide, turned by 25 degrees, the far edge shortened as by a tilt.
        var scale = 260.0 / w;
        var turn = 25 * Math.PI / 180;
        var truth = new Vector2[4];
        for (var k = 0; k < 4; k++)
        {
            var x = (src[k].X - (w / 2.0)) * scale;
            // Corners 0 and 1 are the top ones; only their y is scaled by 0.85, which pulls the
            // top edge towards the centre and leaves its width alone.
            var y = (src[k].Y - (h / 2.0)) * scale * (k < 2 ? 0.85 : 1);
            // Rotates about the frame's centre (320, 240); y runs downwards, so the card turns
            // clockwise.
            truth[k] = new Vector2((float)(320 + (x * Math.Cos(turn)) - (y * Math.Sin(turn))), (float)(240 + (x * Math.Sin(turn)) + (y * Math.Cos(turn))));
        }
        // The transparent border leaves pixels outside the card as they are, which keeps the
        // sheet. That needs a frame that already has the requested size and the picture's type.
        using (var warp = Cv2.GetPerspectiveTransform(src, truth.Select(p => new Point2f(p.X, p.Y)).ToArray()))
            Cv2.WarpPerspective(picture, frame, warp, frame.Size(), InterpolationFlags.Area, BorderTypes.Transparent);
        // Exposure acts on card and sheet together and saturates at 255: a sheet of 235 at gain
        // 1.8 is clipped, one of 128 becomes 230 and is not.
        frame.ConvertTo(frame, -1, gain, 0);
        if (highlight)
        {
            // The highlight is added after the gain, so its strength does not depend on exposure.
            // Blurring gives the disc a soft edge, with the kernel size derived from the sigma of
            // 12, and the sum saturates at 255.
            using var light = new Mat(frame.Size(), MatType.CV_8UC3, Scalar.All(0));
            Cv2.Circle(light, new Point(300, 220), 40, Scalar.All(235), -1);
            Cv2.GaussianBlur(light, light, new Size(0, 0), 12);
            Cv2.Add(frame, light, frame);
        }
        using var tracker = new CardTracker(cards.Database);

        var pose = Assert.Single(tracker.Process(WrongCardTests.StillFrame(frame)).Poses);

        Assert.Equal(name, pose.Name);
        for (var k = 0; k < 4; k++) Assert.True(Vector2.Distance(truth[k], pose.Corners[k]) < 2, $"corner {k}: {pose.Corners[k]} against {truth[k]}");
    }

    [Fact]
    public void A_database_made_after_another_prepares_only_new_targets_and_keeps_working_once_the_other_is_gone()
    {
        var byName = cards.Targets.ToDictionary(t => t.Name);
        // Not a using declaration, because this database has to be disposed halfway through the
        // test.
        var first = new TargetDatabase([byName["car"], byName["koi_fish"], byName["robot"]]);
        var replaced = byName["robot"].WithName("robot");
        using var second = new TargetDatabase([byName["koi_fish"], byName["car"], byName["pinata"], replaced], first);
        // Taken over: car and koi; prepared: the new pinata and the robot, whose data is another object now.
        Assert.Equal(3, first.Prepared);
        Assert.Equal(2, second.Prepared);
        // Disposed before the tracker exists, so every detection below has to work with what the
        // second database still holds.
        first.Dispose();

        using var tracker = new CardTracker(second);
        foreach (var name in new[] { "car", "koi_fish", "pinata" })
        {
            var seed = CardPainterSeed(name);
            using var desk = new SimulatedDesk(
                [new SimulatedCard(name, cards.Picture(name), new CardPlacement(Vector2.Zero, (seed % 40) - 20))],
                new SimulatedDeskOptions { Seed = seed, CameraPath = _ => new DeskCamera(new Vector2(5, -3), 230, 20, seed % 90, 0) });
            // One tracker sees three unrelated desks, so it is reset before each to keep the
            // previous card out of the result.
            tracker.Reset();
            var poses = tracker.Process(desk.Read()).Poses;
            // The count is asserted with a message because three cards share this one test, and
            // the name tells which of them failed.
            Assert.True(poses.Count == 1, $"{name}: {poses.Count} cards found");
            var pose = poses[0];
            Assert.Equal(name, pose.Name);
            // The two lists order car and koi_fish differently, so an index carried over from the
            // first database would show up here.
            Assert.Equal(second.IndexOf(name), pose.Target);
        }
    }

    /// <summary>
    /// A hash of its own, since string.GetHashCode differs from one process to the next. The
    /// multiplication may overflow and wrap; the mask then leaves 0 to 65535, so the remainders
    /// taken from it are never negative.
    /// </summary>
    private static int CardPainterSeed(string name) => name.Aggregate(17, (h, c) => (h * 31) + c) & 0xffff;
}
