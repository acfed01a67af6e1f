/*
 * Holds the table of sprites and the shape functions behind it. Creating the table draws nothing:
 * each entry carries a Draw action, which paints when it is called with a canvas of the entry's
 * size. Most actions pass Fill a function that returns the distance from a pixel position to the
 * shape, and Fill paints where it is negative. The icon functions combine Sdf primitives at fixed
 * coordinates on a 128 by 128 canvas, so changing an icon's size in the table means reworking its
 * numbers too.
 */
using System.Numerics;
using CardSight.Engine;

namespace CardSight.Tools.Sprites;

/// <summary>
/// Every sprite of the house look: white shapes (tinted by the image colour in the UI), drawn from
/// signed distances. Nine-slice sprites carry their border (left, bottom, right, top).
/// </summary>
public static class SpriteSet
{
    /// <summary>
    /// Path has forward slashes and no extension. A null Border marks a simple sprite, which gets
    /// no sidecar.
    /// </summary>
    public sealed record Entry(string Path, int Width, int Height, Action<SpriteCanvas> Draw, Vector4? Border = null);

    private static readonly Color White = Color.White;
    /// <summary>
    /// Baked into the picture, unlike the white shapes: a tint multiplies this dark colour and can
    /// only darken it further.
    /// </summary>
    private static readonly Color Shadow = new(0.118f, 0.133f, 0.208f, 0.30f);

    /// <summary>
    /// For even sizes the centre falls between pixels, (64, 64) on a 128 canvas, so centred shapes
    /// come out symmetrical.
    /// </summary>
    private static Vector2 C(SpriteCanvas k) => new(k.Width / 2f, k.Height / 2f);

    /// <summary>
    /// Half sizes stop a pixel short of the canvas to leave room for the antialiased edge: 63 of 64
    /// for ui/button. A border must reach past the rounded corner, or the curve is stretched: 1 +
    /// 40 = 41 fits in 48. Outlines shrink box and radius by the same amount (63 to 57, 40 to 34),
    /// which keeps the 6 pixel line even round the corners. In ui/panel_shadow the fade ends 21
    /// pixels outside the box, at 200 + 21 = 221 of 224 at the bottom.
    /// </summary>
    public static IReadOnlyList<Entry> All { get; } =
    [
        new("ui/button", 128, 128, k => k.Fill(p => Sdf.RoundBox(p, C(k), new Vector2(63, 63), 40), White), new Vector4(48, 48, 48, 48)),
        new("ui/button_outline", 128, 128, k => k.Fill(p => Sdf.Subtract(Sdf.RoundBox(p, C(k), new Vector2(63, 63), 40), Sdf.RoundBox(p, C(k), new Vector2(57, 57), 34)), White), new Vector4(48, 48, 48, 48)),
        new("ui/button_round", 192, 192, k => k.Fill(p => Sdf.Circle(p, C(k), 95), White)),
        new("ui/panel", 160, 160, k => k.Fill(p => Sdf.RoundBox(p, C(k), new Vector2(79, 79), 56), White), new Vector4(64, 64, 64, 64)),
        new("ui/panel_shadow", 224, 224, k => k.Shadow(p => Sdf.RoundBox(p, C(k) + new Vector2(0, 8), new Vector2(80, 80), 56), Shadow, 28), new Vector4(100, 100, 100, 100)),
        new("ui/field", 96, 96, DrawField, new Vector4(36, 36, 36, 36)),
        new("ui/pill", 96, 48, k => k.Fill(p => Sdf.RoundBox(p, C(k), new Vector2(47, 23), 23), White), new Vector4(24, 24, 24, 24)),
        new("ui/knob", 96, 96, DrawKnob),
        new("ui/checkbox", 80, 80, k => k.Fill(p => Sdf.Subtract(Sdf.RoundBox(p, C(k), new Vector2(38, 38), 20), Sdf.RoundBox(p, C(k), new Vector2(32, 32), 14)), White)),
        new("ui/checkbox_fill", 80, 80, k => k.Fill(p => Sdf.RoundBox(p, C(k), new Vector2(38, 38), 20), White)),
        new("ui/checkbox_on", 80, 80, k => k.Fill(p => Sdf.Subtract(Sdf.RoundBox(p, C(k), new Vector2(38, 38), 20), SmallCheck(p)), White)),
        new("ui/ring", 192, 192, k => k.Fill(p => Sdf.Ring(p, C(k), 88, 14), White)),
        new("ui/dot", 32, 32, k => k.Fill(p => Sdf.Circle(p, C(k), 15), White)),
        new("ui/tap_pointer", 256, 256, k => k.Fill(p => Pointer(p), White)),
        new("ui/tap_pointer_outline", 256, 256, k => k.Fill(p => Pointer(p) - 9, White)),
        new("icons/back", 128, 128, k => k.Fill(Back, White)),
        new("icons/close", 128, 128, k => k.Fill(Close, White)),
        new("icons/help", 128, 128, k => k.Fill(Help, White)),
        new("icons/camera", 128, 128, k => k.Fill(Camera, White)),
        new("icons/settings", 128, 128, k => k.Fill(Settings, White)),
        new("icons/collection", 128, 128, k => k.Fill(Collection, White)),
        new("icons/sound_on", 128, 128, k => k.Fill(SoundOn, White)),
        new("icons/sound_off", 128, 128, k => k.Fill(SoundOff, White)),
        new("icons/check", 128, 128, k => k.Fill(Check, White)),
    ];

