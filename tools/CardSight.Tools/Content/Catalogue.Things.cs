/*
 * Builds the briefs for single creatures and toys: a butterfly, a car, a jellyfish, a keyboard, a
 * koi and a lotus. Each method works in the same order: it assembles a part tree, adds clips whose
 * curves address parts by path, and hands both back in a ContentBrief with sounds and an effect.
 * Many clips are computed in loops, so key times, rest positions and part names built from an
 * index have to agree with the loops that placed the parts. Key arrays hold the time first and
 * then the values, which the sorting and angle code relies on. No state passes from one method to
 * another.
 */
using System.Numerics;
using CardSight.Engine;
using static CardSight.Tools.Content.Clip;
using static CardSight.Tools.Content.Kit;

namespace CardSight.Tools.Content;

internal static partial class Catalogue
{
    private static ContentBrief Butterfly()
    {
        var dark = C("#3B2B4F");
        var fly = new Part("Fly").At(0, 0.16f, 0);
        fly.Add(
            new Part("Body", Shapes.Capsule(0.045f, 0.42f, dark)).Turn(90, 0, 0),
            new Part("Head", Shapes.Sphere(0.065f, dark)).At(0, 0.02f, -0.24f),
            Eye("EyeL", -0.035f, 0.04f, -0.28f, 0.022f), Eye("EyeR", 0.035f, 0.04f, -0.28f, 0.022f),
            new Part("AntennaL", Shapes.Tube([new(-0.02f, 0.07f, -0.26f), new(-0.06f, 0.16f, -0.3f), new(-0.1f, 0.22f, -0.32f)], _ => 0.008f, dark, 6)),
            new Part("AntennaR", Shapes.Tube([new(0.02f, 0.07f, -0.26f), new(0.06f, 0.16f, -0.3f), new(0.1f, 0.22f, -0.32f)], _ => 0.008f, dark, 6)),
            new Part("TipL", Shapes.Sphere(0.02f, C("#FF5AA5"))).At(-0.1f, 0.22f, -0.32f),
            new Part("TipR", Shapes.Sphere(0.02f, C("#FF5AA5"))).At(0.1f, 0.22f, -0.32f));
        // Mirrors a wing by multiplying X offsets and the Y and Z turns by side. The origin is the
        // hinge beside the body, so rotating the part flaps the whole wing. The resting Z turn is
        // 12 for the left and -12 for the right, the values at which the clips start and finish.
        Part Wing(string name, float side)
        {
            var w = new Part(name).At(side * 0.03f, 0.02f, 0).Turn(0, 0, side * -12);
            var upper = C("#FF8A3D");
            var lower = C("#FF5AA5");
            // The markings are thicker than the wing and raised a little, 0.018 at height 0.004
            // and 0.02 at 0.006 against 0.014 at 0, so they show above its surface instead of
            // being buried in it.
            w.Add(
                new Part("Upper", Shapes.Ellipsoid(new Vector3(0.24f, 0.014f, 0.17f), upper)).At(side * 0.22f, 0, -0.07f).Turn(0, side * 20, 0),
                new Part("SpotU", Shapes.Ellipsoid(new Vector3(0.08f, 0.018f, 0.06f), C("#FFD23F"))).At(side * 0.26f, 0.004f, -0.09f),
                new Part("DotU", Shapes.Ellipsoid(new Vector3(0.03f, 0.02f, 0.03f), C("#FFFFFF"))).At(side * 0.36f, 0.006f, -0.13f),
                new Part("Lower", Shapes.Ellipsoid(new Vector3(0.15f, 0.012f, 0.13f), lower)).At(side * 0.15f, -0.004f, 0.11f).Turn(0, side * -25, 0),
                new Part("SpotL", Shapes.Ellipsoid(new Vector3(0.05f, 0.016f, 0.04f), C("#A06BFF"))).At(side * 0.17f, 0.002f, 0.13f));
            return w;
        }
        fly.Add(Wing("WingL", -1), Wing("WingR", 1));
        var model = new Part("Butterfly").Add(fly);
        // Adds mirrored flapping curves for both wings to the given clip and returns it for
        // chaining. Keys alternate between the two angles from start to end, framed by rest keys
        // at 0 and at the clip's length; without an end, the flapping fills the clip. The beat
        // count must be at least 1, since it is used as a divisor.
        Clip Beats(Clip c, float from, float to, int beats, float start = 0, float? end = null)
        {
            var e = end ?? c.Length;
            var kl = new List<float[]>();
            var kr = new List<float[]>();
            kl.Add(K(0, 0, 0, 12));
            kr.Add(K(0, 0, 0, -12));
            // Runs to twice the beat count inclusive, so the last key is even and lands on the
            // first angle again. Twelve beats over 2.4 seconds make 25 keys, 0.1 seconds apart.
            for (var i = 0; i <= beats * 2; i++)
            {
                var t = start + ((e - start) * i / (beats * 2));
                var z = i % 2 == 0 ? from : to;
                kl.Add(K(t, 0, 0, z));
                kr.Add(K(t, 0, 0, -z));
            }
            kl.Add(K(c.Length, 0, 0, 12));
            kr.Add(K(c.Length, 0, 0, -12));
            return c.Curve("Butterfly/Fly/WingL", "localEulerAngles", [.. kl]).Curve("Butterfly/Fly/WingR", "localEulerAngles", [.. kr]);
        }
        // Two beats over 3 seconds give 12, 55, 12, 55, 12 at 0, 0.75, 1.5, 2.25 and 3. The first
        // angle equals the resting 12, so the loop closes without a jerk.
        var idle = Beats(new Clip("Idle", 3f, true), 12, 55, 2).Bob("Butterfly/Fly", new Vector3(0, 0.16f, 0), 0.01f, 2);
        // Thirteen keys from 0.2 to 2.2 seconds trace a closed loop: a full circle seen from above
        // combined with a half sine for height. Halfway, at 1.2 seconds, the position is X 0, Y
        // 0.86, Z 0.36; at both ends the added terms vanish and leave the resting height of 0.16.
        var loopKeys = new List<float[]>();
        for (var i = 0; i <= 12; i++)
        {
            var t = i / 12f;
            var a = t * MathF.Tau;
            var lift = MathF.Sin(t * MathF.PI);
            loopKeys.Add(K(0.2f + (t * 2f), MathF.Sin(a) * 0.25f, 0.16f + (lift * 0.7f), (1 - MathF.Cos(a)) * 0.18f));
        }
        // Flapping stops at 2.4 so the wings have 0.2 seconds to settle at their resting angle.
        // The flight path is home at 2.2 and then holds still.
        var flutter = Beats(new Clip("Flutter", 2.6f, false), 0, 75, 12, 0, 2.4f)
            .Curve("Butterfly/Fly", "localPosition", [K(0, 0, 0.16f, 0), .. loopKeys, K(2.6f, 0, 0.16f, 0)]);
        var open = new Clip("Open", 1.8f, false)
            .Curve("Butterfly/Fly/WingL", "localEulerAngles", K(0, 0, 0, 12), K(0.3f, 0, 0, -8), K(1.4f, 0, 0, -8), K(1.8f, 0, 0, 12))
            .Curve("Butterfly/Fly/WingR", "localEulerAngles", K(0, 0, 0, -12), K(0.3f, 0, 0, 8), K(1.4f, 0, 0, 8), K(1.8f, 0, 0, -12))
            .Curve("Butterfly/Fly", "localScale", K(0, 1, 1, 1), K(0.3f, 1.12f, 1.12f, 1.12f), K(1.4f, 1.12f, 1.12f, 1.12f), K(1.8f, 1, 1, 1));
        return new ContentBrief
        {
            Name = "butterfly", Model = model, Shadow = (0.4f, 0.3f), Idle = idle, Tap1 = flutter, Tap2 = open,
            Sounds = new() { ["Tap1"] = "flutter", ["Tap2"] = "sparkle" }, Effect = "pollen", EffectAt = "Butterfly/Fly", Reach = 1.6f,
            DissolveEdge = new Color(1f, 0.85f, 0.4f, 1f),
        };
    }

