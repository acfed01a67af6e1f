/*
 * Builds the briefs for scenes made of several groups: a rocket on its pad, a lamp, a reef and a
 * water pistol. Each method creates its geometry, nests it under one root part, writes an idle
 * clip and two tap clips against that tree, and returns everything as one ContentBrief. The
 * methods share no state, but inside each one the clip paths and rest values repeat names and
 * numbers from the tree, so both must be edited together. Parts that appear only during a clip
 * start hidden and are switched by stepped "active" curves.
 */
using System.Numerics;
using CardSight.Engine;
using static CardSight.Tools.Content.Clip;
using static CardSight.Tools.Content.Kit;

namespace CardSight.Tools.Content;

internal static partial class Catalogue
{
    private static ContentBrief Rocket()
    {
        var white = C("#F4F6FB");
        var red = C("#E5484D");
        var pad = new Part("Pad");
        pad.Add(
            new Part("Plate", Shapes.Cylinder(0.3f, 0.05f, C("#8E8AA8"), 0.015f)).At(0, 0.025f, 0),
            new Part("Stripe", Shapes.Torus(0.24f, 0.012f, C("#FFC93C"))).At(0, 0.052f, 0));
        var steam = new Part("Steam").At(0, 0.08f, 0);
        // Spaces the puffs 60 degrees apart on a circle of radius 0.2, with sizes alternating
        // between 0.06 and 0.075. Puff1, for instance, lands at about X 0.1, Z 0.173.
        for (var i = 0; i < 6; i++)
        {
            var a = i * MathF.Tau / 6;
            steam.Add(new Part("Puff" + i, Shapes.Sphere(0.06f + (0.015f * (i % 2)), C("#FFFFFF"))).At(MathF.Cos(a) * 0.2f, 0, MathF.Sin(a) * 0.2f));
        }
        var rocket = new Part("Ship").At(0, 0.1f, 0);
        // Each point is a radius and a height. The first and last radii are 0, which closes the
        // turned surface at the bottom and at the nose.
        var hull = new List<Vector2> { new(0, 0.08f), new(0.11f, 0.08f), new(0.14f, 0.2f), new(0.15f, 0.38f), new(0.14f, 0.52f), new(0.14f, 0.52f), new(0.13f, 0.55f), new(0.1f, 0.66f), new(0.055f, 0.74f), new(0, 0.78f) };
        // The threshold 0.53 falls between the profile heights 0.52 and 0.55, so the points up to
        // 0.52 stay white and the nose above turns red.
        var hullGeometry = Shapes.Lathe(hull, white).Paint((p, _) => p.Y > 0.53f ? red : white);
        rocket.Add(
            new Part("Hull", hullGeometry),
            new Part("Window", Shapes.Ellipsoid(new Vector3(0.06f, 0.06f, 0.03f), C("#7CF5FF")), Materials.Glow).At(0, 0.42f, -0.14f),
            new Part("WindowRim", Shapes.Torus(0.065f, 0.014f, C("#2E6BE6"))).At(0, 0.42f, -0.142f).Turn(90, 0, 0),
            new Part("Nozzle", Shapes.Frustum(0.08f, 0.1f, 0.08f, C("#2B2F45"))).At(0, 0.05f, 0));
        for (var i = 0; i < 3; i++)
        {
            // Gives 90, 210 and 330 degrees. The holder stays on the ship's axis and the blade is
            // offset 0.16 along Z inside it, so turning the holder carries the blade round the
            // hull while it keeps facing outwards.
            var a = (i * 120f) + 90;
            var holder = new Part("Fin" + i).Turn(0, a, 0);
            holder.Add(new Part("Blade", Shapes.RoundedBox(new Vector3(0.03f, 0.2f, 0.14f), 0.014f, red)).At(0, 0.17f, 0.16f).Turn(-15, 0, 0));
            rocket.Add(holder);
        }
        // Kept as a group of its own under Ship, so it travels with the ship and both tap clips
        // can switch it on, and Boost can scale it, without touching the hull.
        var flame = new Part("Flame").At(0, 0.0f, 0);
        flame.Add(
            new Part("Outer", Shapes.Ellipsoid(new Vector3(0.08f, 0.16f, 0.08f), C("#FF8A3D")), Materials.Glow).At(0, -0.1f, 0),
            new Part("Inner", Shapes.Ellipsoid(new Vector3(0.05f, 0.1f, 0.05f), C("#FFF2A8")), Materials.Glow).At(0, -0.06f, 0));
        rocket.Add(flame.Hidden());
        var model = new Part("RocketPad").Add(pad, steam, rocket);
        var idle = new Clip("Idle", 2f, true).Breathe("RocketPad/Steam", 0.25f, 2).Sway("RocketPad/Steam", Vector3.Zero, new Vector3(0, 30, 0), 1);
        // The ship climbs from 0.1 to 1.1 and is back on the pad at 2.4, the moment the flame goes
        // out. The turn ends at 360 rather than 0: that is the same pose, reached without
        // unwinding.
        var launch = new Clip("Launch", 2.8f, false)
            .Curve("RocketPad/Ship/Flame", "active", "step", K(0, 0), K(0.2f, 1), K(2.4f, 0), K(2.8f, 0))
            .Curve("RocketPad/Ship", "localPosition", K(0, 0, 0.1f, 0), K(0.4f, 0, 0.12f, 0), K(1.2f, 0, 1.05f, 0), K(1.6f, 0, 1.1f, 0), K(2.4f, 0, 0.1f, 0), K(2.8f, 0, 0.1f, 0))
            .Curve("RocketPad/Ship", "localEulerAngles", K(0, 0, 0, 0), K(1.2f, 0, 180, 0), K(2.4f, 0, 360, 0), K(2.8f, 0, 360, 0));
        // The ship stays near the pad here, shaking 0.006 to either side while the flame swells.
        // The flame is switched off at 1.6, so the 0.4 scale held after that is not seen.
        var boost = new Clip("Boost", 1.8f, false)
            .Curve("RocketPad/Ship/Flame", "active", "step", K(0, 1), K(1.6f, 0), K(1.8f, 0))
            .Curve("RocketPad/Ship/Flame", "localScale", K(0, 0.5f, 0.5f, 0.5f), K(0.3f, 1.6f, 2.2f, 1.6f), K(1.2f, 1.4f, 2f, 1.4f), K(1.6f, 0.4f, 0.4f, 0.4f), K(1.8f, 0.4f, 0.4f, 0.4f))
            .Curve("RocketPad/Ship", "localPosition", K(0, 0, 0.1f, 0), K(0.2f, 0.006f, 0.12f, 0), K(0.4f, -0.006f, 0.11f, 0), K(0.6f, 0.006f, 0.12f, 0), K(0.8f, -0.006f, 0.11f, 0), K(1.0f, 0.006f, 0.12f, 0), K(1.8f, 0, 0.1f, 0))
            .Breathe("RocketPad/Steam", 0.6f, 1);
        return new ContentBrief
        {
            Name = "rocket", Model = model, Shadow = (0.34f, 0.34f), Idle = idle, Tap1 = launch, Tap2 = boost,
            Sounds = new() { ["Tap1"] = "whoosh", ["Tap2"] = "hum" }, Effect = "smoke", EffectAt = "RocketPad/Pad", Reach = 1.2f,
        };
    }