    // Icons share one stroke width so they read as a family at every size.
    private const float Stroke = 12f;

    private static void DrawField(SpriteCanvas k)
    {
        var c = C(k);
        k.Fill(p => Sdf.RoundBox(p, c, new Vector2(47, 47), 24), UIPalette.Line);
        // The white box covers all but a 3 pixel rim of the line colour, so it has to be painted
        // second.
        k.Fill(p => Sdf.RoundBox(p, c, new Vector2(44, 44), 21), White);
    }

    private static void DrawKnob(SpriteCanvas k)
    {
        var c = C(k);
        // The shadow goes first so the knob covers its middle. It fades out 7.5 pixels beyond the
        // circle, at 48 + 3 + 36 + 7.5 = 94.5, just inside the 96 pixel canvas.
        k.Shadow(p => Sdf.Circle(p, c + new Vector2(0, 3), 36), Shadow, 10);
        k.Fill(p => Sdf.Circle(p, c, 36), White);
    }

    private static float Back(Vector2 p)
    {
        // All three strokes start at this point, so their round caps merge into one smooth tip.
        var tip = new Vector2(34, 64);
        var shaft = Sdf.Capsule(p, tip, new Vector2(96, 64), Stroke);
        var up = Sdf.Capsule(p, tip, new Vector2(62, 36), Stroke);
        var down = Sdf.Capsule(p, tip, new Vector2(62, 92), Stroke);
        return Sdf.Union(shaft, Sdf.Union(up, down));
    }

    private static float Close(Vector2 p) =>
        Sdf.Union(Sdf.Capsule(p, new Vector2(38, 38), new Vector2(90, 90), Stroke), Sdf.Capsule(p, new Vector2(90, 38), new Vector2(38, 90), Stroke));

    private static float Help(Vector2 p)
    {
        // A hook over the top and down to the right, a stem, and the dot.
        var hook = Sdf.Arc(p, new Vector2(64, 50), 20, 180, 200, Stroke);
        // The point where the hook ends: 180 + 200 = 380, that is 20 degrees, about (82.8, 56.8).
        // Changing the arc's centre, radius or sweep means changing this too, or the stem comes
        // loose.
        var end = new Vector2(64 + (20 * MathF.Cos(20 * MathF.PI / 180)), 50 + (20 * MathF.Sin(20 * MathF.PI / 180)));
        var stem = Sdf.Capsule(p, end, new Vector2(64, 78), Stroke);
        var dot = Sdf.Circle(p, new Vector2(64, 98), 8);
        return Sdf.Union(Sdf.Union(hook, stem), dot);
    }

    /// <summary>A hand pointing up with its index finger; the fingertip is at (118, 22), where the hint points.</summary>
    private static float Pointer(Vector2 p)
    {
        // The round cap has radius 22, so the tip lies at 44 - 22 = 22. Moving the finger or
        // changing its width moves the point the hint relies on.
        var finger = Sdf.Capsule(p, new Vector2(118, 44), new Vector2(118, 140), 44);
        var palm = Sdf.RoundBox(p, new Vector2(146, 178), new Vector2(52, 48), 30);
        var knuckles = Sdf.Union(Sdf.Circle(p, new Vector2(158, 132), 21), Sdf.Union(Sdf.Circle(p, new Vector2(186, 140), 19), Sdf.Circle(p, new Vector2(205, 156), 15)));
        var thumb = Sdf.Capsule(p, new Vector2(104, 184), new Vector2(74, 142), 38);
        var cuff = Sdf.RoundBox(p, new Vector2(150, 226), new Vector2(40, 14), 10);
        // The parts overlap into one silhouette. Union keeps the distance true outside it, which
        // ui/tap_pointer_outline needs when it subtracts 9 to grow the hand by 9 pixels all round.
        return Sdf.Union(Sdf.Union(finger, palm), Sdf.Union(Sdf.Union(knuckles, thumb), cuff));
    }