    private static ContentBrief Car()
    {
        var red = C("#E5484D");
        var glass = C("#BFE3FF");
        var tyre = C("#2A2A35");
        var car = new Part("Car").At(0, 0, 0);
        var body = new Part("Body").At(0, 0.1f, 0);
        body.Add(
            new Part("Hull", Shapes.RoundedBox(new Vector3(0.48f, 0.17f, 0.8f), 0.07f, red)).At(0, 0.08f, 0),
            new Part("Cabin", Shapes.RoundedBox(new Vector3(0.4f, 0.17f, 0.4f), 0.08f, C("#FF6B6B"))).At(0, 0.23f, 0.05f),
            new Part("Windshield", Shapes.RoundedBox(new Vector3(0.34f, 0.12f, 0.03f), 0.03f, glass), Materials.Glow).At(0, 0.23f, -0.155f).Turn(-12, 0, 0),
            new Part("RearWindow", Shapes.RoundedBox(new Vector3(0.34f, 0.11f, 0.03f), 0.03f, glass), Materials.Glow).At(0, 0.23f, 0.255f).Turn(12, 0, 0),
            new Part("WinL", Shapes.RoundedBox(new Vector3(0.03f, 0.1f, 0.3f), 0.03f, glass), Materials.Glow).At(-0.2f, 0.235f, 0.05f),
            new Part("WinR", Shapes.RoundedBox(new Vector3(0.03f, 0.1f, 0.3f), 0.03f, glass), Materials.Glow).At(0.2f, 0.235f, 0.05f),
            new Part("Bumper", Shapes.RoundedBox(new Vector3(0.5f, 0.06f, 0.06f), 0.03f, C("#D9DCE5"))).At(0, 0.03f, -0.4f),
            new Part("BumperBack", Shapes.RoundedBox(new Vector3(0.5f, 0.06f, 0.06f), 0.03f, C("#D9DCE5"))).At(0, 0.03f, 0.4f),
            new Part("Grille", Shapes.RoundedBox(new Vector3(0.2f, 0.06f, 0.02f), 0.02f, C("#1E2235"))).At(0, 0.09f, -0.405f));
        // The lamps share a group so that one scale curve flashes both. Scaling a parent also
        // stretches its children's offsets: at 1.8 the lamps move from 0.16 to 0.288 either side
        // of the centre.
        var lights = new Part("Lights").At(0, 0.1f, -0.405f);
        lights.Add(new Part("L", Shapes.Sphere(0.045f, C("#FFF2A8")), Materials.Glow).At(-0.16f, 0, 0), new Part("R", Shapes.Sphere(0.045f, C("#FFF2A8")), Materials.Glow).At(0.16f, 0, 0));
        body.Add(lights);
        var wheels = new Part("Wheels");
        // The child count is read before each wheel is added, which names them Wheel0 to Wheel3.
        // Turning the holder 90 degrees about Z lays the cylinders along the axle, and the height
        // of 0.1 equals the tyre radius, so the wheels touch the ground.
        foreach (var (x, z) in new[] { (-0.24f, -0.25f), (0.24f, -0.25f), (-0.24f, 0.25f), (0.24f, 0.25f) })
        {
            var w = new Part("Wheel" + wheels.Children.Count).At(x, 0.1f, z).Turn(0, 0, 90);
            w.Add(new Part("Tyre", Shapes.Cylinder(0.1f, 0.08f, tyre, 0.03f)), new Part("Hub", Shapes.Cylinder(0.045f, 0.09f, C("#D9DCE5"), 0.015f)));
            wheels.Add(w);
        }
        car.Add(wheels, body);
        var model = new Part("ToyCar").Add(car);
        // An engine shiver: 25 keys over 2 seconds, with odd ones raised by 0.006. Key 24 is even,
        // so the loop ends at the starting height. The base of 0.1 repeats Body's own height.
        var idleKeys = new List<float[]>();
        for (var i = 0; i <= 24; i++) idleKeys.Add(K(i / 24f * 2f, 0, 0.1f + (i % 2 == 0 ? 0 : 0.006f), 0));
        var idle = new Clip("Idle", 2f, true).Curve("ToyCar/Car/Body", "localPosition", "linear", [.. idleKeys]);
        var eight = new List<float[]>();
        // Holds the yaw in degrees at index 2 of each key. Atan2 jumps between 180 and -180, so
        // each angle is later shifted by whole turns to stay within 180 of the one before: 170
        // followed by -170 becomes 170, 190. The unwrapped yaw swings from about -22 to about -338
        // at the middle of the drive and back again.
        var heading = new List<float[]>();
        for (var i = 0; i <= 24; i++)
        {
            // X follows one sine wave while Z follows one of twice the frequency, which draws a
            // figure of eight that passes through the origin at the start, the middle and the end.
            var t = i / 24f;
            var a = t * MathF.Tau;
            var x = MathF.Sin(a) * 0.18f;
            var z = -MathF.Sin(2 * a) * 0.22f;
            // dx and dz are the derivatives of x and z with respect to a, so together they give
            // the direction of travel. If the path formula changes, these must change with it, or
            // the car will point away from its course.
            var dx = MathF.Cos(a) * 0.18f;
            var dz = -2 * MathF.Cos(2 * a) * 0.22f;
            eight.Add(K(0.1f + (t * 2.6f), x, 0, z));
            // The front of the car faces -Z, hence both signs are flipped before Atan2; the factor
            // converts radians to degrees. At the start, dx 0.18 and dz -0.44 give about -22
            // degrees.
            heading.Add(K(0.1f + (t * 2.6f), 0, MathF.Atan2(-dx, -dz) * 57.29578f, 0));
        }
        // Heading angles unwrapped so the car never spins the long way round.
        for (var i = 1; i < heading.Count; i++)
        {
            while (heading[i][2] - heading[i - 1][2] > 180) heading[i][2] -= 360;
            while (heading[i][2] - heading[i - 1][2] < -180) heading[i][2] += 360;
        }
        // The path takes from 0.1 to 2.7 seconds, leaving time to turn into the first heading. The
        // closing key repeats the last heading, so the car does not swivel while it stands still
        // at the end.
        var drive = new Clip("Drive", 3f, false)
            .Curve("ToyCar/Car", "localPosition", [K(0, 0, 0, 0), .. eight, K(3f, 0, 0, 0)])
            .Curve("ToyCar/Car", "localEulerAngles", [K(0, 0, 0, 0), .. heading, K(3f, 0, heading[^1][2], 0)]);
        // Stepped keys snap the lamps on and off, while the body swells and shrinks smoothly at
        // the same key times, 0.1 and 0.45. Retiming one honk means changing both curves.
        var honk = new Clip("Honk", 1.4f, false)
            .Curve("ToyCar/Car/Body/Lights", "localScale", "step", K(0, 1, 1, 1), K(0.1f, 1.8f, 1.8f, 1.8f), K(0.3f, 1, 1, 1), K(0.45f, 1.8f, 1.8f, 1.8f), K(0.65f, 1, 1, 1), K(1.4f, 1, 1, 1))
            .Curve("ToyCar/Car/Body", "localScale", K(0, 1, 1, 1), K(0.1f, 1.04f, 1.1f, 1.04f), K(0.3f, 1, 1, 1), K(0.45f, 1.04f, 1.1f, 1.04f), K(0.65f, 1, 1, 1), K(1.4f, 1, 1, 1))
            .Hop("ToyCar/Car", Vector3.Zero, 0.05f, 0.05f, 0.3f);
        return new ContentBrief
        {
            Name = "car", Model = model, Shadow = (0.34f, 0.5f), Idle = idle, Tap1 = drive, Tap2 = honk,
            Sounds = new() { ["Tap1"] = "whoosh", ["Tap2"] = "honk" }, Effect = "smoke", EffectAt = "ToyCar/Car", Reach = 1.0f,
        };
    }

