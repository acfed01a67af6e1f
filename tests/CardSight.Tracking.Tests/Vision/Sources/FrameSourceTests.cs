/*
 * Exercises opening frame sources by name, and the simulated desk that takes over when a camera
 * cannot be opened. FrameSources.Open throws a FrameSourceException that says what is wrong, while
 * OpenOrSimulate hands back a desk together with that reason. The desk tests then check
 * repeatability by seed, the choice and placing of cards, and the hooks that move them. Card
 * pictures come from the shared CardFixture; video files go in a temporary folder made for each
 * test.
 */
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests;

[Collection(CardsCollectionDefinition.Name)]
public sealed class FrameSourceTests(CardFixture cards) : IDisposable
{
    private readonly string dir = Directory.CreateTempSubdirectory("sources-").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    /// <summary>
    /// The webcam:63 case needs a machine with no such device; the other names are refused for
    /// their text alone.
    /// </summary>
    [Theory]
    [InlineData("camera9", "unknown camera 'camera9'")]
    [InlineData("webcam:x", "'x' is not a number")]
    [InlineData("sim:-1", "'-1' is not a number")]
    [InlineData("file:", "give the video as file:PATH")]
    [InlineData("webcam:63", "no webcam 63")]
    public void Bad_camera_names_say_what_is_wrong(string name, string expected)
    {
        var e = Assert.Throws<FrameSourceException>(() => FrameSources.Open(name, cards.CardsDirectory));
        Assert.Contains(expected, e.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void Missing_or_unreadable_video_file_is_a_clear_error()
    {
        var missing = Path.Combine(dir, "absent.mkv");
        var e1 = Assert.Throws<FrameSourceException>(() => FrameSources.Open("file:" + missing, cards.CardsDirectory));
        Assert.Contains("does not exist", e1.Message, StringComparison.Ordinal);

        // This file exists, so it passes the check that refused the first one and fails only when
        // it is opened as a video.
        var notVideo = Path.Combine(dir, "notes.mkv");
        File.WriteAllText(notVideo, "this is not a video");
        var e2 = Assert.Throws<FrameSourceException>(() => FrameSources.Open("file:" + notVideo, cards.CardsDirectory));
        Assert.Contains("cannot be read", e2.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_camera_that_cannot_be_opened_falls_back_to_the_simulated_desk_with_the_reason()
    {
        using var source = FrameSources.OpenOrSimulate("webcam:63", cards.CardsDirectory, out var reason);
        Assert.IsType<SimulatedDesk>(source);
        Assert.Contains("no webcam 63", reason, StringComparison.Ordinal);
    }

    [Fact]
    public void Simulated_desk_repeats_exactly_for_a_seed_and_differs_for_another()
    {
        static byte[][] Run(string dir, int seed)
        {
            // Each run builds a fresh desk, so equal frames can come only from the seed and not
            // from state left by an earlier run. ToArray reads all three frames before the desk is
            // disposed.
            using var desk = SimulatedDesk.FromDirectory(dir, seed);
            return Enumerable.Range(0, 3).Select(_ => desk.Read().Rgb).ToArray();
        }
        var a = Run(cards.CardsDirectory, 4);
        var b = Run(cards.CardsDirectory, 4);
        var c = Run(cards.CardsDirectory, 5);
        Assert.Equal(a, b);
        Assert.NotEqual(a[2], c[2]);
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(1, true)]
    [InlineData(3, false)]
    [InlineData(8, true)]
    public void Default_desk_lays_a_search_card_beside_its_card(int seed, bool portrait)
    {
        using var desk = SimulatedDesk.FromDirectory(cards.CardsDirectory, seed, portrait: portrait);
        var names = desk.Cards.Select(c => c.Name).ToList();
        Assert.Equal(6, names.Count);
        var boy = names.IndexOf("box_boy");
        var find = names.IndexOf("box_boy_find");
        // Both cards of the pair are on the desk or neither is.
        Assert.Equal(boy >= 0, find >= 0);
        // Seed 1 must show the pair; otherwise the early return below could let every case pass
        // without checking a position.
        if (seed == 1) Assert.True(boy >= 0, "the first desk shows the two-stage card: " + string.Join(", ", names));
        if (boy < 0) return;
        var a = desk.Cards[boy].Placement.Centre;
        var b = desk.Cards[find].Placement.Centre;
        // Beside: one row, neighbouring places.
        Assert.Equal(a.Y, b.Y);
        // The absolute difference lets the search card lie on either side of its card.
        Assert.InRange(Math.Abs(a.X - b.X), 90, 100);
    }

    /// <summary>
    /// In the first row the pair takes two of three places and car, first in the shuffle, takes the
    /// last, so robot is left out. The second row puts the card before its search card although the
    /// shuffle had them the other way round. In the third the first two picks are not of the pair,
    /// so it is not pulled in; in the fourth a single place cannot hold it. The last row has no
    /// search card, and box_boy stays alone.
    /// </summary>
    [Theory]
    [InlineData(new[] { "car", "box_boy", "robot", "box_boy_find", "koi_fish" }, 3, new[] { "box_boy", "box_boy_find", "car" })]
    [InlineData(new[] { "box_boy_find", "car", "robot", "box_boy" }, 2, new[] { "box_boy", "box_boy_find" })]
    [InlineData(new[] { "car", "robot", "box_boy", "box_boy_find" }, 2, new[] { "car", "robot" })]
    [InlineData(new[] { "car", "box_boy", "box_boy_find" }, 1, new[] { "car" })]
    [InlineData(new[] { "box_boy", "car" }, 2, new[] { "box_boy", "car" })]
    public void Search_cards_are_chosen_with_their_card(string[] shuffled, int count, string[] expected)
    {
        var chosen = SimulatedDesk.WithSearchCardsBeside(shuffled.Select(n => $"/cards/{n}.png").ToList(), count);
        Assert.Equal(expected, chosen.Select(Path.GetFileNameWithoutExtension));
    }

    [Fact]
    public void Mouse_and_keyboard_hooks_move_cards_in_and_out_of_view()
    {
        // The camera stays still, straight above the card's centre, so pixel (320, 240) falls on
        // the card and (5, 5) on bare desk.
        using var desk = new SimulatedDesk(
            [new SimulatedCard("robot", cards.Picture("robot"), new CardPlacement(System.Numerics.Vector2.Zero))],
            new SimulatedDeskOptions { Seed = 2, CameraPath = _ => new DeskCamera(System.Numerics.Vector2.Zero, 250) });
        desk.Read();
        Assert.True(desk.Truth[0].FullyInView);
        Assert.Equal(0, desk.CardAt(320, 240));
        Assert.Equal(-1, desk.CardAt(5, 5));

        // Each change is followed by a Read before Truth is checked, so the checks see a frame
        // drawn after the change. Moving 380 pixels to the right takes most of the card out of the
        // picture.
        desk.DragCard(0, new(320, 240), new(700, 240));
        desk.Read();
        Assert.True(desk.Truth[0].VisibleFraction < 0.5);

        // The opposite drag brings the card back to the middle before it is toggled off. The last
        // check therefore needs both: the second toggle must put the card back where the drag left
        // it.
        desk.DragCard(0, new(700, 240), new(320, 240));
        desk.ToggleCard(0);
        desk.Read();
        Assert.False(desk.Truth[0].OnDesk);
        desk.ToggleCard(0);
        desk.Read();
        Assert.True(desk.Truth[0].FullyInView);
    }
}