    private static float Camera(Vector2 p)
    {
        var body = Sdf.RoundBox(p, new Vector2(64, 70), new Vector2(46, 32), 12);
        var bump = Sdf.RoundBox(p, new Vector2(64, 36), new Vector2(18, 8), 5);
        var shape = Sdf.Union(body, bump);
        // The hole is cut before the inner disc is added, since cutting afterwards would remove
        // the disc as well. Radii 20 and 11 leave a clear ring 9 pixels wide.
        shape = Sdf.Subtract(shape, Sdf.Circle(p, new Vector2(64, 70), 20));
        return Sdf.Union(shape, Sdf.Circle(p, new Vector2(64, 70), 11));
    }

    private static float Settings(Vector2 p)
    {
        var c = new Vector2(64, 64);
        var d = Sdf.Circle(p, c, 34);
        for (var i = 0; i < 8; i++)
        {
            // Turning the sample point and testing one fixed tooth gives the same result as
            // turning the tooth: eight steps of 45 degrees make the full circle. The tooth reaches
            // down to y = 34 and the disc up to y = 30, so they join without a gap.
            var q = Sdf.Rotate(p, c, i * 45f);
            d = Sdf.Union(d, Sdf.RoundBox(q, new Vector2(64, 22), new Vector2(9, 12), 3));
        }
        return Sdf.Subtract(d, Sdf.Circle(p, c, 15));
    }

    private static float Collection(Vector2 p)
    {
        // Squares of 40 pixels, from 20 to 60 and from 68 to 108, leave gaps of 8.
        var h = new Vector2(20, 20);
        var a = Sdf.RoundBox(p, new Vector2(40, 40), h, 7);
        var b = Sdf.RoundBox(p, new Vector2(88, 40), h, 7);
        var c = Sdf.RoundBox(p, new Vector2(40, 88), h, 7);
        var d = Sdf.RoundBox(p, new Vector2(88, 88), h, 7);
        return Sdf.Union(Sdf.Union(a, b), Sdf.Union(c, d));
    }

    private static float Speaker(Vector2 p)
    {
        Span<Vector2> cone = [new(22, 50), new(40, 50), new(64, 28), new(64, 100), new(40, 78), new(22, 78)];
        // Subtracting 2 grows the outline by 2 pixels and rounds its outer corners.
        return Sdf.Polygon(p, cone) - 2;
    }

    private static float SoundOn(Vector2 p)
    {
        // Both arcs are centred on the speaker's mouth and open to the right, since angle 0 points
        // that way. The bands cover radii 13 to 23 and 33 to 43, which leaves 10 pixels clear
        // between them.
        var waves = Sdf.Union(Sdf.Arc(p, new Vector2(64, 64), 18, -45, 90, 10), Sdf.Arc(p, new Vector2(64, 64), 38, -50, 100, 10));
        return Sdf.Union(Speaker(p), waves);
    }

    private static float SoundOff(Vector2 p)
    {
        // With its caps the cross starts at x = 77, clear of the speaker, which ends at 66.
        var cross = Sdf.Union(Sdf.Capsule(p, new Vector2(82, 50), new Vector2(108, 78), 10), Sdf.Capsule(p, new Vector2(108, 50), new Vector2(82, 78), 10));
        return Sdf.Union(Speaker(p), cross);
    }

    /// <summary>
    /// Coordinates are for the 80 pixel checkbox canvas, where this shape is cut out of the filled
    /// box.
    /// </summary>
    private static float SmallCheck(Vector2 p) =>
        Sdf.Union(Sdf.Capsule(p, new Vector2(22, 41), new Vector2(35, 54), 9), Sdf.Capsule(p, new Vector2(35, 54), new Vector2(59, 28), 9));

    /// <summary>
    /// The strokes share the point (54, 90), so the corner is round and closed.
    /// </summary>
    private static float Check(Vector2 p) =>
        Sdf.Union(Sdf.Capsule(p, new Vector2(30, 66), new Vector2(54, 90), 14), Sdf.Capsule(p, new Vector2(54, 90), new Vector2(100, 40), 14));
}
