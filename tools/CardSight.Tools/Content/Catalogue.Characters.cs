/*
 * Builds toy characters as data: a tree of named parts with shapes and colours, an idle clip, two
 * tap clips, and a ContentBrief that ties them to sounds and an effect. Clips and EffectAt find a
 * part by its path, the part names from the root down joined by slashes, so renaming or moving a
 * part means changing those strings too. Position and rotation keys are absolute and often repeat
 * the numbers given to At and Turn, so a changed rest pose must be changed in the clips as well.
 * Faces look towards negative Z. The two box characters share Box and KidHead, which the girl flag
 * varies.
 */
using System.Numerics;
using CardSight.Engine;
using static CardSight.Tools.Content.Clip;
using static CardSight.Tools.Content.Kit;

namespace CardSight.Tools.Content;

internal static partial class Catalogue
{
    private static ContentBrief AidBand()
    {
        var tan = C("#F0B48A");
        var pad = C("#FFF4E8");
        var band = new Part("Band");
        // A plaster's strip has fully round ends: a capsule pressed flat.
        var strip = new Geometry().Append(Shapes.Capsule(0.17f, 0.86f, tan), Vector3.Zero, null, new Vector3(1f, 1f, 0.24f));
        band.Add(
            new Part("Strip", strip).At(0, 0.43f, 0),
            new Part("Pad", Shapes.RoundedBox(new Vector3(0.26f, 0.3f, 0.07f), 0.03f, pad)).At(0, 0.43f, -0.012f));
        // Two groups of five holes, mirrored about the strip's middle at y 0.43: 0.12 pairs with
        // 0.74, 0.18 with 0.68 and 0.24 with 0.62. Strip and Pad are already children, so the
        // names run from Hole2 to Hole11.
        foreach (var (x, y) in new[] { (-0.06f, 0.12f), (0.06f, 0.12f), (0f, 0.18f), (-0.06f, 0.24f), (0.06f, 0.24f), (-0.06f, 0.74f), (0.06f, 0.74f), (0f, 0.68f), (-0.06f, 0.62f), (0.06f, 0.62f) })
            band.Add(new Part("Hole" + band.Children.Count, Shapes.Ellipsoid(new Vector3(0.014f, 0.014f, 0.006f), C("#D98F62"))).At(x, y, -0.04f));
        band.Add(Eye("EyeL", -0.055f, 0.48f, -0.06f, 0.032f), Eye("EyeR", 0.055f, 0.48f, -0.06f, 0.032f), Smile("Mouth", 0, 0.41f, -0.058f, 0.08f), Cheeks(0.09f, 0.42f, -0.055f, 0.022f));
        band.Add(new Part("ArmL", Shapes.Capsule(0.03f, 0.18f, tan)).At(-0.2f, 0.45f, 0).Turn(0, 0, -50), new Part("ArmR", Shapes.Capsule(0.03f, 0.18f, tan)).At(0.2f, 0.45f, 0).Turn(0, 0, 50));
        var model = new Part("AidBand").Add(band);
        // The arm's sway is given 50 as its starting angle because that is the arm's rest turn
        // above; with zero there the arm would leave its pose when the clip starts.
        var idle = new Clip("Idle", 3f, true)
            .Sway("AidBand/Band", Vector3.Zero, new Vector3(0, 0, 9), 3)
            .Sway("AidBand/Band/ArmR", new Vector3(0, 0, 50), new Vector3(0, 0, 40), 6);
        // The band tips to 80 degrees, overshoots to 86 at 0.45 s and falls back to 80. The squash
        // in the scale curve peaks at the same 0.45 s, so the two read as one impact; move those
        // keys together.
        var pat = new Clip("Pat", 1.6f, false)
            .Curve("AidBand/Band", "localEulerAngles", K(0, 0, 0, 0), K(0.35f, 80, 0, 0), K(0.45f, 86, 0, 0), K(0.55f, 80, 0, 0), K(1.1f, 80, 0, 0), K(1.6f, 0, 0, 0))
            .Curve("AidBand/Band", "localScale", K(0, 1, 1, 1), K(0.45f, 1.1f, 1, 0.8f), K(0.6f, 1, 1, 1), K(1.6f, 1, 1, 1));
        // The eye closes by shrinking to 0.12 of its height between 0.6 and 1.0 s, well inside the
        // tilt that lasts from 0.4 to 1.2 s.
        var wink = new Clip("Wink", 1.6f, false)
            .Curve("AidBand/Band", "localEulerAngles", K(0, 0, 0, 0), K(0.4f, -22, 0, 6), K(1.2f, -22, 0, -6), K(1.6f, 0, 0, 0))
            .Curve("AidBand/Band/EyeR", "localScale", K(0, 1, 1, 1), K(0.5f, 1, 1, 1), K(0.6f, 1.1f, 0.12f, 1), K(1.0f, 1.1f, 0.12f, 1), K(1.1f, 1, 1, 1), K(1.6f, 1, 1, 1));
        return new ContentBrief
        {
            Name = "aid_band", Model = model, Shadow = (0.3f, 0.2f), Idle = idle, Tap1 = pat, Tap2 = wink,
            Sounds = new() { ["Tap1"] = "whack", ["Tap2"] = "pop" }, Effect = "sparkle", EffectAt = "AidBand/Band", Reach = 1.1f,
        };
    }