    private static ContentBrief SpaceLamp()
    {
        var navy = C("#2B3A67");
        var lamp = new Part("Lamp");
        lamp.Add(
            new Part("Base", Shapes.Frustum(0.2f, 0.12f, 0.22f, navy)).At(0, 0.11f, 0),
            new Part("Band", Shapes.Torus(0.125f, 0.012f, C("#FFC93C"))).At(0, 0.23f, 0),
            new Part("Cap", Shapes.Frustum(0.1f, 0.06f, 0.12f, navy)).At(0, 0.86f, 0),
            new Part("StarBadge", Shapes.Sphere(0.025f, C("#FFC93C")), Materials.Glow).At(0, 0.12f, -0.17f));
        // Radius and height pairs again, closed by radius 0 at both ends. The glass spans heights
        // 0.22 to 0.8, so moving or resizing Base or Cap calls for new end points here.
        var glass = new List<Vector2> { new(0, 0.22f), new(0.12f, 0.22f), new(0.17f, 0.42f), new(0.15f, 0.62f), new(0.1f, 0.8f), new(0, 0.8f) };
        lamp.Add(new Part("Glass", Shapes.Lathe(glass, C("#C9B8FF")), Materials.Glass));
        // Makes the same three blobs in a chosen pair of colours: B1 and B3 take the first, B2 the
        // second. The child names repeat in both sets, and only the parent name tells their paths
        // apart.
        Part Blobs(string name, string a, string b, bool shown)
        {
            var blobs = new Part(name);
            blobs.Add(
                new Part("B1", Shapes.Ellipsoid(new Vector3(0.07f, 0.09f, 0.07f), C(a)), Materials.Glow).At(0.02f, 0.35f, 0),
                new Part("B2", Shapes.Sphere(0.05f, C(b)), Materials.Glow).At(-0.04f, 0.55f, 0.02f),
                new Part("B3", Shapes.Sphere(0.04f, C(a)), Materials.Glow).At(0.03f, 0.7f, -0.01f));
            return shown ? blobs : blobs.Hidden();
        }
        lamp.Add(Blobs("Warm", "#FF8A3D", "#FF5AA5", true), Blobs("Cool", "#5EC8F2", "#7BD389", false));
        var stars = new Part("Stars").At(0, 0.5f, 0);
        for (var i = 0; i < 5; i++)
        {
            // Places the stars 72 degrees apart at radius 0.32. Odd ones sit 0.12 higher, so with
            // five stars the last and the first are neighbours at the same height.
            var a = i * MathF.Tau / 5;
            var star = new Geometry();
            // Merges five thin ellipsoids that cross at their centres into one geometry. Each
            // sticks out on both sides, and turns of 72 degrees give five different axes, so the
            // star shows ten points, 36 degrees apart.
            for (var k = 0; k < 5; k++) star.Append(Shapes.Ellipsoid(new Vector3(0.012f, 0.045f, 0.012f), C("#FFE066")), Vector3.Zero, new Vector3(0, 0, k * 72f));
            stars.Add(new Part("Star" + i, star, Materials.Glow).At(MathF.Cos(a) * 0.32f, (i % 2) * 0.12f, MathF.Sin(a) * 0.32f));
        }
        lamp.Add(stars.Hidden());
        var model = new Part("SpaceLamp").Add(lamp);
        // B1 rises while B2 sinks, both turning at 2 seconds, and B3 turns at 1.5 to break the
        // rhythm. Every curve returns to its first value at 4, so the loop has no jump.
        var idle = new Clip("Idle", 4f, true)
            .Curve("SpaceLamp/Lamp/Warm/B1", "localPosition", K(0, 0.02f, 0.35f, 0), K(2, 0.0f, 0.62f, 0), K(4, 0.02f, 0.35f, 0))
            .Curve("SpaceLamp/Lamp/Warm/B2", "localPosition", K(0, -0.04f, 0.55f, 0.02f), K(2, -0.02f, 0.32f, 0.02f), K(4, -0.04f, 0.55f, 0.02f))
            .Curve("SpaceLamp/Lamp/Warm/B3", "localPosition", K(0, 0.03f, 0.7f, -0.01f), K(1.5f, 0.01f, 0.5f, -0.01f), K(4, 0.03f, 0.7f, -0.01f))
            .Curve("SpaceLamp/Lamp/Cool/B1", "localPosition", K(0, 0.02f, 0.35f, 0), K(2, 0.0f, 0.62f, 0), K(4, 0.02f, 0.35f, 0))
            .Breathe("SpaceLamp/Lamp/Warm", 0.04f, 2);
        // Warm and Cool switch at the same key times, 0.2 and 2.2, with opposite values, so
        // exactly one set is visible at any moment. Move these keys in pairs, or the lamp shows
        // both sets or none.
        var colour = new Clip("Colour", 2.4f, false)
            .Curve("SpaceLamp/Lamp/Warm", "active", "step", K(0, 1), K(0.2f, 0), K(2.2f, 1), K(2.4f, 1))
            .Curve("SpaceLamp/Lamp/Cool", "active", "step", K(0, 0), K(0.2f, 1), K(2.2f, 0), K(2.4f, 0))
            .Breathe("SpaceLamp/Lamp/Cool", 0.15f, 2);
        // Linear keys keep the turning speed constant. The turn stops at 540 degrees, half a turn
        // away from the start, but the stars are already hidden from 2.5, so the final angle never
        // shows.
        var spin = new Clip("Stars", 2.6f, false)
            .Curve("SpaceLamp/Lamp/Stars", "active", "step", K(0, 1), K(2.5f, 0), K(2.6f, 0))
            .Curve("SpaceLamp/Lamp/Stars", "localEulerAngles", "linear", K(0, 0, 0, 0), K(2.6f, 0, 540, 0))
            .Curve("SpaceLamp/Lamp/Stars", "localScale", K(0, 0.2f, 0.2f, 0.2f), K(0.4f, 1, 1, 1), K(2.2f, 1, 1, 1), K(2.6f, 0.2f, 0.2f, 0.2f));
        return new ContentBrief
        {
            Name = "space_lamp", Model = model, Shadow = (0.28f, 0.28f), Idle = idle, Tap1 = colour, Tap2 = spin,
            Sounds = new() { ["Tap1"] = "chime", ["Tap2"] = "sparkle" }, Effect = "stars", EffectAt = "SpaceLamp/Lamp/Stars", Reach = 1.1f,
            Rim = new Color(0.8f, 0.8f, 1f, 0.6f),
        };
    }

