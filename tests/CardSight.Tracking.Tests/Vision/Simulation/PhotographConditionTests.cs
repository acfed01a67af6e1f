using OpenCvSharp;

namespace CardSight.Tracking.Tests;

/// <summary>
/// The view-condition table again, with the card lying on a real photograph instead of the drawn wooden desk: real
/// edges, texture and clutter around the card make features and alignment work as they would on a real table. The
/// photographs are the sample pictures of the vision library's documentation package (opencv-doc on Debian and
/// Ubuntu, listed in scripts/packages); without it the table is skipped, saying so.
/// </summary>
[Collection(CardsCollectionDefinition.Name)]
public sealed class PhotographConditionTests(CardFixture cards)
{
    public const string PhotographDirectory = "/usr/share/doc/opencv-doc/examples/data";

    /// <summary>Scenes of the package: buildings, a room, a desk of things, a game board, landscape and people.</summary>
    private static readonly string[] Photographs = ["building.jpg", "home.jpg", "fruits.jpg", "board.jpg", "aero1.jpg", "leuvenA.jpg", "messi5.jpg", "stuff.jpg", "starry_night.jpg", "baboon.jpg"];

    public static TheoryData<string> Names => new(ViewConditionTests.Conditions.Keys);

    [PhotographTheory]
    [MemberData(nameof(Names))]
    public void Card_on_a_photograph_is_found_followed_and_never_misnamed(string condition)
    {
        var index = ViewConditionTests.Conditions.Keys.ToList().IndexOf(condition);
        var file = Path.Combine(PhotographDirectory, Photographs[index % Photographs.Length]);
        using var photograph = Cv2.ImRead(file, ImreadModes.Color);
        Assert.False(photograph.Empty(), $"the photograph '{file}' cannot be read");

        var o = new ViewConditionTests(cards).Run(ViewConditionTests.Conditions[condition], surface: photograph);

        Assert.Empty(o.WrongNames);
        Assert.True(o.FoundAfter <= 2, $"on {Path.GetFileName(file)}: found {o.FoundAfter} frames after coming into view");
        Assert.True(o.TrackedShare >= 0.95, $"on {Path.GetFileName(file)}: tracked in {o.TrackedShare:P0} of the frames after");
        Assert.True(o.MeanCornerError <= 2, $"on {Path.GetFileName(file)}: mean corner error {o.MeanCornerError:F2} px");
    }

    /// <summary>A theory that is skipped, saying why, where the package of photographs is not installed.</summary>
    private sealed class PhotographTheoryAttribute : TheoryAttribute
    {
        public PhotographTheoryAttribute()
        {
            if (!Photographs.All(p => File.Exists(Path.Combine(PhotographDirectory, p))))
                Skip = $"the sample photographs are not at {PhotographDirectory}: install the opencv-doc package (apt-get install opencv-doc)";
        }
    }
}