    private static ContentBrief Jellyfish()
    {
        var pink = C("#D08CFF");
        var jelly = new Part("Jelly").At(0, 0.42f, 0);
        // The profile is a quarter arc from the rim to the crown in steps of 9 degrees, its radius
        // varied by up to 8 percent to give the dome a curve of its own. The variation is zero at
        // the rim and at the crown.
        var bellProfile = new List<Vector2>();
        for (var i = 0; i <= 10; i++)
        {
            var a = i * MathF.PI / 2 / 10;
            bellProfile.Add(new Vector2(0.26f * MathF.Cos(a) * (1 + (0.08f * MathF.Sin(a * 4))), 0.24f * MathF.Sin(a)));
        }
        // The cosine of a rounded quarter turn is not exactly 0, so the crown is overwritten with
        // a true zero radius to close the dome at the top.
        bellProfile[^1] = new Vector2(0, 0.24f);
        // The two inserts go in front of the arc, in this order, so the profile starts on the
        // axis, runs out under the bell and then joins the rim. This closes the underside.
        bellProfile.Insert(0, new Vector2(0, -0.02f));
        bellProfile.Insert(1, new Vector2(0.2f, -0.03f));
        var bell = new Part("Bell");
        bell.Add(new Part("Dome", Shapes.Lathe(bellProfile, pink), Materials.Glass));
        // Three cores of equal size share one position and differ only in colour, with CoreA alone
        // visible at rest. The group gives Flash a single part to scale whichever core is lit.
        var cores = new Part("Cores");
        cores.Add(
            new Part("CoreA", Shapes.Ellipsoid(new Vector3(0.12f, 0.1f, 0.12f), C("#FFB3E6")), Materials.Glow).At(0, 0.08f, 0),
            new Part("CoreB", Shapes.Ellipsoid(new Vector3(0.12f, 0.1f, 0.12f), C("#7CF5FF")), Materials.Glow).At(0, 0.08f, 0).Hidden(),
            new Part("CoreC", Shapes.Ellipsoid(new Vector3(0.12f, 0.1f, 0.12f), C("#FFE66B")), Materials.Glow).At(0, 0.08f, 0).Hidden());
        bell.Add(cores, Eye("EyeL", -0.08f, 0.1f, -0.225f, 0.03f), Eye("EyeR", 0.08f, 0.1f, -0.225f, 0.03f), Smile("Mouth", 0, 0.04f, -0.245f, 0.06f));
        var tentacles = new Part("Tentacles").At(0, -0.02f, 0);
        // Hangs seven strands from a circle of radius 0.15. Each drops 0.32 while winding around
        // its own line by 9 radians, nearly one and a half turns. Adding i to the phase gives each
        // strand a different twist, so they do not look like copies.
        for (var i = 0; i < 7; i++)
        {
            var a = i * MathF.Tau / 7;
            var pts = new List<Vector3>();
            for (var k = 0; k <= 8; k++)
            {
                var t = k / 8f;
                pts.Add(new Vector3((MathF.Cos(a) * 0.15f) + (MathF.Sin((t * 9) + i) * 0.03f), -t * 0.32f, (MathF.Sin(a) * 0.15f) + (MathF.Cos((t * 9) + i) * 0.03f)));
            }
            var t1 = new Part("T" + i);
            t1.Add(new Part("Strand", Shapes.Tube(pts, t => 0.022f * (1 - (t * 0.7f)), C("#F3B6FF"), 8)));
            tentacles.Add(t1);
        }
        jelly.Add(tentacles, bell);
        var model = new Part("Jellyfish").Add(jelly);
        var idle = new Clip("Idle", 3f, true)
            .Breathe("Jellyfish/Jelly/Bell", 0.08f, 2)
            .Bob("Jellyfish/Jelly", new Vector3(0, 0.42f, 0), 0.04f, 1)
            .Sway("Jellyfish/Jelly/Tentacles", Vector3.Zero, new Vector3(6, 0, 6), 2);
        // The three stepped curves hand over at shared times, in the order A, B, C, A, B, C, A,
        // switching at 0.2, 0.5, 0.8, 1.0, 1.2 and 1.4. One core is lit at every moment; shifting
        // a key in one curve alone would leave a gap or an overlap.
        var flash = new Clip("Flash", 1.8f, false)
            .Curve("Jellyfish/Jelly/Bell/Cores/CoreA", "active", "step", K(0, 1), K(0.2f, 0), K(0.8f, 1), K(1.0f, 0), K(1.4f, 1), K(1.8f, 1))
            .Curve("Jellyfish/Jelly/Bell/Cores/CoreB", "active", "step", K(0, 0), K(0.2f, 1), K(0.5f, 0), K(1.0f, 1), K(1.2f, 0), K(1.8f, 0))
            .Curve("Jellyfish/Jelly/Bell/Cores/CoreC", "active", "step", K(0, 0), K(0.5f, 1), K(0.8f, 0), K(1.2f, 1), K(1.4f, 0), K(1.8f, 0))
            .Curve("Jellyfish/Jelly/Bell/Cores", "localScale", K(0, 1, 1, 1), K(0.2f, 1.4f, 1.4f, 1.4f), K(1.4f, 1.4f, 1.4f, 1.4f), K(1.8f, 1, 1, 1));
        // Squashes the bell and dips to 0.38 before the jump, stretches it on the way up, then
        // takes 1.4 seconds to sink from 1.05. The squash is applied to Bell only, so the
        // tentacles keep their length.
        var shoot = new Clip("Shoot", 2.2f, false)
            .Curve("Jellyfish/Jelly", "localPosition", K(0, 0, 0.42f, 0), K(0.15f, 0, 0.38f, 0), K(0.6f, 0, 1.05f, 0), K(2.0f, 0, 0.42f, 0), K(2.2f, 0, 0.42f, 0))
            .Curve("Jellyfish/Jelly/Bell", "localScale", K(0, 1, 1, 1), K(0.15f, 1.15f, 0.8f, 1.15f), K(0.4f, 0.85f, 1.2f, 0.85f), K(0.8f, 1, 1, 1), K(2.2f, 1, 1, 1));
        return new ContentBrief
        {
            Name = "jellyfish", Model = model, Shadow = (0.3f, 0.3f), Idle = idle, Tap1 = flash, Tap2 = shoot,
            Sounds = new() { ["Tap1"] = "chime", ["Tap2"] = "bubbles" }, Effect = "bubbles", EffectAt = "Jellyfish/Jelly", Reach = 1.8f,
            Rim = new Color(0.9f, 0.7f, 1f, 0.7f), DissolveEdge = new Color(0.9f, 0.6f, 1f, 1f),
        };
    }

