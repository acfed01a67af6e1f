/*
 * Builds four animated toys in code: a gumball machine, a piñata donkey, an instant camera and a
 * portal. Each method stands alone: it assembles a tree of named parts, writes an idle clip and
 * two tap clips against that tree, and returns them in a ContentBrief with sounds, effect and
 * extents. Clips and EffectAt find parts by slash-separated names starting at the model root, so
 * renaming or reparenting a part means changing those strings too. Position and rotation keys are
 * local values that replace the rest pose, so they repeat the numbers given to At and Turn. Models
 * face negative Z.
 */
using System.Numerics;
using CardSight.Engine;
using static CardSight.Tools.Content.Clip;
using static CardSight.Tools.Content.Kit;

namespace CardSight.Tools.Content;

internal static partial class Catalogue
{
    /// <summary>
    /// Nests everything under Machine so the shake clip can tilt the whole toy, while Crank, Gums
    /// and Rolling stay separate children that other curves move on their own.
    /// </summary>
    private static ContentBrief MachineWithGums()
    {
        var red = C("#E5484D");
        var machine = new Part("Machine");
        machine.Add(
            new Part("Base", Shapes.Frustum(0.24f, 0.17f, 0.36f, red)).At(0, 0.18f, 0),
            new Part("Collar", Shapes.Cylinder(0.19f, 0.05f, C("#C7373C"), 0.02f)).At(0, 0.38f, 0),
            new Part("Chute", Shapes.RoundedBox(new Vector3(0.12f, 0.1f, 0.08f), 0.03f, C("#D9DCE5"))).At(0, 0.12f, -0.2f),
            new Part("ChuteHole", Shapes.Ellipsoid(new Vector3(0.04f, 0.035f, 0.01f), Ink)).At(0, 0.11f, -0.24f),
            new Part("Cap", Shapes.Lathe([new(0.1f, 0), new(0.1f, 0.03f), new(0.06f, 0.06f), new(0, 0.07f)], red)).At(0, 0.9f, 0),
            new Part("Knob", Shapes.Sphere(0.03f, red)).At(0, 0.98f, 0),
            new Part("Label", Shapes.RoundedBox(new Vector3(0.14f, 0.08f, 0.02f), 0.02f, C("#FFC93C"))).At(0, 0.26f, -0.205f).Turn(-11, 0, 0));
        // The -11 degree tilt lays the crank and label against the tapering base: the radius falls
        // 0.07 over a height of 0.36, and atan(0.07 / 0.36) is about 11 degrees. Disc and handle
        // hang from one pivot so they turn together.
        var crank = new Part("Crank").At(0, 0.24f, -0.215f).Turn(-11, 0, 0);
        crank.Add(new Part("Disc", Shapes.Cylinder(0.05f, 0.02f, C("#D9DCE5"), 0.008f)).Turn(90, 0, 0), new Part("Handle", Shapes.RoundedBox(new Vector3(0.13f, 0.03f, 0.03f), 0.012f, C("#F5F3EE"))).At(0, 0, -0.02f));
        machine.Add(crank);
        var gums = new Part("Gums").At(0, 0.63f, 0);
        string[] colours = ["#FF5A5F", "#FFC93C", "#5EC8F2", "#7BD389", "#FF8A3D", "#A06BFF", "#FF5AA5"];
        // The fixed seed gives the same gum layout on each build.
        var r = new Random(4);
        var placed = new List<Vector3>();
        // Rejection sampling: it stops at 16 gums or after 400 tries, so crowded settings end with
        // fewer gums instead of looping forever.
        for (var i = 0; placed.Count < 16 && i < 400; i++)
        {
            // X and Z span -0.18 to 0.18, but subtracting 0.72 shifts Y to about -0.26 to 0.10, so
            // the gums gather in the lower part of the globe.
            var p = new Vector3((r.NextSingle() - 0.5f) * 0.36f, (r.NextSingle() - 0.72f) * 0.36f, (r.NextSingle() - 0.5f) * 0.36f);
            // Keeping centres within 0.18 of the group origin leaves room for the 0.045 gum radius
            // inside the 0.26 globe, even when the shake clip lifts the group by 0.04. The 0.075
            // spacing is less than a gum's 0.09 diameter, so neighbours may overlap slightly.
            if (p.Length() > 0.18f || placed.Any(q => Vector3.Distance(p, q) < 0.075f)) continue;
            placed.Add(p);
            // The count is read after the add, so names start at Gum1 and colours at index 1; Gum7
            // wraps round to index 0.
            gums.Add(new Part("Gum" + placed.Count, Shapes.Sphere(0.045f, C(colours[placed.Count % colours.Length]))).At(p.X, p.Y, p.Z));
        }
        machine.Add(gums, new Part("Globe", Shapes.Sphere(0.26f, C("#E6F6FF") with { A = 0.4f }), Materials.Glass).At(0, 0.64f, 0));
        // A spare gum waits hidden in the chute. Only the crank clip's active curve reveals it, so
        // the pile in the globe never loses one.
        var rolling = new Part("Rolling", Shapes.Sphere(0.045f, C("#FF5AA5"))).At(0, 0.11f, -0.2f).Hidden();
        machine.Add(rolling);
        var model = new Part("GumballMachine").Add(machine);
        var jiggle = new List<float[]>();
        // Thirteen keys, 0.25 apart, fill the 3 second loop. Odd keys rise by 0.006 and both ends
        // are even, so the loop closes at the rest height of 0.63.
        for (var i = 0; i <= 12; i++) jiggle.Add(K(i * 0.25f, 0, 0.63f + (i % 2 == 0 ? 0 : 0.006f), 0));
        var idle = new Clip("Idle", 3f, true).Curve("GumballMachine/Machine/Gums", "localPosition", [.. jiggle]).Sway("GumballMachine/Machine/Gums", Vector3.Zero, new Vector3(0, 10, 0), 1);
        // The handle finishes its full turn at 0.8, the moment the hidden gum appears and starts
        // to drop. The gum comes down to 0.045, its own radius, so it rests on the ground, and is
        // hidden again at 1.9 before the clip ends. Each crank key keeps the -11 tilt, which would
        // otherwise be lost.
        var turn = new Clip("Crank", 2f, false)
            .Curve("GumballMachine/Machine/Crank", "localEulerAngles", K(0, -11, 0, 0), K(0.8f, -11, 0, 360), K(2, -11, 0, 360))
            .Curve("GumballMachine/Machine/Rolling", "active", "step", K(0, 0), K(0.8f, 1), K(1.9f, 0), K(2, 0))
            .Curve("GumballMachine/Machine/Rolling", "localPosition", K(0, 0, 0.11f, -0.2f), K(0.8f, 0, 0.11f, -0.22f), K(1.1f, 0, 0.05f, -0.34f), K(1.5f, 0, 0.045f, -0.5f), K(2, 0, 0.045f, -0.52f))
            .Curve("GumballMachine/Machine/Gums", "localEulerAngles", K(0, 0, 0, 0), K(0.8f, 0, 60, 0), K(2, 0, 60, 0));
        var shake = new List<float[]>();
        // Alternates sides while fading: key 1 is about -7.4 degrees, key 2 about 6.9, key 11
        // about -1.7. The fade divides by 14, so key 12 would still be about 1.1; the explicit
        // zero makes the machine end upright.
        for (var i = 0; i <= 12; i++) shake.Add(K(i * 0.1f, 0, 0, i == 12 || i == 0 ? 0 : (i % 2 == 0 ? 8 : -8) * (1 - (i / 14f))));
        var bounce = new List<float[]>();
        // Lifts the gums on odd keys, in time with the shake keys. Key 12 is even, so they are
        // back at 0.63 by 1.2 and hold there to the end.
        for (var i = 0; i <= 12; i++) bounce.Add(K(i * 0.1f, 0, 0.63f + (i % 2 == 1 ? 0.04f : 0), 0));
        var shakeClip = new Clip("Shake", 1.4f, false)
            .Curve("GumballMachine/Machine", "localEulerAngles", [.. shake, K(1.4f, 0, 0, 0)])
            .Curve("GumballMachine/Machine/Gums", "localPosition", [.. bounce, K(1.4f, 0, 0.63f, 0)]);
        return new ContentBrief
        {
            Name = "machine_with_gums", Model = model, Shadow = (0.32f, 0.3f), Idle = idle, Tap1 = turn, Tap2 = shakeClip,
            Sounds = new() { ["Tap1"] = "crank", ["Tap2"] = "boing" }, Effect = "confetti", EffectAt = "GumballMachine/Machine/Gums", Reach = 1.2f,
        };
    }