    /// <summary>The open cardboard box both box children stand in.</summary>
    private static Part Box(Color letter, bool girl)
    {
        var card = C("#C8955A");
        var inside = C("#8A5F33");
        var box = new Part("Box");
        // Width, height, depth and wall thickness. The side walls are centred on the planes at
        // half the width and depth, so their outer faces lie half a thickness further out: the
        // front one at -0.25 - 0.02 = -0.27.
        const float w = 0.6f, h = 0.46f, d = 0.5f, t = 0.04f;
        box.Add(
            new Part("Bottom", Shapes.RoundedBox(new Vector3(w, t, d), 0.015f, inside)).At(0, t / 2, 0),
            new Part("Front", Shapes.RoundedBox(new Vector3(w, h, t), 0.015f, card)).At(0, h / 2, -d / 2),
            new Part("Back", Shapes.RoundedBox(new Vector3(w, h, t), 0.015f, card)).At(0, h / 2, d / 2),
            new Part("Left", Shapes.RoundedBox(new Vector3(t, h, d), 0.015f, card)).At(-w / 2, h / 2, 0),
            new Part("Right", Shapes.RoundedBox(new Vector3(t, h, d), 0.015f, card)).At(w / 2, h / 2, 0),
            new Part("FlapF", Shapes.RoundedBox(new Vector3(w * 0.96f, 0.16f, 0.025f), 0.01f, C("#D9A96E"))).At(0, h + 0.06f, -d / 2 - 0.04f).Turn(-35, 0, 0),
            new Part("FlapB", Shapes.RoundedBox(new Vector3(w * 0.96f, 0.16f, 0.025f), 0.01f, C("#D9A96E"))).At(0, h + 0.06f, d / 2 + 0.04f).Turn(35, 0, 0),
            new Part("FlapL", Shapes.RoundedBox(new Vector3(0.025f, 0.16f, d * 0.96f), 0.01f, C("#D9A96E"))).At(-w / 2 - 0.04f, h + 0.06f, 0).Turn(0, 0, 35),
            new Part("FlapR", Shapes.RoundedBox(new Vector3(0.025f, 0.16f, d * 0.96f), 0.01f, C("#D9A96E"))).At(w / 2 + 0.04f, h + 0.06f, 0).Turn(0, 0, -35),
            new Part("Tape", Shapes.RoundedBox(new Vector3(0.1f, h * 0.5f, 0.01f), 0.004f, C("#E8C38E"))).At(0.2f, h * 0.72f, -d / 2 - 0.02f));
        // The letter, in fat round strokes on the front.
        var z = -d / 2 - 0.03f;
        // The strokes run along z = -0.28, only 0.01 in front of the front wall's outer face, so
        // the tubes are partly sunk into the card and do not float before it.
        var stroke = 0.035f;
        var letterPart = new Part("Letter");
        // The boy's letter is a B, made of a stem and two bowls; the girl's is a G, made of one
        // open curve.
        if (!girl)
        {
            var bowl = new List<Vector3>();
            letterPart.Add(new Part("Stem", Shapes.Tube([new(-0.07f, 0.1f, z), new(-0.07f, 0.34f, z)], _ => stroke, letter)));
            // Centre height and radius of each bowl. The upper one spans 0.22 to 0.34 and ends
            // level with the stem's top; the lower one spans 0.095 to 0.225, so the two just
            // overlap at the waist of the letter.
            foreach (var (y0, r) in new[] { (0.28f, 0.06f), (0.16f, 0.065f) })
            {
                var arc = new List<Vector3>();
                for (var i = 0; i <= 12; i++)
                {
                    // Goes from -90 to 90 degrees in steps of 15. The cosine is 0 at both ends,
                    // which puts them on the stem at x = -0.07; at i = 6 the upper bowl reaches
                    // furthest right, -0.07 + 0.06 × 1.6 = 0.026.
                    var a = (-MathF.PI / 2) + (i * MathF.PI / 12);
                    arc.Add(new Vector3(-0.07f + (MathF.Cos(a) * r * 1.6f), y0 + (MathF.Sin(a) * r), z));
                }
                letterPart.Add(new Part("Bowl" + letterPart.Children.Count, Shapes.Tube(arc, _ => stroke, letter)));
            }
            _ = bowl;
        }
        else
        {
            var arc = new List<Vector3>();
            for (var i = 0; i <= 18; i++)
            {
                // Goes from 45 to 315 degrees in steps of 15, anticlockwise past the left side (i
                // = 9 gives x = -0.11), which leaves the opening on the right.
                var a = (MathF.PI * 0.25f) + (i * MathF.PI * 1.5f / 18);
                arc.Add(new Vector3(MathF.Cos(a) * 0.11f, 0.22f + (MathF.Sin(a) * 0.12f), z));
            }
            // One more point, near the middle, turns the end of the curve inwards and forms the
            // bar of the G.
            arc.Add(new Vector3(0.0f, 0.2f, z));
            letterPart.Add(new Part("Curve", Shapes.Tube(arc, _ => stroke, letter)));
        }
        box.Add(letterPart);
        return box;
    }

