/*
 * Builds the scripted desks by name: which cards lie where, how the camera moves, what spoils the
 * picture, how many frames to play and which cards must be tracked. Cards and camera follow pure
 * functions of the frame index, and each desk has a fixed seed, so a sequence repeats exactly.
 * Distances are worked out from the wanted card width in pixels. The caller owns the returned desk
 * and has to dispose it.
 */
using System.Numerics;
using CardSight.Tracking.Vision;

namespace CardSight.Tracking.Tests;

/// <summary>The table of desk sequences: each one a situation users meet, drawn with a fixed seed.</summary>
public static class DeskSequences
{
    /// <summary>
    /// The tests run only what is listed here, and each entry needs a case with the same text in
    /// Create: an entry without one throws, and a case without an entry is never run.
    /// </summary>
    public static readonly string[] Names =
    [
        "straight on",
        "60 degree tilt",
        "small card at a quarter of the frame width",
        "motion blur",
        "dim light",
        "two cards, one taken away",
        "four cards",
        "card half out of view slides in and out",
        "no card",
    ];

    /// <summary>View width of the 60° camera at a distance, so distances can be chosen by card size on screen.</summary>
    private static double DistanceForCardWidth(double cardPixels, int frameWidth = 640) =>
        63.0 * frameWidth / cardPixels / (2 * Math.Tan(Math.PI / 6));

    public static DeskSequence Create(string name, CardFixture fixture)
    {
        // The target name selects the picture and is also the name in the ground truth, so the two
        // cannot drift apart.
        SimulatedCard Card(string target, float x, float y, double angle = 0, Func<long, CardPlacement>? path = null) =>
            new(target, fixture.Picture(target), new CardPlacement(new Vector2(x, y), angle)) { Path = path };

        // A slow wander like that of a hand-held camera. Each sine has its own rate, so the parts
        // do not move in step; with the defaults the camera shifts by up to 6 and 3.6 mm, and the
        // distance varies by 4 mm either way.
        Func<long, DeskCamera> Drift(double distance, double tilt = 0, double azimuth = 0, float amplitude = 6) =>
            i => new DeskCamera(new Vector2((float)(amplitude * Math.Sin(i * 0.05)), (float)(amplitude * 0.6 * Math.Cos(i * 0.04))), distance + (4 * Math.Sin(i * 0.03)), tilt, azimuth + (3 * Math.Sin(i * 0.02)), 2 * Math.Sin(i * 0.05));

        switch (name)
        {
            case "straight on":
                return new DeskSequence(new SimulatedDesk([Card("koi_fish", 0, 0, 3)], new SimulatedDeskOptions { Seed = 11, CameraPath = Drift(DistanceForCardWidth(220)) }), 40, ["koi_fish"]);
            case "60 degree tilt":
                return new DeskSequence(new SimulatedDesk([Card("robot", 0, 0)], new SimulatedDeskOptions { Seed = 12, CameraPath = Drift(DistanceForCardWidth(200), tilt: 60, amplitude: 3) }), 40, ["robot"]);
            // 160 pixels is a quarter of the default frame width of 640, so the name and this
            // number belong together.
            case "small card at a quarter of the frame width":
                return new DeskSequence(new SimulatedDesk([Card("lotus", 0, 0, -8)], new SimulatedDeskOptions { Seed = 13, CameraPath = Drift(DistanceForCardWidth(160), tilt: 10) }), 40, ["lotus"]);
            case "motion blur":
                return new DeskSequence(new SimulatedDesk([Card("rocket", 0, 0, 5)], new SimulatedDeskOptions
                {
                    Seed = 14,
                    MotionBlur = 7,
                    MotionBlurAngleDegrees = 20,
                    CameraPath = i => new DeskCamera(new Vector2((float)(30 * Math.Sin(i * 0.12)), 0), DistanceForCardWidth(200), 12, 0, 0),
                }), 40, ["rocket"]);
            case "dim light":
                return new DeskSequence(new SimulatedDesk([Card("butterfly", 0, 0, -4)], new SimulatedDeskOptions { Seed = 15, Light = 0.3, Noise = 4, CameraPath = Drift(DistanceForCardWidth(200), tilt: 15) }), 40, ["butterfly"]);
            case "two cards, one taken away":
                return new DeskSequence(
                    new SimulatedDesk([Card("car", -40, 0, 4), Card("duckling", 40, 0, -6)], new SimulatedDeskOptions { Seed = 16, CameraPath = Drift(DistanceForCardWidth(150), tilt: 10) }),
                    50,
                    ["car", "duckling"],
                    (desk, i) =>
                    {
                        // Index 1 is the second card in the list above, duckling; reordering the
                        // cards would take away the other one. Frame 30 of 50 leaves time both to
                        // track it first and to see it lost.
                        if (i == 30) desk.ToggleCard(1);
                    });
            case "four cards":
                return new DeskSequence(
                    new SimulatedDesk(
                        [Card("pinata", -38, 50, 3), Card("portal", 38, 50, -5), Card("polaroid", -38, -50, -2), Card("water_gun", 38, -50, 6)],
                        new SimulatedDeskOptions { Seed = 17, CameraPath = Drift(DistanceForCardWidth(120), tilt: 8, amplitude: 4) }),
                    40,
                    ["pinata", "portal", "polaroid", "water_gun"]);
            case "card half out of view slides in and out":
                {
                    // The view is about 300 mm wide at this distance: start half out at the left, slide in, then
                    // out to the right until it has left the frame entirely.
                    var distance = DistanceForCardWidth(150);
                    // Half the width of the view on the desk, about 134 mm here, so a card centred
                    // at -halfView is cut in half by the left edge.
                    var halfView = (float)(distance * Math.Tan(Math.PI / 6));
                    CardPlacement Slide(long i)
                    {
                        // Three stages that join without a jump: 3.5 mm a frame up to 70 mm in at
                        // frame 20, rest until frame 45, then 9 mm a frame to the right. The card
                        // clears the right edge at about frame 71, so the 80 frames leave room to
                        // check that it is lost.
                        var x = i < 20 ? -halfView + (i * 3.5f) : i < 45 ? -halfView + 70 : -halfView + 70 + ((i - 45) * 9f);
                        return new CardPlacement(new Vector2(x, 0), 2);
                    }
                    return new DeskSequence(new SimulatedDesk([Card("jellyfish", 0, 0, 0, Slide)], new SimulatedDeskOptions { Seed = 18, CameraPath = i => new DeskCamera(Vector2.Zero, distance) }), 80, ["jellyfish"]);
                }
            case "no card":
                {
                    using var picture = SimulatedDesk.DistractorPicture(77);
                    // The decoy gets a clone because picture is disposed on leaving this block,
                    // while the returned desk still has to draw the card.
                    var decoy = new SimulatedCard("not_a_target", picture.Clone(), new CardPlacement(new Vector2(0, 0), 10));
                    // Nothing has to be found here, so the test rests on no find being reported
                    // while the camera sweeps widely over the decoy and the bare desk.
                    return new DeskSequence(new SimulatedDesk([decoy], new SimulatedDeskOptions { Seed = 19, CameraPath = i => new DeskCamera(new Vector2((float)(150 * Math.Sin(i * 0.04)), (float)(90 * Math.Sin(i * 0.03))), 260, 15, 20 * Math.Sin(i * 0.02), 0) }), 90, []);
                }
            default:
                throw new ArgumentException("unknown sequence " + name, nameof(name));
        }
    }
}