    private static ContentBrief Pinata()
    {
        string[] stripes = ["#FF5AA5", "#FFC93C", "#5EC8F2", "#7BD389", "#FF8A3D"];
        // Colours by Y plus Z, which gives slanted bands. Adding 2 keeps the sum positive for
        // shapes this small, since a negative remainder would be an invalid index. With scale
        // 0.07, a sum of 0 gives floor(28.57) = 28, and 28 % 5 picks stripe 3. Coordinates are the
        // shape's own, before its part is turned or moved.
        Geometry Striped(Geometry g, float scale) => g.Paint((p, _) => C(stripes[(int)MathF.Floor((p.Z + p.Y + 2) / scale) % stripes.Length]));
        // The -30 degree heading is the rest pose, so each clip that rotates the donkey passes -30
        // again; leaving it out would snap the donkey to face straight ahead.
        var donkey = new Part("Donkey").At(0, 0, 0).Turn(0, -30, 0);
        var body = new Part("Body").At(0, 0.36f, 0);
        body.Add(new Part("Barrel", Striped(Shapes.Capsule(0.15f, 0.55f, White), 0.07f)).Turn(90, 0, 0));
        var legs = new Part("Legs");
        // The child count is read before each add, giving Leg0 to Leg3. Half of the 0.28 height is
        // 0.14, so the feet touch the ground.
        foreach (var (x, z) in new[] { (-0.09f, -0.15f), (0.09f, -0.15f), (-0.09f, 0.15f), (0.09f, 0.15f) })
            legs.Add(new Part("Leg" + legs.Children.Count, Striped(Shapes.Cylinder(0.045f, 0.28f, White, 0.015f), 0.06f)).At(x, 0.14f, z));
        var head = new Part("Head").At(0, 0.58f, -0.28f);
        head.Add(
            new Part("Neck", Striped(Shapes.Cylinder(0.075f, 0.24f, White, 0.02f), 0.06f)).At(0, -0.08f, 0.04f).Turn(-20, 0, 0),
            new Part("Face", Striped(Shapes.RoundedBox(new Vector3(0.16f, 0.16f, 0.22f), 0.06f, White), 0.07f)).At(0, 0.06f, -0.05f),
            new Part("Muzzle", Shapes.RoundedBox(new Vector3(0.14f, 0.1f, 0.08f), 0.04f, C("#FFE0EC"))).At(0, 0.02f, -0.17f),
            new Part("EarL", Shapes.Ellipsoid(new Vector3(0.035f, 0.11f, 0.025f), C("#FF5AA5"))).At(-0.06f, 0.2f, 0).Turn(0, 0, 15),
            new Part("EarR", Shapes.Ellipsoid(new Vector3(0.035f, 0.11f, 0.025f), C("#FFC93C"))).At(0.06f, 0.2f, 0).Turn(0, 0, -15),
            new Part("Fringe", Shapes.Ellipsoid(new Vector3(0.04f, 0.05f, 0.1f), C("#A06BFF"))).At(0, 0.15f, -0.02f),
            Eye("EyeL", -0.06f, 0.09f, -0.15f, 0.025f), Eye("EyeR", 0.06f, 0.09f, -0.15f, 0.025f));
        // The tassel's tube starts at this part's origin, so the idle sway swings it from its
        // root.
        var tail = new Part("Tail").At(0, 0.42f, 0.3f);
        tail.Add(new Part("Tassel", Shapes.Tube([new(0, 0, 0), new(0, -0.05f, 0.05f), new(0, -0.14f, 0.07f)], t => 0.02f + (t * 0.02f), C("#FF5AA5"), 8)));
        donkey.Add(legs, body, head, tail);
        var model = new Part("Pinata").Add(donkey);
        var idle = new Clip("Idle", 3f, true).Sway("Pinata/Donkey", new Vector3(0, -30, 0), new Vector3(0, 0, 5), 1).Sway("Pinata/Donkey/Tail", Vector3.Zero, new Vector3(0, 25, 0), 3);
        var wobble = new List<float[]>();
        // Eleven keys run from 0.1 to 1.3. The roll starts at 25 degrees, then goes to -22.5 and
        // 20, losing 2.5 each time until it reaches zero.
        for (var i = 0; i <= 10; i++) wobble.Add(K(0.1f + (i * 0.12f), 0, -30, i == 10 ? 0 : (i % 2 == 0 ? 1 : -1) * 25 * (1 - (i / 10f))));
        // The squash peaks at 0.1, together with the first and largest wobble key, so both read as
        // one blow.
        var whack = new Clip("Whack", 1.6f, false).Curve("Pinata/Donkey", "localEulerAngles", [K(0, 0, -30, 0), .. wobble, K(1.6f, 0, -30, 0)])
            .Curve("Pinata/Donkey", "localScale", K(0, 1, 1, 1), K(0.1f, 1.1f, 0.9f, 1.1f), K(0.25f, 1, 1, 1), K(1.6f, 1, 1, 1));
        // The donkey swells, collapses to a hundredth of its size by 0.25 and stays tiny until
        // 1.3. The spin starts at that same moment, so it turns as it grows back; move both times
        // together.
        var burst = new Clip("Burst", 2.2f, false)
            .Curve("Pinata/Donkey", "localScale", K(0, 1, 1, 1), K(0.15f, 1.25f, 1.25f, 1.25f), K(0.25f, 0.01f, 0.01f, 0.01f), K(1.3f, 0.01f, 0.01f, 0.01f), K(1.8f, 1.1f, 1.1f, 1.1f), K(2.2f, 1, 1, 1))
            .Spin("Pinata/Donkey", 1.3f, 0.6f, 1, new Vector3(0, -30, 0));
        return new ContentBrief
        {
            Name = "pinata", Model = model, Shadow = (0.32f, 0.34f), Idle = idle, Tap1 = whack, Tap2 = burst,
            Sounds = new() { ["Tap1"] = "whack", ["Tap2"] = "pop" }, Effect = "confetti", EffectAt = "Pinata/Donkey/Body", Reach = 1.1f,
        };
    }