    /// <summary>
    /// Returns the whole upper body, with neck, head and arms, under one Kid part. There are no
    /// legs, as the box stands in front of where they would be. Kid rests at y 0.5, a height that
    /// the position keys and Bob calls of both box characters repeat.
    /// </summary>
    private static Part KidHead(bool girl)
    {
        var skin = C("#F7CBA4");
        var hair = girl ? C("#E07A3F") : C("#5A3A22");
        var kid = new Part("Kid").At(0, 0.5f, 0);
        // Eyes, hair, ears and mouth are children of Head, so one rotation curve on Head carries
        // them along.
        var head = new Part("Head").At(0, 0.2f, 0);
        head.Add(
            new Part("Face", Shapes.Sphere(0.19f, skin)),
            new Part("Hair", Shapes.Ellipsoid(new Vector3(0.2f, 0.12f, 0.2f), hair)).At(0, 0.1f, 0.02f),
            Eye("EyeL", -0.07f, 0.02f, -0.16f, 0.035f), Eye("EyeR", 0.07f, 0.02f, -0.16f, 0.035f),
            Smile("Mouth", 0, -0.06f, -0.175f, 0.09f), Cheeks(0.11f, -0.03f, -0.15f, 0.03f),
            new Part("EarL", Shapes.Sphere(0.045f, skin)).At(-0.19f, 0, 0), new Part("EarR", Shapes.Sphere(0.045f, skin)).At(0.19f, 0, 0));
        // Only the girl has a Bow, so a path to it works under BoxGirl and not under BoxBoy.
        if (girl)
        {
            head.Add(new Part("Tail", Shapes.Ellipsoid(new Vector3(0.1f, 0.16f, 0.08f), hair)).At(0, -0.02f, 0.17f));
            var bow = new Part("Bow").At(0.1f, 0.17f, -0.04f).Turn(0, 0, -20);
            var red = C("#FF4F8B");
            bow.Add(
                new Part("LoopL", Shapes.Ellipsoid(new Vector3(0.08f, 0.05f, 0.035f), red)).At(-0.07f, 0, 0).Turn(0, 0, 15),
                new Part("LoopR", Shapes.Ellipsoid(new Vector3(0.08f, 0.05f, 0.035f), red)).At(0.07f, 0, 0).Turn(0, 0, -15),
                new Part("Knot", Shapes.Sphere(0.03f, C("#FF7FAA"))));
            head.Add(bow);
        }
        else head.Add(new Part("Tuft", Shapes.Ellipsoid(new Vector3(0.04f, 0.07f, 0.04f), hair)).At(0.02f, 0.2f, -0.02f).Turn(0, 0, -25));
        kid.Add(new Part("Neck", Shapes.Capsule(0.09f, 0.2f, girl ? C("#FF9EC1") : C("#5EC8F2"))).At(0, 0.02f, 0), head);
        var sleeve = girl ? C("#FF9EC1") : C("#5EC8F2");
        // The arm part sits at the shoulder, and sleeve and hand are stacked above it along y.
        // Turning the part therefore swings the whole arm about the shoulder and not about its own
        // middle.
        var armL = new Part("ArmL").At(-0.1f, 0.04f, -0.05f);
        armL.Add(new Part("Sleeve", Shapes.Capsule(0.04f, 0.2f, sleeve)).At(0, 0.08f, 0), new Part("Hand", Shapes.Sphere(0.045f, skin)).At(0, 0.19f, 0));
        var armR = new Part("ArmR").At(0.1f, 0.04f, -0.05f);
        armR.Add(new Part("Sleeve", Shapes.Capsule(0.04f, 0.2f, sleeve)).At(0, 0.08f, 0), new Part("Hand", Shapes.Sphere(0.045f, skin)).At(0, 0.19f, 0));
        // These rest angles, 60 and -60, are also the first and last keys of the arm curves in
        // BoxBoy and BoxGirl. If they differ, the arms jump when a clip starts or ends.
        armL.Turn(0, 0, 60);
        armR.Turn(0, 0, -60);
        kid.Add(armL, armR);
        return kid;
    }