    private static ContentBrief Keyboard()
    {
        var blue = C("#2E6BE6");
        var kb = new Part("Keyboard").At(0, 0, 0).Turn(-12, 0, 0);
        kb.Add(
            new Part("Base", Shapes.RoundedBox(new Vector3(0.9f, 0.14f, 0.46f), 0.06f, blue)).At(0, 0.09f, 0),
            new Part("Back", Shapes.RoundedBox(new Vector3(0.9f, 0.12f, 0.12f), 0.05f, C("#5B8DEF"))).At(0, 0.2f, 0.17f),
            new Part("Speaker", Shapes.Cylinder(0.045f, 0.02f, C("#1E2235"))).At(-0.34f, 0.27f, 0.17f),
            new Part("Knob", Shapes.Cylinder(0.03f, 0.04f, C("#FFC93C"))).At(0.35f, 0.28f, 0.17f));
        var keys = new Part("Keys").At(0, 0.16f, -0.05f);
        // Centres are 0.11 apart from -0.33 to 0.33, and a key width of 0.105 leaves a narrow gap.
        // Tune and Popcorn repeat this formula because their position keys replace the whole
        // position, so a new spacing has to be entered there too.
        for (var i = 0; i < 7; i++)
            keys.Add(new Part("Key" + i, Shapes.RoundedBox(new Vector3(0.105f, 0.06f, 0.26f), 0.025f, White)).At(-0.33f + (i * 0.11f), 0.02f, 0));
        var black = new Part("Sharps").At(0, 0.2f, 0.0f);
        // Index 2 is left out, as on a piano, where no black key stands between the third and
        // fourth white ones. The offset -0.275 is half a key to the right of the first white key,
        // so each sharp straddles a gap.
        foreach (var i in new[] { 0, 1, 3, 4, 5 })
            black.Add(new Part("Sharp" + i, Shapes.RoundedBox(new Vector3(0.06f, 0.05f, 0.14f), 0.02f, Ink)).At(-0.275f + (i * 0.11f), 0.01f, -0.01f));
        var lights = new Part("Lights").At(0, 0.27f, 0.11f);
        string[] rainbow = ["#FF5A5F", "#FF8A3D", "#FFC93C", "#7BD389", "#5EC8F2", "#A06BFF", "#FF5AA5"];
        for (var i = 0; i < 7; i++)
            lights.Add(new Part("Light" + i, Shapes.Sphere(0.028f, C(rainbow[i])), Materials.Glow).At(-0.3f + (i * 0.1f), 0, 0).Hidden());
        // Unlit bulbs that always stay in place. The coloured lights sit almost exactly on them
        // and are slightly larger, 0.028 against 0.026, so switching a light on covers its bulb.
        for (var i = 0; i < 7; i++)
            kb.Add(new Part("Bulb" + i, Shapes.Sphere(0.026f, C("#D9DCE5"))).At(-0.3f + (i * 0.1f), 0.27f, 0.112f));
        kb.Add(keys, black, lights);
        var model = new Part("ToyKeyboard").Add(kb);
        var idle = new Clip("Idle", 2.8f, true);
        // Each light comes on 0.2 seconds after the one before and stays on for 0.6, so up to
        // three shine together. The last goes out at 1.8, and the row is dark until the loop
        // restarts. The return value is dropped, so this relies on Curve adding to the clip in
        // place.
        for (var i = 0; i < 7; i++) idle.Curve($"ToyKeyboard/Keyboard/Lights/Light{i}", "active", "step", K(0, 0), K(i * 0.2f, 1), K((i * 0.2f) + 0.6f, 0), K(2.8f, 0));
        var tune = new Clip("Tune", 1.6f, false);
        // The key index played at each step, one step every 0.16 seconds. A press ends 0.14 after
        // its step begins, so ten entries still fit into the 1.6 second clip and an eleventh would
        // run past it.
        int[] order = [0, 1, 2, 3, 4, 3, 2, 0];
        for (var k = 0; k < 7; k++)
        {
            // Collects the keys for one piano key, which may be played more than once: key 0
            // sounds at steps 0 and 7, so it is down at 0.05 and again at 1.17. Keys 5 and 6 are
            // not in the tune and keep only their two resting keys.
            var keysK = new List<float[]> { K(0, -0.33f + (k * 0.11f), 0.02f, 0) };
            for (var n = 0; n < order.Length; n++)
            {
                if (order[n] != k) continue;
                var t = n * 0.16f;
                // Pins the key at rest just before the press; otherwise the linear curve would let
                // it sink slowly all the way from its previous key. The extra 0.001 keeps step 0
                // from sharing time 0 with the opening key.
                keysK.Add(K(t + 0.001f, -0.33f + (k * 0.11f), 0.02f, 0));
                keysK.Add(K(t + 0.05f, -0.33f + (k * 0.11f), -0.005f, 0));
                keysK.Add(K(t + 0.14f, -0.33f + (k * 0.11f), 0.02f, 0));
            }
            keysK.Add(K(1.6f, -0.33f + (k * 0.11f), 0.02f, 0));
            keysK.Sort((a, b) => a[0].CompareTo(b[0]));
            tune.Curve($"ToyKeyboard/Keyboard/Keys/Key{k}", "localPosition", "linear", [.. keysK]);
            tune.Curve($"ToyKeyboard/Keyboard/Lights/Light{k}", "active", "step", K(0, 1), K(1.6f, 1));
        }
        var popcorn = new Clip("Popcorn", 1.6f, false);
        for (var k = 0; k < 7; k++)
        {
            var x = -0.33f + (k * 0.11f);
            // Multiplying by 5 modulo 7 shuffles the indices without repeats, giving slots 0, 5,
            // 3, 1, 6, 4, 2. No two keys take off together, yet the result is the same on every
            // run. The latest starts at 0.65 and lands at 1.01, well inside the clip.
            var s = 0.05f + (((k * 5) % 7) * 0.1f);
            popcorn.Curve($"ToyKeyboard/Keyboard/Keys/Key{k}", "localPosition", K(0, x, 0.02f, 0), K(s, x, 0.02f, 0), K(s + 0.18f, x, 0.2f, 0), K(s + 0.36f, x, 0.02f, 0), K(1.6f, x, 0.02f, 0));
            popcorn.Curve($"ToyKeyboard/Keyboard/Keys/Key{k}", "localEulerAngles", K(0, 0, 0, 0), K(s, 0, 0, 0), K(s + 0.18f, 0, 0, k % 2 == 0 ? 25 : -25), K(s + 0.36f, 0, 0, 0), K(1.6f, 0, 0, 0));
        }
        return new ContentBrief
        {
            Name = "keyboard", Model = model, Shadow = (0.5f, 0.3f), Idle = idle, Tap1 = tune, Tap2 = popcorn,
            Sounds = new() { ["Tap1"] = "tune", ["Tap2"] = "pop" }, Effect = "notes", EffectAt = "ToyKeyboard/Keyboard", Reach = 1.0f,
        };
    }