    /// <summary>
    /// Body, photo and flash are siblings under Camera, so the snap clip can squash the body
    /// without distorting the emerging photo.
    /// </summary>
    private static ContentBrief Polaroid()
    {
        var cream = C("#F6F1E7");
        var cam = new Part("Camera").At(0, 0, 0);
        var body = new Part("Body").At(0, 0.25f, 0);
        body.Add(
            new Part("Shell", Shapes.RoundedBox(new Vector3(0.62f, 0.42f, 0.36f), 0.08f, cream)),
            new Part("Top", Shapes.RoundedBox(new Vector3(0.6f, 0.08f, 0.3f), 0.04f, C("#2B2F45"))).At(0, 0.23f, 0.02f),
            new Part("FlashWindow", Shapes.RoundedBox(new Vector3(0.16f, 0.07f, 0.03f), 0.02f, C("#FFFDE8")), Materials.Glow).At(-0.18f, 0.14f, -0.18f),
            new Part("Viewfinder", Shapes.RoundedBox(new Vector3(0.08f, 0.07f, 0.03f), 0.02f, Ink)).At(0.2f, 0.14f, -0.18f),
            new Part("Button", Shapes.Cylinder(0.035f, 0.03f, C("#E5484D"), 0.01f)).At(0.2f, 0.28f, -0.02f),
            new Part("Slot", Shapes.RoundedBox(new Vector3(0.4f, 0.02f, 0.02f), 0.008f, Ink)).At(0, -0.15f, -0.18f));
        string[] rainbow = ["#E5484D", "#FF8A3D", "#FFC93C", "#7BD389", "#2E6BE6"];
        // The step equals the stripe width of 0.03, so the five bars touch and centre on x = 0.
        // The lens covers their upper part, leaving them visible below it.
        for (var i = 0; i < rainbow.Length; i++)
            body.Add(new Part("Stripe" + i, Shapes.RoundedBox(new Vector3(0.03f, 0.26f, 0.02f), 0.01f, C(rainbow[i]))).At(-0.06f + (i * 0.03f), -0.02f, -0.18f));
        // Pieces are layered toward negative Z so the pupil sits in front of the glass. The idle
        // clip slides only the pupil and holds its Z at -0.06 to keep that layering.
        var lens = new Part("Lens").At(0, 0.02f, -0.19f);
        lens.Add(
            new Part("Barrel", Shapes.Cylinder(0.13f, 0.08f, C("#2B2F45"), 0.03f)).Turn(90, 0, 0),
            new Part("Ring", Shapes.Torus(0.1f, 0.015f, C("#D9DCE5"))).At(0, 0, -0.045f).Turn(90, 0, 0),
            new Part("Glass", Shapes.Ellipsoid(new Vector3(0.085f, 0.085f, 0.03f), C("#5EC8F2")), Materials.Glow).At(0, 0, -0.04f),
            new Part("Pupil", Shapes.Ellipsoid(new Vector3(0.04f, 0.04f, 0.02f), Ink)).At(0, 0, -0.06f),
            new Part("Glint", Shapes.Sphere(0.015f, White), Materials.Glow).At(0.03f, 0.03f, -0.075f));
        body.Add(lens);
        var flash = new Part("Flash", Shapes.Sphere(0.2f, C("#FFFFF0")), Materials.Glow).At(-0.18f, 0.4f, -0.22f).Hidden();
        // Its height matches the slot: the body's 0.25 minus 0.15 is 0.1. At rest the frame
        // reaches z = -0.27, beyond the shell's front at -0.18, so it has to stay hidden until it
        // is ejected.
        var photo = new Part("Photo").At(0, 0.1f, -0.1f);
        photo.Add(
            new Part("Frame", Shapes.RoundedBox(new Vector3(0.3f, 0.012f, 0.34f), 0.005f, White)),
            new Part("Picture", Shapes.RoundedBox(new Vector3(0.24f, 0.016f, 0.24f), 0.004f, C("#FF8A9A"))).At(0, 0, -0.03f),
            new Part("Sun", Shapes.Ellipsoid(new Vector3(0.04f, 0.012f, 0.04f), C("#FFC93C"))).At(0.05f, 0.006f, -0.07f));
        cam.Add(photo.Hidden(), body, flash);
        var model = new Part("InstantCamera").Add(cam);
        var idle = new Clip("Idle", 4f, true)
            .Curve("InstantCamera/Camera/Body/Lens/Pupil", "localPosition", K(0, 0, 0, -0.06f), K(1, 0.03f, 0.01f, -0.06f), K(2, 0, -0.02f, -0.06f), K(3, -0.03f, 0.01f, -0.06f), K(4, 0, 0, -0.06f))
            .Sway("InstantCamera/Camera", Vector3.Zero, new Vector3(0, 12, 0), 1);
        // The photo switches on at 0.3, just as the flash goes off, and slides out until its back
        // edge is at -0.25, clear of the shell. It is hidden at 2.1 while still outside; the first
        // key puts it back inside on the next run.
        var snap = new Clip("Snap", 2.2f, false)
            .Show("InstantCamera/Camera/Flash", 0.1f, 0.3f)
            .Curve("InstantCamera/Camera/Photo", "active", "step", K(0, 0), K(0.3f, 1), K(2.1f, 0), K(2.2f, 0))
            .Curve("InstantCamera/Camera/Photo", "localPosition", K(0, 0, 0.1f, -0.1f), K(0.3f, 0, 0.1f, -0.1f), K(1.0f, 0, 0.02f, -0.42f), K(2.2f, 0, 0.02f, -0.42f))
            .Curve("InstantCamera/Camera/Body", "localScale", K(0, 1, 1, 1), K(0.1f, 1.05f, 0.95f, 1.05f), K(0.25f, 1, 1, 1), K(2.2f, 1, 1, 1));
        var spin = new Clip("Spin", 1.4f, false).Spin("InstantCamera/Camera", 0.1f, 1.0f).Hop("InstantCamera/Camera", Vector3.Zero, 0.12f, 0.05f, 1.1f);
        return new ContentBrief
        {
            Name = "polaroid", Model = model, Shadow = (0.38f, 0.26f), Idle = idle, Tap1 = snap, Tap2 = spin,
            Sounds = new() { ["Tap1"] = "shutter", ["Tap2"] = "crank" }, Effect = "flash", EffectAt = "InstantCamera/Camera/Body", Reach = 1.0f,
        };
    }