    private static ContentBrief BoxBoy()
    {
        // Box and Kid are siblings, so squashing the box leaves the child's shape alone.
        var model = new Part("BoxBoy").Add(Box(C("#2E6BE6"), false), KidHead(false));
        var rest = new Vector3(0, 0.5f, 0);
        var idle = new Clip("Idle", 4f, true)
            .Curve("BoxBoy/Kid/Head", "localEulerAngles", K(0, 0, 0, 0), K(0.8f, 0, 35, 0), K(1.6f, 0, 35, 0), K(2.4f, 0, -35, 5), K(3.2f, 0, -35, 5), K(4, 0, 0, 0))
            .Bob("BoxBoy/Kid", rest, 0.01f, 2);
        // The child dips to 0.44 before rising to 0.92, hangs there from 0.55 to 0.75 s and is
        // back at 0.5 by 1.1 s. The box squashes twice, at 0.2 s just after the push-off and at
        // 1.2 s just after the landing, so its keys depend on the timing of the position curve.
        var jump = new Clip("Jump", 1.4f, false)
            .Curve("BoxBoy/Kid", "localPosition", K(0, 0, 0.5f, 0), K(0.15f, 0, 0.44f, 0), K(0.55f, 0, 0.92f, 0), K(0.75f, 0, 0.92f, 0), K(1.1f, 0, 0.5f, 0), K(1.4f, 0, 0.5f, 0))
            .Curve("BoxBoy/Kid/ArmL", "localEulerAngles", K(0, 0, 0, 60), K(0.5f, 0, 0, 150), K(0.9f, 0, 0, 150), K(1.4f, 0, 0, 60))
            .Curve("BoxBoy/Kid/ArmR", "localEulerAngles", K(0, 0, 0, -60), K(0.5f, 0, 0, -150), K(0.9f, 0, 0, -150), K(1.4f, 0, 0, -60))
            .Curve("BoxBoy/Box", "localScale", K(0, 1, 1, 1), K(0.2f, 1.06f, 0.9f, 1.06f), K(0.4f, 1, 1, 1), K(1.1f, 1, 1, 1), K(1.2f, 1.05f, 0.92f, 1.05f), K(1.4f, 1, 1, 1));
        // At y 0.02 the centre of the head is at 0.22, below the box's rim at 0.46. Coming up, the
        // child overshoots to 0.62, sinks to 0.47 and settles at 0.5, while the box stretches to
        // 1.06 of its height at 1.05 s as if pushed from inside.
        var duck = new Clip("Duck", 1.6f, false)
            .Curve("BoxBoy/Kid", "localPosition", K(0, 0, 0.5f, 0), K(0.25f, 0, 0.02f, 0), K(0.9f, 0, 0.02f, 0), K(1.1f, 0, 0.62f, 0), K(1.3f, 0, 0.47f, 0), K(1.6f, 0, 0.5f, 0))
            .Curve("BoxBoy/Box", "localScale", K(0, 1, 1, 1), K(0.3f, 1.04f, 0.94f, 1.04f), K(0.9f, 1, 1, 1), K(1.05f, 0.95f, 1.06f, 0.95f), K(1.6f, 1, 1, 1));
        return new ContentBrief
        {
            Name = "box_boy", Model = model, Shadow = (0.42f, 0.36f), Idle = idle, Tap1 = jump, Tap2 = duck,
            Sounds = new() { ["Tap1"] = "boing", ["Tap2"] = "pop" }, Effect = "confetti", EffectAt = "BoxBoy/Kid", Reach = 1.3f,
        };
    }