    private static ContentBrief KoiFish()
    {
        var water = C("#5EC8F2");
        var pond = new Part("Pond");
        pond.Add(
            new Part("Water", Shapes.Cylinder(0.4f, 0.04f, water, 0.01f, 40), Materials.Glass).At(0, 0.03f, 0),
            new Part("Floor", Shapes.Cylinder(0.4f, 0.02f, C("#2E8FC2"), 0.005f, 40)).At(0, 0.012f, 0),
            new Part("Rim", Shapes.Torus(0.42f, 0.045f, C("#C9C3B8"))).At(0, 0.045f, 0),
            new Part("Pad", Shapes.Ellipsoid(new Vector3(0.1f, 0.01f, 0.1f), C("#3DBE6E"))).At(-0.2f, 0.058f, 0.18f),
            new Part("Bud", Shapes.Sphere(0.035f, C("#FF8FB8"))).At(-0.2f, 0.08f, 0.18f));
        var ripple = new Part("Ripple", Shapes.Torus(0.1f, 0.006f, C("#E6F8FF")), Materials.Glow).At(0, 0.056f, 0);
        // A pivot at the pond's centre with the fish 0.24 out along X. The fish faces -Z, and a
        // positive turn about Y moves it that way, so it circles head first.
        var swim = new Part("Swim").At(0, 0.09f, 0);
        var fish = new Part("Fish").At(0.24f, 0, 0);
        var white = C("#FFF6EE");
        var orange = C("#FF6A3D");
        fish.Add(
            new Part("Body", Shapes.Ellipsoid(new Vector3(0.075f, 0.06f, 0.2f), white)),
            new Part("Patch1", Shapes.Ellipsoid(new Vector3(0.06f, 0.03f, 0.07f), orange)).At(0, 0.035f, -0.06f),
            new Part("Patch2", Shapes.Ellipsoid(new Vector3(0.05f, 0.03f, 0.06f), orange)).At(0.01f, 0.03f, 0.08f),
            Eye("EyeL", -0.045f, 0.02f, -0.15f, 0.016f), Eye("EyeR", 0.045f, 0.02f, -0.15f, 0.016f),
            new Part("FinL", Shapes.Ellipsoid(new Vector3(0.05f, 0.01f, 0.03f), orange)).At(-0.08f, -0.01f, -0.05f).Turn(0, 30, 20),
            new Part("FinR", Shapes.Ellipsoid(new Vector3(0.05f, 0.01f, 0.03f), orange)).At(0.08f, -0.01f, -0.05f).Turn(0, -30, -20));
        // The origin is at the root of the tail and the fin lies 0.05 behind it, so the sway
        // swings the fin from the body instead of twisting it about its own centre.
        var tail = new Part("Tail").At(0, 0, 0.19f);
        tail.Add(new Part("Fin", Shapes.Ellipsoid(new Vector3(0.012f, 0.07f, 0.07f), orange)).At(0, 0, 0.05f));
        fish.Add(tail);
        swim.Add(fish);
        var model = new Part("KoiPond").Add(pond, ripple, swim);
        // The ripple widens from radius 0.03 to 0.36, just inside the water's 0.4, twice per loop.
        // The key at 2.001 resets it almost instantly; the second reset comes from the loop
        // itself, which is why that curve does not end on its first value.
        var idle = new Clip("Idle", 4f, true)
            .Curve("KoiPond/Swim", "localEulerAngles", "linear", K(0, 0, 0, 0), K(4, 0, 360, 0))
            .Sway("KoiPond/Swim/Fish/Tail", Vector3.Zero, new Vector3(0, 30, 0), 8)
            .Curve("KoiPond/Ripple", "localScale", "linear", K(0, 0.3f, 1, 0.3f), K(2, 3.6f, 1, 3.6f), K(2.001f, 0.3f, 1, 0.3f), K(4, 3.6f, 1, 3.6f));
        // These positions are relative to Swim, so the leap goes from the edge of the circle to
        // its centre wherever the pivot is turned. The fish then slides back out to 0.24, the
        // offset Idle depends on.
        var leap = new Clip("Leap", 1.6f, false)
            .Curve("KoiPond/Swim/Fish", "localPosition", K(0, 0.24f, 0, 0), K(0.2f, 0.24f, -0.02f, 0), K(0.65f, 0.12f, 0.38f, 0), K(1.1f, 0, 0, 0), K(1.6f, 0.24f, 0, 0))
            .Curve("KoiPond/Swim/Fish", "localEulerAngles", K(0, 0, 0, 0), K(0.2f, 0, -90, 0), K(0.45f, -45, -90, 0), K(0.85f, 45, -90, 0), K(1.1f, 0, -90, 0), K(1.6f, 0, 0, 0));
        // Raises the fish and tilts it by 25 degrees, holding the pose from 0.3 to 1.5. Breathe
        // acts on Body alone, so the patches, eyes and fins beside it do not swell.
        var blow = new Clip("Blow", 1.8f, false)
            .Curve("KoiPond/Swim/Fish", "localPosition", K(0, 0.24f, 0, 0), K(0.3f, 0.24f, 0.03f, 0), K(1.5f, 0.24f, 0.03f, 0), K(1.8f, 0.24f, 0, 0))
            .Curve("KoiPond/Swim/Fish", "localEulerAngles", K(0, 0, 0, 0), K(0.3f, -25, 0, 0), K(1.5f, -25, 0, 0), K(1.8f, 0, 0, 0))
            .Breathe("KoiPond/Swim/Fish/Body", 0.06f, 3);
        return new ContentBrief
        {
            Name = "koi_fish", Model = model, Shadow = (0.46f, 0.46f), Idle = idle, Tap1 = leap, Tap2 = blow,
            Sounds = new() { ["Tap1"] = "splash", ["Tap2"] = "bubbles" }, Effect = "splash", EffectAt = "KoiPond/Swim/Fish", Reach = 1.0f,
        };
    }