    private static ContentBrief Portal()
    {
        var violet = C("#A06BFF");
        var portal = new Part("Portal").At(0, 0.42f, 0);
        portal.Add(
            new Part("Ring", Shapes.Torus(0.3f, 0.05f, violet), Materials.Glow).Turn(90, 0, 0),
            new Part("Halo", Shapes.Torus(0.36f, 0.015f, C("#7CF5FF")), Materials.Glow).Turn(90, 0, 0));
        var swirl = new Part("Swirl");
        // Each arm starts a third of a turn after the last and winds 1.1 turns inward, its radius
        // shrinking from 0.27 to about 0.04. Arm 1, for example, starts at 120 degrees, near
        // (-0.135, 0.234). The small Z step sets the arms at different depths.
        for (var i = 0; i < 3; i++)
        {
            var pts = new List<Vector3>();
            for (var k = 0; k <= 20; k++)
            {
                var t = k / 20f;
                var a = (t * MathF.PI * 2.2f) + (i * MathF.Tau / 3);
                pts.Add(new Vector3(MathF.Cos(a) * 0.27f * (1 - (t * 0.85f)), MathF.Sin(a) * 0.27f * (1 - (t * 0.85f)), 0.005f * i));
            }
            swirl.Add(new Part("Arm" + i, Shapes.Tube(pts, t => 0.03f * (1 - (t * 0.6f)), i % 2 == 0 ? C("#D6B8FF") : C("#7CF5FF"), 8), Materials.Glow));
        }
        portal.Add(new Part("Disc", Shapes.Ellipsoid(new Vector3(0.28f, 0.28f, 0.02f), C("#3B1F7A")), Materials.Glass).At(0, 0, 0.01f), swirl);
        // Rests hidden behind the disc, on the positive Z side, so that the peek clip can bring it
        // forward through the portal.
        var critter = new Part("Critter").At(0, -0.05f, 0.12f);
        critter.Add(
            new Part("Blob", Shapes.Sphere(0.11f, C("#7BD389"))),
            Eye("EyeL", -0.04f, 0.03f, -0.09f, 0.03f), Eye("EyeR", 0.04f, 0.03f, -0.09f, 0.03f),
            new Part("AntL", Shapes.Sphere(0.025f, C("#FFC93C"))).At(-0.05f, 0.13f, 0),
            new Part("AntR", Shapes.Sphere(0.025f, C("#FFC93C"))).At(0.05f, 0.13f, 0));
        portal.Add(critter.Hidden());
        // The stones sit beside Portal in the tree rather than under it, so they stay still while
        // the portal's parts animate. Odd ones are set back by 0.04 and take the lighter colour.
        var stones = new Part("Stones");
        for (var i = 0; i < 5; i++)
            stones.Add(new Part("Stone" + i, Shapes.Ellipsoid(new Vector3(0.08f, 0.05f, 0.07f), C(i % 2 == 0 ? "#8E8AA8" : "#B8B3CC"))).At(-0.2f + (i * 0.1f), 0.04f, (i % 2) * 0.04f));
        var model = new Part("PortalRing").Add(stones, portal);
        // Linear keys over one whole turn keep the swirl's speed steady across the loop point,
        // where 0 and -360 look the same.
        var idle = new Clip("Idle", 3f, true)
            .Curve("PortalRing/Portal/Swirl", "localEulerAngles", "linear", K(0, 0, 0, 0), K(3, 0, 0, -360))
            .Breathe("PortalRing/Portal/Halo", 0.06f, 2, new Vector3(1, 1, 1));
        // The critter crosses the disc by 0.5, rises in front of it, and is back behind by 2.0,
        // just before it is hidden at 2.1.
        var peek = new Clip("Peek", 2.2f, false)
            .Curve("PortalRing/Portal/Critter", "active", "step", K(0, 0), K(0.1f, 1), K(2.1f, 0), K(2.2f, 0))
            .Curve("PortalRing/Portal/Critter", "localPosition", K(0, 0, -0.05f, 0.12f), K(0.5f, 0, -0.05f, -0.06f), K(0.8f, 0, 0.0f, -0.1f), K(1.5f, 0, 0.0f, -0.1f), K(2.0f, 0, -0.05f, 0.12f), K(2.2f, 0, -0.05f, 0.12f))
            .Curve("PortalRing/Portal/Swirl", "localEulerAngles", "linear", K(0, 0, 0, 0), K(2.2f, 0, 0, -360));
        // The swirl makes two whole turns in 1.8 seconds, about 400 degrees a second against 120
        // when idle, and still ends in its starting orientation.
        var flare = new Clip("Flare", 1.8f, false)
            .Curve("PortalRing/Portal/Ring", "localScale", K(0, 1, 1, 1), K(0.3f, 1.25f, 1.25f, 1.25f), K(1.2f, 1.2f, 1.2f, 1.2f), K(1.8f, 1, 1, 1))
            .Curve("PortalRing/Portal/Halo", "localScale", K(0, 1, 1, 1), K(0.4f, 1.5f, 1.5f, 1.5f), K(1.2f, 1.4f, 1.4f, 1.4f), K(1.8f, 1, 1, 1))
            .Curve("PortalRing/Portal/Swirl", "localEulerAngles", "linear", K(0, 0, 0, 0), K(1.8f, 0, 0, -720));
        // Unlike the other three briefs, this one also sets a parameter, components for the root
        // and a dissolve edge colour. The hum is both the second tap's sound and the clip of an
        // AudioSource that plays on awake.
        return new ContentBrief
        {
            Name = "portal", Model = model, Shadow = (0.34f, 0.16f), Idle = idle, Tap1 = peek, Tap2 = flare,
            Sounds = new() { ["Tap2"] = "hum", ["Tap1"] = "pop" }, Effect = "glow", EffectAt = "PortalRing/Portal", Reach = 1.2f,
            Parameters = [("IsPoralActive", "bool", true)],
            // The portal hums as it opens and stays open while the hum lasts.
            RootComponents =
            [
                new System.Text.Json.Nodes.JsonObject { ["type"] = "AudioSource", ["Clip"] = "@Audio/SFX/Content/hum", ["PlayOnAwake"] = true, ["Volume"] = 0.6 },
                new System.Text.Json.Nodes.JsonObject { ["type"] = "PortalController", ["VFX_Portal"] = "#" },
            ],
            DissolveEdge = new Color(0.8f, 0.6f, 1f, 1f),
        };
    }
}
