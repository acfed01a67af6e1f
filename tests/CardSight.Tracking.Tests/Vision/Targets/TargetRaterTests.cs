/*
 * Checks that TargetRater.Rate tells printed cards from pictures that are poor to track. Every
 * card of the fixture must be acceptable. Each picture made by Weak must be unacceptable, score at
 * least 20 points below the koi_fish card and have its particular weakness among the reasons.
 */
using CardSight.Tracking.Vision;
using OpenCvSharp;

namespace CardSight.Tracking.Tests;

[Collection(CardsCollectionDefinition.Name)]
public sealed class TargetRaterTests(CardFixture cards)
{
    [Fact]
    public void Printed_cards_rate_acceptable()
    {
        foreach (var (name, path) in cards.Cards)
        {
            using var picture = Cv2.ImRead(path);
            var rating = TargetRater.Rate(picture);
            Assert.True(rating.IsAcceptable, $"{name}: {rating.Score} ({string.Join("; ", rating.Reasons)})");
        }
    }

    /// <summary>
    /// The second string is how the expected reason must begin.
    /// </summary>
    public static TheoryData<string, string> WeakPictures => new()
    {
        { "smooth gradient", "features" },
        { "checkerboard", "repetition" },
        { "washed-out card", "contrast" },
        { "detail in one corner only", "spread" },
    };

    [Theory]
    [MemberData(nameof(WeakPictures))]
    public void Weak_picture_rates_below_a_card_and_names_its_weakness(string kind, string weakness)
    {
        using var weak = Weak(kind, cards);
        using var card = cards.Picture("koi_fish");

        var weakRating = TargetRater.Rate(weak);
        var cardRating = TargetRater.Rate(card);

        Assert.False(weakRating.IsAcceptable, $"{kind} rated {weakRating.Score}");
        Assert.True(cardRating.Score >= weakRating.Score + 20, $"card {cardRating.Score}, {kind} {weakRating.Score}");
        // Both conditions must hold for the same reason, so a line that mentions the measure
        // without calling it weak does not count.
        Assert.Contains(weakRating.Reasons, r => r.StartsWith(weakness, StringComparison.Ordinal) && r.Contains("weak", StringComparison.Ordinal));
        Assert.InRange(weakRating.Score, 0, 100);
    }

    /// <summary>
    /// The caller owns the returned picture and must dispose it.
    /// </summary>
    private static Mat Weak(string kind, CardFixture cards)
    {
        var m = new Mat(1039, 744, MatType.CV_8UC3);
        switch (kind)
        {
            case "smooth gradient":
                // Grey rises from 60 in the top row to 209 in the last (60 + 1038 x 150 / 1039 in
                // whole numbers), with no edge anywhere.
                for (var y = 0; y < 1039; y++) Cv2.Line(m, new Point(0, y), new Point(743, y), Scalar.All(60 + (y * 150 / 1039)));
                break;
            case "checkerboard":
                // The parity of (x + y) / 40 picks the shade: the square at (0, 0) is dark and the
                // one at (40, 0) light. Squares that overrun the right or bottom edge are clipped.
                for (var y = 0; y < 1039; y += 40)
                    for (var x = 0; x < 744; x += 40)
                        Cv2.Rectangle(m, new Rect(x, y, 40, 40), ((x + y) / 40) % 2 == 0 ? Scalar.All(20) : Scalar.All(235), -1);
                break;
            case "washed-out card":
                // Scaling by 0.08 and adding 220 squeezes the range 0 to 255 into about 220 to
                // 240.
                using (var card = cards.Picture("robot"))
                    card.ConvertTo(m, -1, 0.08, 220);
                break;
            case "detail in one corner only":
                m.SetTo(Scalar.All(200));
                // The card shrinks to a quarter of the width and height, about a sixteenth of the
                // area. roi is a view into m, so copying to it draws on m itself.
                using (var card = cards.Picture("car"))
                using (var small = card.Resize(new Size(186, 260)))
                using (var roi = new Mat(m, new Rect(0, 0, 186, 260)))
                    small.CopyTo(roi);
                break;
        }
        return m;
    }
}