    private static ContentBrief Lotus()
    {
        var pad = new Part("Pad", Shapes.Ellipsoid(new Vector3(0.42f, 0.03f, 0.4f), C("#3DBE6E"))).At(0, 0.03f, 0);
        var flower = new Part("Flower").At(0, 0.07f, 0);
        // Spreads count petals evenly around the centre, offset by a starting angle in degrees; a
        // count of 0 gives an empty ring, while length must not be 0 because the colouring divides
        // by it. Each petal is raised by tilt and pushed 0.9 of its length along that slope, so
        // its inner end stays near the axis. For the outer ring that puts the petal's centre about
        // 0.085 up and 0.159 out.
        Part Ring(string name, int count, float length, float width, float tilt, Color tip, float offset)
        {
            var ring = new Part(name);
            for (var i = 0; i < count; i++)
            {
                var a = (i * 360f / count) + offset;
                // Blends from pale pink to the tip colour along the petal. The inner end gets 0.6
                // - 0.5 = 0.1 of the tip colour and the middle 0.6; the sum passes 1 beyond 0.8 of
                // the length, hence the clamp.
                var petal = Shapes.Ellipsoid(new Vector3(width, 0.02f, length), tip).Paint((p, _) => Color.Lerp(C("#FFF0F6"), tip, Math.Clamp((p.Z / length * 0.5f) + 0.6f, 0, 1)));
                var holder = new Part("P" + i).Turn(0, a, 0);
                holder.Add(new Part("Petal", petal).At(0, length * MathF.Sin(tilt * MathF.PI / 180) * 0.9f, length * MathF.Cos(tilt * MathF.PI / 180) * 0.9f).Turn(-tilt, 0, 0));
                ring.Add(holder);
            }
            return ring;
        }
        flower.Add(
            Ring("Outer", 9, 0.2f, 0.09f, 28, C("#FF8FB8"), 0),
            Ring("Inner", 7, 0.16f, 0.075f, 55, C("#FF6FA5"), 20),
            new Part("Centre", Shapes.Cylinder(0.07f, 0.06f, C("#FFD23F"), 0.02f)).At(0, 0.07f, 0),
            new Part("Glow", Shapes.Sphere(0.2f, C("#FFF3B0")), Materials.Glass).At(0, 0.12f, 0).Hidden());
        var model = new Part("Lotus").Add(pad, flower);
        // The two rings get amounts of opposite sign, so one swells while the other shrinks.
        var idle = new Clip("Idle", 3f, true)
            .Breathe("Lotus/Flower/Outer", 0.05f, 1)
            .Breathe("Lotus/Flower/Inner", -0.06f, 1)
            .Sway("Lotus/Flower", Vector3.Zero, new Vector3(0, 8, 0), 1);
        // Opens the flower by scaling whole rings: wider in X and Z and lower in Y makes the
        // petals lean outwards without a curve for each petal. The glow shows only between 0.4 and
        // 1.7, while the rings are spread.
        var bloom = new Clip("Bloom", 2f, false)
            .Curve("Lotus/Flower/Outer", "localScale", K(0, 1, 1, 1), K(0.5f, 1.3f, 0.55f, 1.3f), K(1.5f, 1.3f, 0.55f, 1.3f), K(2, 1, 1, 1))
            .Curve("Lotus/Flower/Inner", "localScale", K(0, 1, 1, 1), K(0.6f, 1.35f, 0.7f, 1.35f), K(1.5f, 1.35f, 0.7f, 1.35f), K(2, 1, 1, 1))
            .Show("Lotus/Flower/Glow", 0.4f, 1.7f);
        // The opposite of Bloom: narrow and tall gathers the petals into a bud until 1.0. The
        // rings then overshoot to 1.15 and 1.1 at 1.6 before settling at 1, which makes the flower
        // spring open.
        var close = new Clip("Close", 2.2f, false)
            .Curve("Lotus/Flower/Outer", "localScale", K(0, 1, 1, 1), K(0.5f, 0.55f, 1.5f, 0.55f), K(1.0f, 0.55f, 1.5f, 0.55f), K(1.6f, 1.15f, 0.85f, 1.15f), K(2.2f, 1, 1, 1))
            .Curve("Lotus/Flower/Inner", "localScale", K(0, 1, 1, 1), K(0.5f, 0.6f, 1.4f, 0.6f), K(1.0f, 0.6f, 1.4f, 0.6f), K(1.6f, 1.1f, 0.9f, 1.1f), K(2.2f, 1, 1, 1))
            .Spin("Lotus/Flower", 0.9f, 1.0f, 0.5f);
        return new ContentBrief
        {
            Name = "lotus", Model = model, Shadow = (0.44f, 0.42f), Idle = idle, Tap1 = bloom, Tap2 = close,
            Sounds = new() { ["Tap1"] = "chime", ["Tap2"] = "sparkle" }, Effect = "pollen", EffectAt = "Lotus/Flower", Reach = 0.9f,
        };
    }
}