    private static ContentBrief UnderwaterWorld()
    {
        var reef = new Part("Reef");
        reef.Add(
            new Part("Sand", Shapes.Ellipsoid(new Vector3(0.45f, 0.07f, 0.45f), C("#F4D58D")).FlattenBelow(0)),
            new Part("Rock1", Shapes.Ellipsoid(new Vector3(0.1f, 0.07f, 0.08f), C("#8E8AA8"))).At(0.25f, 0.06f, 0.15f),
            new Part("Rock2", Shapes.Ellipsoid(new Vector3(0.07f, 0.05f, 0.06f), C("#B8B3CC"))).At(-0.28f, 0.06f, -0.15f),
            new Part("Shell", Shapes.Ellipsoid(new Vector3(0.04f, 0.02f, 0.035f), C("#FF9EC1"))).At(0.12f, 0.07f, -0.28f));
        var coral = new Part("Coral").At(-0.12f, 0.05f, 0.12f);
        // Adds one tube and then calls itself twice with a shorter length, leaning to opposite
        // sides. Starting at depth 0 and stopping after depth 2 gives 1 + 2 + 4 = 7 tubes, with
        // lengths 0.18, 0.126 and about 0.088.
        void Branch(Vector3 from, Vector3 dir, float len, int depth, string colour)
        {
            // The direction is normalised only here, so the lean builds up from level to level. It
            // must not be zero; each call adds 0.4 to an upward start, which keeps it clear of
            // that.
            var to = from + (Vector3.Normalize(dir) * len);
            // The child count before adding supplies the name, giving C0 to C6 without repeats.
            // The middle point is pushed 0.01 along X so the branch bends. The starting radius is
            // 0.035, 0.028 and 0.021 at depths 0, 1 and 2, and each tube narrows by 30 percent
            // along its length.
            coral.Add(new Part("C" + coral.Children.Count, Shapes.Tube([from, Vector3.Lerp(from, to, 0.5f) + new Vector3(0.01f, 0, 0), to], t => 0.035f * (1 - (t * 0.3f)) * (1 - (depth * 0.2f)), C(colour), 8)));
            if (depth >= 2) return;
            Branch(to, dir + new Vector3(0.5f, 0.4f, 0.1f), len * 0.7f, depth + 1, colour);
            Branch(to, dir + new Vector3(-0.5f, 0.4f, -0.1f), len * 0.7f, depth + 1, colour);
        }
        Branch(Vector3.Zero, Vector3.UnitY, 0.18f, 0, "#FF6F91");
        // Paints level stripes 0.025 high. Adding 1 keeps the number positive, because a cast
        // truncates towards zero and would make the stripe around height 0 twice as tall. Height 0
        // gives 40, an even band; height 0.03 gives 41.2, cut to 41, the lighter one.
        var coral2 = new Part("Coral2", Shapes.Sphere(0.08f, C("#FF8A3D")).Paint((p, _) => C(((int)((p.Y + 1) * 40) % 2) == 0 ? "#FF8A3D" : "#FFA95E"))).At(0.2f, 0.1f, -0.05f);
        // Runs a tube through nine points that rise evenly to h and wave 0.03 to either side,
        // tapering from 0.025 to 0.01. The part's origin is at the foot of the blade, so swaying
        // it bends from the sand rather than around the middle.
        Part Weed(string name, float x, float z, float h)
        {
            var w = new Part(name).At(x, 0.04f, z);
            var pts = new List<Vector3>();
            for (var k = 0; k <= 8; k++) pts.Add(new Vector3(MathF.Sin(k * 0.9f) * 0.03f, k / 8f * h, 0));
            w.Add(new Part("Blade", Shapes.Tube(pts, t => 0.025f * (1 - (t * 0.6f)), C("#3DBE6E"), 8)));
            return w;
        }
        reef.Add(coral, coral2, Weed("WeedA", -0.3f, 0.05f, 0.42f), Weed("WeedB", 0.3f, -0.2f, 0.34f), Weed("WeedC", 0.05f, 0.28f, 0.3f));
        // An empty pivot at the centre of the scene. The fish sits 0.26 out along X, so turning
        // the pivot takes it round in a circle, and Fish stays free for movements of its own.
        var swim = new Part("Swim").At(0, 0.32f, 0);
        var fish = new Part("Fish").At(0.26f, 0, 0);
        fish.Add(
            new Part("Body", Shapes.Ellipsoid(new Vector3(0.05f, 0.06f, 0.1f), C("#FFC93C"))),
            new Part("StripeA", Shapes.Ellipsoid(new Vector3(0.052f, 0.062f, 0.015f), C("#2E6BE6"))).At(0, 0, 0.02f),
            Eye("EyeL", -0.03f, 0.015f, -0.07f, 0.014f), Eye("EyeR", 0.03f, 0.015f, -0.07f, 0.014f),
            new Part("Tail", Shapes.Ellipsoid(new Vector3(0.01f, 0.05f, 0.04f), C("#FF8A3D"))).At(0, 0, 0.12f));
        swim.Add(fish);
        var crab = new Part("Crab").At(-0.5f, 0.06f, -0.22f);
        crab.Add(
            new Part("Shell", Shapes.Ellipsoid(new Vector3(0.08f, 0.045f, 0.06f), C("#E5484D"))).At(0, 0.04f, 0),
            Eye("EyeL", -0.03f, 0.1f, -0.04f, 0.016f), Eye("EyeR", 0.03f, 0.1f, -0.04f, 0.016f),
            new Part("ClawL", Shapes.Sphere(0.03f, C("#FF6B6B"))).At(-0.1f, 0.05f, -0.04f),
            new Part("ClawR", Shapes.Sphere(0.03f, C("#FF6B6B"))).At(0.1f, 0.05f, -0.04f));
        var model = new Part("Underwater").Add(reef, swim, crab.Hidden());
        // 0 and -360 degrees are the same pose and the keys are linear, so the circling keeps an
        // even speed across the loop point. Bob is given Swim's own rest position; keep the two
        // equal.
        var idle = new Clip("Idle", 4f, true)
            .Curve("Underwater/Swim", "localEulerAngles", "linear", K(0, 0, 0, 0), K(4, 0, -360, 0))
            .Bob("Underwater/Swim", new Vector3(0, 0.32f, 0), 0.03f, 2)
            .Sway("Underwater/Reef/WeedA", Vector3.Zero, new Vector3(0, 0, 12), 2)
            .Sway("Underwater/Reef/WeedB", Vector3.Zero, new Vector3(10, 0, -10), 2)
            .Sway("Underwater/Reef/WeedC", Vector3.Zero, new Vector3(-10, 0, 8), 2);
        var bubbles = new Clip("Bubbles", 1.6f, false)
            .Breathe("Underwater/Reef/Coral", 0.15f, 2)
            .Curve("Underwater/Swim/Fish", "localEulerAngles", K(0, 0, 0, 0), K(0.3f, 0, 0, 25), K(1.3f, 0, 0, -25), K(1.6f, 0, 0, 0));
        // The crab is visible only in this clip. It covers 0.9 along X in 2.2 seconds without any
        // yaw, so it walks sideways, rocking between -8 and 8 degrees every 0.2 seconds, and is
        // hidden at 2.3 once it has stopped.
        var scuttle = new Clip("Scuttle", 2.4f, false)
            .Curve("Underwater/Crab", "active", "step", K(0, 1), K(2.3f, 0), K(2.4f, 0))
            .Curve("Underwater/Crab", "localPosition", "linear", K(0, -0.45f, 0.06f, -0.22f), K(2.2f, 0.45f, 0.06f, -0.22f), K(2.4f, 0.45f, 0.06f, -0.22f))
            .Curve("Underwater/Crab", "localEulerAngles", "linear", K(0, 0, 0, -8), K(0.2f, 0, 0, 8), K(0.4f, 0, 0, -8), K(0.6f, 0, 0, 8), K(0.8f, 0, 0, -8), K(1.0f, 0, 0, 8), K(1.2f, 0, 0, -8), K(1.4f, 0, 0, 8), K(1.6f, 0, 0, -8), K(1.8f, 0, 0, 8), K(2.0f, 0, 0, -8), K(2.4f, 0, 0, 0));
        return new ContentBrief
        {
            Name = "underwater_ world", Model = model, Shadow = (0.48f, 0.48f), Idle = idle, Tap1 = bubbles, Tap2 = scuttle,
            Sounds = new() { ["Tap1"] = "bubbles", ["Tap2"] = "crank" }, Effect = "bubbles", EffectAt = "Underwater/Reef/Coral", Reach = 1.0f,
        };
    }