    private static ContentBrief BoxGirl()
    {
        var model = new Part("BoxGirl").Add(Box(C("#E5484D"), true), KidHead(true));
        // The bow sways about its rest turn of -20. It is a child of Head, so the slower head sway
        // is added on top.
        var idle = new Clip("Idle", 3f, true)
            .Sway("BoxGirl/Kid/Head/Bow", new Vector3(0, 0, -20), new Vector3(0, 0, 18), 3)
            .Sway("BoxGirl/Kid/Head", Vector3.Zero, new Vector3(0, 0, 6), 1);
        var twirl = new Clip("Twirl", 1.5f, false)
            .Spin("BoxGirl/Kid", 0.1f, 1.1f)
            .Curve("BoxGirl/Kid", "localPosition", K(0, 0, 0.5f, 0), K(0.5f, 0, 0.62f, 0), K(1.2f, 0, 0.5f, 0), K(1.5f, 0, 0.5f, 0));
        // The arms use the same times with opposite signs, which keeps them mirrored: out to 160,
        // back to 120, out to 165 and back again before returning to rest.
        var wave = new Clip("WaveBoth", 1.8f, false)
            .Curve("BoxGirl/Kid/ArmL", "localEulerAngles", K(0, 0, 0, 60), K(0.3f, 0, 0, 160), K(0.6f, 0, 0, 120), K(0.9f, 0, 0, 165), K(1.2f, 0, 0, 120), K(1.8f, 0, 0, 60))
            .Curve("BoxGirl/Kid/ArmR", "localEulerAngles", K(0, 0, 0, -60), K(0.3f, 0, 0, -160), K(0.6f, 0, 0, -120), K(0.9f, 0, 0, -165), K(1.2f, 0, 0, -120), K(1.8f, 0, 0, -60))
            .Bob("BoxGirl/Kid", new Vector3(0, 0.5f, 0), 0.03f, 3);
        return new ContentBrief
        {
            Name = "box_girl", Model = model, Shadow = (0.42f, 0.36f), Idle = idle, Tap1 = twirl, Tap2 = wave,
            Sounds = new() { ["Tap1"] = "sparkle", ["Tap2"] = "chime" }, Effect = "sparkle", EffectAt = "BoxGirl/Kid/Head/Bow", Reach = 1.3f,
        };
    }

