using System.Numerics;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests;

/// <summary>
/// Wide and partial views, one condition at a time and a row of moderate values of all of them, on the simulated
/// desk at 640×480: the card is found within two frames of being in view, tracked in at least 95 % of the frames
/// after, its corners (extrapolated where they lie outside the frame) within 2 px on average, and never reported as
/// another card.
/// </summary>
[Collection(CardsCollectionDefinition.Name)]
public sealed class ViewConditionTests(CardFixture cards)
{
    private const int Frames = 40;

    /// <summary>The camera distance at which a card (63 mm) is this many pixels wide on a 640-pixel-wide 60° view.</summary>
    private static double DistanceFor(double cardPixels) => 63.0 * 640 / cardPixels / (2 * Math.Tan(Math.PI / 6));

    public sealed record Condition(string Card, double CardPixels, double Tilt = 10, double Azimuth = 0, double Rotation = 0, double Blur = 0,
        double Stops = 0, int Jpeg = 0, double Glare = 0, float OutsideShare = 0);

    public static readonly Dictionary<string, Condition> Conditions = new()
    {
        ["tilted 65 degrees towards the camera"] = new("robot", 220, Tilt: 65),
        ["tilted 65 degrees sideways"] = new("koi_fish", 220, Tilt: 65, Azimuth: 90),
        ["tilted 65 degrees diagonally"] = new("robot", 220, Tilt: 65, Azimuth: 45),
        ["tilted 55 degrees diagonally"] = new("lotus", 220, Tilt: 55, Azimuth: 45),
        ["a plainer card tilted 65 degrees diagonally"] = new("lotus", 220, Tilt: 65, Azimuth: 45),
        ["small: 10 % of the frame width"] = new("koi_fish", 64),
        ["small: 15 % of the frame width"] = new("rocket", 96),
        ["small: 20 % of the frame width"] = new("lotus", 128),
        ["large: as tall as the frame"] = new("car", 330),
        ["cut by the frame edge, 60 % in view"] = new("duckling", 220, OutsideShare: 0.38f),
        ["rotated a quarter turn"] = new("portal", 200, Rotation: 90),
        ["upside down"] = new("polaroid", 200, Rotation: 180),
        ["rotated 135 degrees"] = new("jellyfish", 200, Rotation: 135),
        ["motion blur 9 px"] = new("space_lamp", 200, Blur: 9),
        ["under-exposed by 1.5 stops"] = new("butterfly", 200, Stops: -1.5),
        ["over-exposed by 1.5 stops"] = new("car", 200, Stops: 1.5),
        ["a light card over-exposed by 1 stop"] = new("water_gun", 200, Stops: 1),
        ["a light card over-exposed by 1.5 stops"] = new("water_gun", 200, Stops: 1.5),
        ["JPEG quality 30"] = new("watermelon_dog", 200, Jpeg: 30),
        ["glossy highlight over 15 % of the card"] = new("machine_with_gums", 200, Glare: 0.15),
        ["all of them, moderately"] = new("aid_band", 120, Tilt: 35, Azimuth: 30, Rotation: 30, Blur: 4, Stops: -0.7, Jpeg: 50, Glare: 0.08),
        // Last, so that the photograph table keeps giving every row above the photograph it had.
        ["small: 6 % of the frame width"] = new("robot", 38),
    };

    public static TheoryData<string> Names => new(Conditions.Keys);

    public sealed record Outcome(int FoundAfter, double TrackedShare, double MeanCornerError, IReadOnlyList<string> WrongNames);

    /// <summary>Runs one condition; <paramref name="surface"/> is what the card lies on (null: the wooden desk).</summary>
    public Outcome Run(Condition c, TrackerOptions? options = null, OpenCvSharp.Mat? surface = null)
    {
        var distance = DistanceFor(c.CardPixels);
        // With the camera's tilt the card's apparent width changes; the desk offset moves it towards an edge.
        var halfView = (float)(distance * Math.Tan(Math.PI / 6));
        var card = new SimulatedCard(c.Card, cards.Picture(c.Card), new CardPlacement(new Vector2(c.OutsideShare == 0 ? 0 : halfView - 31.5f + (c.OutsideShare * 63), 0), c.Rotation));
        using var desk = new SimulatedDesk([card], new SimulatedDeskOptions
        {
            Seed = c.Card.Length * 7,
            MotionBlur = c.Blur,
            MotionBlurAngleDegrees = 25,
            ExposureStops = c.Stops,
            JpegQuality = c.Jpeg,
            Glare = c.Glare,
            Surface = surface,
            CameraPath = i => new DeskCamera(new Vector2((float)(2 * Math.Sin(i * 0.1)), (float)(1.5 * Math.Cos(i * 0.08))), distance, c.Tilt, c.Azimuth + Math.Sin(i * 0.05), 0),
        });
        using var tracker = new CardTracker(cards.Database, options);
        var inViewSince = -1;
        var foundAt = -1;
        var trackedFrames = 0;
        var framesAfter = 0;
        double errorSum = 0;
        var errorCount = 0;
        var wrong = new List<string>();
        for (var i = 0; i < Frames; i++)
        {
            var result = tracker.Process(desk.Read());
            var truth = desk.Truth[0];
            var inView = truth.VisibleFraction >= 0.6;
            if (inView && inViewSince < 0) inViewSince = i;
            var pose = result.Poses.FirstOrDefault(p => p.Name == c.Card);
            wrong.AddRange(result.Poses.Where(p => p.Name != c.Card).Select(p => $"frame {i}: {p.Name}"));
            if (pose != null && foundAt < 0) foundAt = i;
            if (pose != null && Outside(truth.Corners, 3) && !pose.CornersOutsideFrame) wrong.Add($"frame {i}: corners outside the frame not flagged");
            if (pose != null && !Outside(truth.Corners, -3) && pose.CornersOutsideFrame) wrong.Add($"frame {i}: corners inside the frame flagged outside");
            if (foundAt >= 0 && inView)
            {
                framesAfter++;
                if (pose != null) trackedFrames++;
            }
            if (pose != null && inView)
            {
                var e = 0.0;
                for (var k = 0; k < 4; k++) e += Vector2.Distance(truth.Corners[k], pose.Corners[k]);
                errorSum += e / 4;
                errorCount++;
            }
        }
        return new Outcome(
            foundAt < 0 ? int.MaxValue : foundAt - Math.Max(0, inViewSince),
            framesAfter == 0 ? 0 : trackedFrames / (double)framesAfter,
            errorCount == 0 ? double.NaN : errorSum / errorCount,
            wrong);
    }

    /// <summary>Whether a corner lies more than <paramref name="margin"/> pixels outside the 640×480 frame.</summary>
    private static bool Outside(IReadOnlyList<Vector2> corners, float margin) =>
        corners.Any(p => p.X < -margin || p.Y < -margin || p.X > 639 + margin || p.Y > 479 + margin);

    [Theory]
    [MemberData(nameof(Names))]
    public void Card_is_found_followed_and_never_misnamed(string condition)
    {
        var o = Run(Conditions[condition]);
        Assert.Empty(o.WrongNames);
        Assert.True(o.FoundAfter <= 2, $"found {o.FoundAfter} frames after coming into view");
        Assert.True(o.TrackedShare >= 0.95, $"tracked in {o.TrackedShare:P0} of the frames after");
        Assert.True(o.MeanCornerError <= 2, $"mean corner error {o.MeanCornerError:F2} px");
    }
}