    private static ContentBrief WaterGun()
    {
        var green = C("#19A974");
        var orange = C("#FF8A3D");
        // The resting yaw of -40 is passed again to Spin below as its base; change both, or the
        // gun snaps to another angle when that clip plays. Drop and Stream are children, so their
        // Z offsets follow the barrel.
        var gun = new Part("Gun").At(0, 0, 0).Turn(0, -40, 0);
        var body = new Part("Body");
        body.Add(
            new Part("Grip", Shapes.RoundedBox(new Vector3(0.14f, 0.32f, 0.14f), 0.05f, orange)).At(0, 0.16f, 0.12f).Turn(-12, 0, 0),
            new Part("Frame", Shapes.RoundedBox(new Vector3(0.16f, 0.18f, 0.52f), 0.07f, green)).At(0, 0.38f, 0),
            new Part("Barrel", Shapes.Cylinder(0.045f, 0.22f, orange, 0.015f)).At(0, 0.4f, -0.34f).Turn(90, 0, 0),
            new Part("Tip", Shapes.Cylinder(0.03f, 0.05f, C("#FFC93C"), 0.01f)).At(0, 0.4f, -0.46f).Turn(90, 0, 0),
            new Part("Tank", Shapes.Capsule(0.08f, 0.3f, C("#9BDCFF")), Materials.Glass).At(0, 0.53f, 0.02f).Turn(90, 0, 0),
            new Part("Water", Shapes.Capsule(0.06f, 0.24f, C("#2E8FC2"))).At(0, 0.51f, 0.02f).Turn(90, 0, 0),
            new Part("Trigger", Shapes.RoundedBox(new Vector3(0.04f, 0.09f, 0.04f), 0.018f, C("#FFC93C"))).At(0, 0.25f, -0.02f),
            new Part("Guard", Shapes.Torus(0.06f, 0.012f, green)).At(0, 0.25f, 0.0f).Turn(0, 0, 90));
        var drop = new Part("Drop", Shapes.Ellipsoid(new Vector3(0.02f, 0.03f, 0.02f), C("#5EC8F2")), Materials.Glass).At(0, 0.36f, -0.47f);
        // The origin lies at the muzzle. The jet's centre is at -0.23, half its 0.46 length, so
        // its near end stays on the origin and scaling Stream along Z makes the water shoot out
        // from the muzzle instead of growing both ways.
        var stream = new Part("Stream").At(0, 0.4f, -0.48f).Hidden();
        stream.Add(new Part("Jet", Shapes.Capsule(0.028f, 0.46f, C("#7FD6FF")), Materials.Glass).At(0, 0, -0.23f).Turn(90, 0, 0));
        gun.Add(body, drop, stream);
        var model = new Part("WaterGun").Add(gun);
        // The drop swells until 1.2 and falls until 1.7. The keys at 1.701 put it back at the
        // muzzle within a millisecond, too quick to be seen climbing; without them it would drift
        // upwards until 2.
        var idle = new Clip("Idle", 2f, true)
            .Curve("WaterGun/Gun/Drop", "localPosition", K(0, 0, 0.37f, -0.47f), K(1.2f, 0, 0.36f, -0.47f), K(1.7f, 0, 0.02f, -0.47f), K(1.701f, 0, 0.37f, -0.47f), K(2, 0, 0.37f, -0.47f))
            .Curve("WaterGun/Gun/Drop", "localScale", K(0, 0.2f, 0.2f, 0.2f), K(1.2f, 1, 1, 1), K(1.7f, 1, 1.3f, 1), K(1.701f, 0.2f, 0.2f, 0.2f), K(2, 0.2f, 0.2f, 0.2f));
        // The stream is already squeezed to 0.05 when it appears at 0.15, then reaches full length
        // at 0.45. The body kicks back 0.04 at that same 0.15; it is a sibling of Stream, so the
        // recoil does not drag the water.
        var squirt = new Clip("Squirt", 1.6f, false)
            .Curve("WaterGun/Gun/Stream", "active", "step", K(0, 0), K(0.15f, 1), K(1.2f, 0), K(1.6f, 0))
            .Curve("WaterGun/Gun/Stream", "localScale", K(0, 1, 1, 0.05f), K(0.15f, 1, 1, 0.05f), K(0.45f, 1, 1, 1), K(1.0f, 1, 1, 1), K(1.2f, 1, 1, 0.3f), K(1.6f, 1, 1, 0.3f))
            .Curve("WaterGun/Gun/Body", "localPosition", K(0, 0, 0, 0), K(0.15f, 0, 0, 0.04f), K(0.3f, 0, 0, 0), K(1.6f, 0, 0, 0));
        var spin = new Clip("Spin", 1.4f, false).Spin("WaterGun/Gun", 0.05f, 1.1f, 2, new Vector3(0, -40, 0)).Hop("WaterGun/Gun", Vector3.Zero, 0.06f, 0.05f, 1.2f);
        return new ContentBrief
        {
            Name = "water_gun", Model = model, Shadow = (0.26f, 0.4f), Idle = idle, Tap1 = squirt, Tap2 = spin,
            Sounds = new() { ["Tap1"] = "splash", ["Tap2"] = "boing" }, Effect = "splash", EffectAt = "WaterGun/Gun/Stream", Reach = 1.3f,
        };
    }
}