    private static ContentBrief Duckling()
    {
        var yellow = C("#FFD23F");
        var orange = C("#FF8A3D");
        var duck = new Part("Duck");
        // Head, wings and tail hang under Body, while the feet hang under Duck. The idle bob moves
        // Body only, so the feet stay still on the ground.
        var body = new Part("Body").At(0, 0.24f, 0);
        body.Add(
            new Part("Belly", Shapes.Ellipsoid(new Vector3(0.26f, 0.22f, 0.32f), yellow)),
            new Part("Tail", Shapes.Ellipsoid(new Vector3(0.08f, 0.1f, 0.06f), yellow)).At(0, 0.1f, 0.3f).Turn(-40, 0, 0),
            new Part("WingL", Shapes.Ellipsoid(new Vector3(0.04f, 0.12f, 0.18f), C("#FFC21A"))).At(-0.25f, 0.02f, 0.04f),
            new Part("WingR", Shapes.Ellipsoid(new Vector3(0.04f, 0.12f, 0.18f), C("#FFC21A"))).At(0.25f, 0.02f, 0.04f));
        var head = new Part("Head").At(0, 0.2f, -0.14f);
        head.Add(
            new Part("Skull", Shapes.Sphere(0.18f, yellow)).At(0, 0.08f, 0),
            new Part("Tuft", Shapes.Ellipsoid(new Vector3(0.03f, 0.07f, 0.03f), yellow)).At(0, 0.27f, 0).Turn(0, 0, 20),
            new Part("Beak", Shapes.Ellipsoid(new Vector3(0.09f, 0.035f, 0.08f), orange)).At(0, 0.05f, -0.18f),
            Eye("EyeL", -0.075f, 0.12f, -0.13f, 0.035f), Eye("EyeR", 0.075f, 0.12f, -0.13f, 0.035f), Cheeks(0.12f, 0.05f, -0.11f, 0.03f));
        body.Add(head);
        duck.Add(
            new Part("FootL", Shapes.Ellipsoid(new Vector3(0.07f, 0.02f, 0.09f), orange)).At(-0.09f, 0.02f, -0.08f),
            new Part("FootR", Shapes.Ellipsoid(new Vector3(0.07f, 0.02f, 0.09f), orange)).At(0.09f, 0.02f, -0.08f),
            body);
        var model = new Part("Duckling").Add(duck);
        // The head curve pecks twice, at 1.8 and 2.1 s, lifting only to 10 degrees in between, and
        // then holds still until the clip ends.
        var idle = new Clip("Idle", 3f, true)
            .Bob("Duckling/Duck/Body", new Vector3(0, 0.24f, 0), 0.012f, 3)
            .Curve("Duckling/Duck/Body/Head", "localEulerAngles", K(0, 0, 0, 0), K(1.6f, 0, 0, 0), K(1.8f, 35, 0, 0), K(1.95f, 10, 0, 0), K(2.1f, 35, 0, 0), K(2.4f, 0, 0, 0), K(3, 0, 0, 0));
        // The wings beat three times, at 0.15, 0.45 and 0.75 s, with opposite signs so that they
        // mirror each other. The hop acts on Duck, a different part, and so lifts feet and body
        // together.
        var flap = new Clip("Quack", 1.4f, false)
            .Curve("Duckling/Duck/Body/WingL", "localEulerAngles", K(0, 0, 0, 0), K(0.15f, 0, 0, -60), K(0.3f, 0, 0, 0), K(0.45f, 0, 0, -60), K(0.6f, 0, 0, 0), K(0.75f, 0, 0, -60), K(0.9f, 0, 0, 0), K(1.4f, 0, 0, 0))
            .Curve("Duckling/Duck/Body/WingR", "localEulerAngles", K(0, 0, 0, 0), K(0.15f, 0, 0, 60), K(0.3f, 0, 0, 0), K(0.45f, 0, 0, 60), K(0.6f, 0, 0, 0), K(0.75f, 0, 0, 60), K(0.9f, 0, 0, 0), K(1.4f, 0, 0, 0))
            .Curve("Duckling/Duck/Body/Head", "localEulerAngles", K(0, 0, 0, 0), K(0.2f, -25, 0, 0), K(1.0f, -25, 0, 0), K(1.4f, 0, 0, 0))
            .Hop("Duckling/Duck", Vector3.Zero, 0.08f, 0.1f, 0.5f);
        var waddleKeys = new List<float[]>();
        var turnKeys = new List<float[]>();
        // Samples a circle as 17 keys, 0.15 s apart. Subtracting 1 from the cosine shifts the
        // circle so that it starts and ends at the rest position: i = 0 gives x 0, i = 8 gives x
        // -0.3, and i = 16 is back at 0.
        for (var i = 0; i <= 16; i++)
        {
            var t = i / 16f;
            var a = t * MathF.Tau;
            waddleKeys.Add(K(t * 2.4f, (MathF.Cos(a) - 1) * 0.15f, 0, MathF.Sin(a) * 0.15f));
            // The heading makes one full turn over the lap (i = 4 gives -90), and the sideways
            // lean flips between 10 and -10 at each key, which makes the waddle.
            turnKeys.Add(K(t * 2.4f, 0, -t * 360, (i % 2 == 0 ? 1 : -1) * 10));
        }
        var waddle = new Clip("Waddle", 2.4f, false).Curve("Duckling/Duck", "localPosition", [.. waddleKeys]).Curve("Duckling/Duck", "localEulerAngles", [.. turnKeys]);
        return new ContentBrief
        {
            Name = "duckling", Model = model, Shadow = (0.3f, 0.36f), Idle = idle, Tap1 = flap, Tap2 = waddle,
            Sounds = new() { ["Tap1"] = "quack" }, Effect = "pollen", EffectAt = "Duckling/Duck/Body/Head", Reach = 1.0f,
        };
    }

