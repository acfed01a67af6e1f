/*
 * Builds the robot's brief: a tree of named parts, the clips that move them, and the sound, effect
 * and shadow settings returned beside them. Colours and parts come first, because each clip finds
 * its target by a slash-separated path of part names, such as Robot/Body/Head/Bulb. Renaming or
 * re-parenting a part therefore means editing the matching paths and EffectAt. Child positions are
 * relative to the parent, so a curve on Body carries the head and arms along.
 */
using System.Numerics;
using static CardSight.Tools.Content.Clip;
using static CardSight.Tools.Content.Kit;

namespace CardSight.Tools.Content;

internal static partial class Catalogue
{
    private static ContentBrief Robot()
    {
        var steel = C("#5B8DEF");
        var light = C("#A9C6FF");
        var dark = C("#2B3A67");
        var yellow = C("#FFC93C");
        // The height 0.34 is repeated in the rest vector and in the Dance keys for this part, so
        // all three must change together or the body jumps when a clip starts.
        var body = new Part("Body").At(0, 0.34f, 0);
        body.Add(
            new Part("Torso", Shapes.RoundedBox(new Vector3(0.46f, 0.36f, 0.32f), 0.07f, steel)),
            new Part("Panel", Shapes.RoundedBox(new Vector3(0.24f, 0.14f, 0.04f), 0.02f, light)).At(0, 0.02f, -0.16f),
            new Part("Button", Shapes.Sphere(0.03f, C("#FF5A5F")), Materials.Glow).At(-0.06f, 0.02f, -0.185f),
            new Part("Button2", Shapes.Sphere(0.03f, yellow), Materials.Glow).At(0.06f, 0.02f, -0.185f));
        var head = new Part("Head").At(0, 0.2f, 0);
        head.Add(
            new Part("Skull", Shapes.RoundedBox(new Vector3(0.42f, 0.3f, 0.32f), 0.09f, light)).At(0, 0.15f, 0),
            new Part("Visor", Shapes.RoundedBox(new Vector3(0.34f, 0.15f, 0.04f), 0.05f, dark)).At(0, 0.16f, -0.155f),
            new Part("EyeL", Shapes.Ellipsoid(new Vector3(0.045f, 0.045f, 0.02f), C("#7CF5FF")), Materials.Glow).At(-0.08f, 0.17f, -0.18f),
            new Part("EyeR", Shapes.Ellipsoid(new Vector3(0.045f, 0.045f, 0.02f), C("#7CF5FF")), Materials.Glow).At(0.08f, 0.17f, -0.18f),
            new Part("EarL", Shapes.Cylinder(0.05f, 0.05f, yellow)).At(-0.225f, 0.15f, 0).Turn(0, 0, 90),
            new Part("EarR", Shapes.Cylinder(0.05f, 0.05f, yellow)).At(0.225f, 0.15f, 0).Turn(0, 0, 90),
            new Part("Stalk", Shapes.Cylinder(0.012f, 0.14f, dark)).At(0, 0.36f, 0),
            new Part("Bulb", Shapes.Sphere(0.045f, C("#FF5A5F")), Materials.Glow).At(0, 0.45f, 0));
        body.Add(head);
        // Mirrors one arm by multiplying its X offsets by side, -1 for left and 1 for right. The
        // part's origin is the shoulder and the pieces hang below it, so a Z rotation swings the
        // whole arm; positive Z lifts the right arm outwards, negative Z the left.
        Part Arm(string name, float side)
        {
            var arm = new Part(name).At(side * 0.26f, 0.12f, 0);
            arm.Add(
                new Part("Upper", Shapes.Capsule(0.045f, 0.26f, steel)).At(side * 0.02f, -0.1f, 0),
                new Part("Hand", Shapes.Sphere(0.06f, yellow)).At(side * 0.02f, -0.25f, 0));
            return arm;
        }
        body.Add(Arm("ArmL", -1), Arm("ArmR", 1));
        // Legs sit beside Body rather than under it, so bobbing or hopping the body leaves the
        // feet planted.
        var legs = new Part("Legs").Add(
            new Part("LegL", Shapes.Capsule(0.05f, 0.2f, dark)).At(-0.11f, 0.14f, 0),
            new Part("LegR", Shapes.Capsule(0.05f, 0.2f, dark)).At(0.11f, 0.14f, 0),
            new Part("FootL", Shapes.RoundedBox(new Vector3(0.13f, 0.07f, 0.18f), 0.03f, steel)).At(-0.11f, 0.035f, -0.02f),
            new Part("FootR", Shapes.RoundedBox(new Vector3(0.13f, 0.07f, 0.18f), 0.03f, steel)).At(0.11f, 0.035f, -0.02f));
        var model = new Part("Robot").Add(legs, body).Scaled(1.2f);

        var rest = new Vector3(0, 0.34f, 0);
        // This clip loops, so each curve ends on the value it began with. The bulb goes dark from
        // 0.5 to 0.8 and from 2.5 to 2.8.
        var idle = new Clip("Idle", 4f, true)
            .Bob("Robot/Body", rest, 0.012f, 4)
            .Curve("Robot/Body/Head", "localEulerAngles", K(0, 0, 0, 0), K(1, 0, 28, 0), K(1.6f, 0, 28, 0), K(2.6f, 0, -28, 0), K(3.2f, 0, -28, 0), K(4, 0, 0, 0))
            .Curve("Robot/Body/Head/Bulb", "active", "step", K(0, 1), K(0.5f, 0), K(0.8f, 1), K(2.5f, 0), K(2.8f, 1), K(4, 1));
        var wave = new Clip("Wave", 1.8f, false)
            .Curve("Robot/Body/ArmR", "localEulerAngles", K(0, 0, 0, 0), K(0.3f, 0, 0, 150), K(0.55f, 0, 0, 120), K(0.8f, 0, 0, 160), K(1.05f, 0, 0, 120), K(1.3f, 0, 0, 160), K(1.8f, 0, 0, 0))
            .Curve("Robot/Body/Head", "localEulerAngles", K(0, 0, 0, 0), K(0.4f, 0, 0, -10), K(1.4f, 0, 0, -10), K(1.8f, 0, 0, 0));
        // Four hops of 0.06, one every 0.6 seconds, while the arms alternate: at 0.3 the left is
        // raised to 150 degrees and the right only to 30, and at 0.6 they swap.
        var dance = new Clip("Dance", 2.4f, false)
            .Curve("Robot/Body", "localPosition", K(0, 0, 0.34f, 0), K(0.3f, 0, 0.4f, 0), K(0.6f, 0, 0.34f, 0), K(0.9f, 0, 0.4f, 0), K(1.2f, 0, 0.34f, 0), K(1.5f, 0, 0.4f, 0), K(1.8f, 0, 0.34f, 0), K(2.1f, 0, 0.4f, 0), K(2.4f, 0, 0.34f, 0))
            .Curve("Robot", "localEulerAngles", K(0, 0, 0, 0), K(0.6f, 0, 25, 0), K(1.2f, 0, -25, 0), K(1.8f, 0, 25, 0), K(2.4f, 0, 0, 0))
            .Curve("Robot/Body/ArmL", "localEulerAngles", K(0, 0, 0, 0), K(0.3f, 0, 0, -150), K(0.6f, 0, 0, -30), K(0.9f, 0, 0, -150), K(1.2f, 0, 0, -30), K(1.5f, 0, 0, -150), K(2.4f, 0, 0, 0))
            .Curve("Robot/Body/ArmR", "localEulerAngles", K(0, 0, 0, 0), K(0.3f, 0, 0, 30), K(0.6f, 0, 0, 150), K(0.9f, 0, 0, 30), K(1.2f, 0, 0, 150), K(1.5f, 0, 0, 30), K(2.4f, 0, 0, 0));
        return new ContentBrief
        {
            Name = "robot",
            Model = model,
            Shadow = (0.36f, 0.26f),
            Idle = idle,
            Tap1 = wave,
            Tap2 = dance,
            Sounds = new() { ["Tap1"] = "boing", ["Tap2"] = "beeps" },
            Effect = "sparkle",
            EffectAt = "Robot/Body/Head/Bulb",
            Reach = 1.2f,
        };
    }
}