    private static ContentBrief WatermelonDog()
    {
        var red = C("#FF4D5E");
        var rind = C("#2FA84F");
        var pale = C("#DFF5C8");
        // A slice: a thick disc on its edge, cut flat below; rind round the arc, flesh in front.
        var slice = Shapes.Cylinder(0.32f, 0.2f, red, 0.03f, 40).Append(new Geometry(), Matrix4x4.Identity);
        // Turning the cylinder by 90 degrees about X points its flat faces along Z. Paint relies
        // on this, as it measures the radius in X and Y and recognises a face by its normal's Z.
        var g = new Geometry().Append(slice, Vector3.Zero, new Vector3(90, 0, 0));
        g.Paint((p, n) =>
        {
            // On a flat face, radius 0.2 gives red, 0.27 pale and 0.3 rind; the curved edge is
            // rind throughout. Painting comes before the cut, so the radii are those of the full
            // disc.
            var r = new Vector2(p.X, p.Y).Length();
            var face = MathF.Abs(n.Z) > 0.7f;
            if (!face || r > 0.29f) return rind;
            return r > 0.255f ? pale : red;
        });
        g.FlattenBelow(0);
        var dog = new Part("Dog").At(0, 0.12f, 0);
        var body = new Part("Body");
        body.Add(new Part("Slice", g));
        // The fixed seed gives the seeds the same uneven tilts on each run.
        var rnd = new Random(5);
        for (var i = 0; i < 7; i++)
        {
            // Angles run from 0.35 to 2.45 radians, so the sine stays positive and the seeds lie
            // above the cut. The radius alternates between 0.13 and 0.2, inside the red flesh that
            // ends at 0.255.
            var a = 0.35f + (i * 0.35f);
            var r = 0.13f + (0.07f * (i % 2));
            // The factor 57.3 turns radians into degrees, and subtracting 90 lines up the seed's
            // long Y axis with the radius: the first seed gets about 20 - 90 = -70, plus a jitter
            // of -10 to 9.
            body.Add(new Part("Seed" + i, Shapes.Ellipsoid(new Vector3(0.014f, 0.024f, 0.01f), Ink)).At(MathF.Cos(a) * r, MathF.Sin(a) * r, -0.105f).Turn(0, 0, (a * 57.3f) - 90 + rnd.Next(-10, 10)));
        }
        var head = new Part("Head").At(-0.3f, 0.22f, -0.04f);
        head.Add(
            new Part("Skull", Shapes.Ellipsoid(new Vector3(0.14f, 0.13f, 0.13f), red)),
            new Part("Snout", Shapes.Ellipsoid(new Vector3(0.07f, 0.055f, 0.07f), pale)).At(-0.03f, -0.04f, -0.1f),
            new Part("Nose", Shapes.Sphere(0.025f, Ink)).At(-0.04f, -0.02f, -0.165f),
            new Part("EarL", Shapes.Ellipsoid(new Vector3(0.04f, 0.09f, 0.03f), rind)).At(-0.1f, 0.06f, 0.02f).Turn(0, 0, 35),
            new Part("EarR", Shapes.Ellipsoid(new Vector3(0.04f, 0.09f, 0.03f), rind)).At(0.09f, 0.07f, 0.02f).Turn(0, 0, -35),
            Eye("EyeL", -0.07f, 0.04f, -0.1f, 0.028f), Eye("EyeR", 0.04f, 0.04f, -0.11f, 0.028f));
        var tail = new Part("Tail").At(0.3f, 0.14f, 0.0f);
        // The tube narrows along its length, from 0.025 at the body to 0.015 at the tip.
        tail.Add(new Part("Stroke", Shapes.Tube([new(0, 0, 0), new(0.06f, 0.05f, 0), new(0.1f, 0.12f, 0), new(0.1f, 0.17f, 0)], t => 0.025f - (t * 0.01f), rind)));
        var legs = new Part("Legs");
        foreach (var (x, z) in new[] { (-0.2f, -0.06f), (-0.2f, 0.06f), (0.2f, -0.06f), (0.2f, 0.06f) })
            legs.Add(new Part("Leg" + legs.Children.Count, Shapes.Capsule(0.035f, 0.16f, rind)).At(x, -0.05f, z));
        dog.Add(legs, body, head, tail);
        var model = new Part("WatermelonDog").Add(dog);
        var idle = new Clip("Idle", 2f, true)
            .Sway("WatermelonDog/Dog/Tail", Vector3.Zero, new Vector3(0, 40, 0), 4)
            .Bob("WatermelonDog/Dog", new Vector3(0, 0.12f, 0), 0.008f, 2)
            .Sway("WatermelonDog/Dog/Head", Vector3.Zero, new Vector3(0, 0, 5), 1);
        // Two barks, at 0.1 and 0.35 s, with the body squashing at the same times. Head is a
        // sibling of Body, so the squash does not distort it.
        var bark = new Clip("Bark", 1.2f, false)
            .Curve("WatermelonDog/Dog/Head", "localEulerAngles", K(0, 0, 0, 0), K(0.1f, -15, 0, 10), K(0.25f, 0, 0, 0), K(0.35f, -15, 0, 10), K(0.5f, 0, 0, 0), K(1.2f, 0, 0, 0))
            .Curve("WatermelonDog/Dog/Body", "localScale", K(0, 1, 1, 1), K(0.1f, 1.05f, 0.95f, 1), K(0.25f, 1, 1, 1), K(0.35f, 1.05f, 0.95f, 1), K(0.5f, 1, 1, 1), K(1.2f, 1, 1, 1));
        // The dog is lifted to 0.3 before the turn begins and lowered only after it ends at 1.1 s.
        // The turn stops at 360, which looks the same as 0, so the dog does not spin back.
        var roll = new Clip("Roll", 1.6f, false)
            .Curve("WatermelonDog/Dog", "localPosition", K(0, 0, 0.12f, 0), K(0.3f, 0, 0.3f, 0), K(1.1f, 0, 0.3f, 0), K(1.4f, 0, 0.12f, 0), K(1.6f, 0, 0.12f, 0))
            .Curve("WatermelonDog/Dog", "localEulerAngles", K(0, 0, 0, 0), K(0.3f, 0, 0, 0), K(1.1f, 0, 0, 360), K(1.6f, 0, 0, 360));
        return new ContentBrief
        {
            Name = "watermelon_dog", Model = model, Shadow = (0.44f, 0.24f), Idle = idle, Tap1 = bark, Tap2 = roll,
            Sounds = new() { ["Tap1"] = "bark", ["Tap2"] = "boing" }, Effect = "seeds", EffectAt = "WatermelonDog/Dog/Body", Reach = 1.1f,
        };
    }
}
