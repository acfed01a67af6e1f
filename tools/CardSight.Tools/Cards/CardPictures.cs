/*
 * Draws each card's picture from filled and outlined primitives, with coordinates in units around
 * the centre c and s pixels per unit. The private helpers convert units to pixels through P, Sz
 * and T, so a picture keeps its proportions when s changes. The public methods share the signature
 * that CardDesign stores as a delegate, and CardPainter calls them with the panel centre and s =
 * 125. Nothing is kept between calls. Later shapes cover earlier ones, so the order of statements
 * decides what lies in front, and pictures with scattered detail use their own fixed seed.
 */
using OpenCvSharp;
using static CardSight.Tools.Cards.Palette;

namespace CardSight.Tools.Cards;

/// <summary>
/// The central picture of every card, drawn from primitives in a unit square of about ±2 around the
/// centre (s pixels per unit). Strong outlines and inner detail give the detector corners to hold on to.
/// </summary>
public static class CardPictures
{
    private const LineTypes AA = LineTypes.AntiAlias;

    /// <summary>
    /// Positive y is down, as in the image. With c = (372, 440) and s = 125, the point (-0.85,
    /// -0.6) becomes (266, 365).
    /// </summary>
    private static Point P(Point c, double s, double x, double y) =>
        new((int)Math.Round(c.X + (x * s)), (int)Math.Round(c.Y + (y * s)));

    /// <summary>
    /// Cv2.Ellipse reads this size as half-axes, so a width of 1.4 units at s = 125 gives 175
    /// pixels to each side, 350 in all.
    /// </summary>
    private static Size Sz(double s, double w, double h) =>
        new((int)Math.Round(w * s), (int)Math.Round(h * s));

    /// <summary>
    /// Never returns less than 1, because Cv2.Line does not accept a thickness of 0 and a small s
    /// would round thin strokes down to it. At s = 125, 0.05 gives 6 pixels.
    /// </summary>
    private static int T(double s, double t) => Math.Max(1, (int)Math.Round(t * s));

    /// <summary>
    /// Takes the corners as a flat list x0, y0, x1, y1 and so on, in order around the shape. The
    /// outline closes itself, so the first corner is not repeated. The stroke is centred on the
    /// edge and follows the fill, which would otherwise cover its inner half.
    /// </summary>
    private static void Poly(Mat m, Point c, double s, Scalar fill, params double[] xy)
    {
        var pts = new Point[xy.Length / 2];
        for (var i = 0; i < pts.Length; i++) pts[i] = P(c, s, xy[2 * i], xy[(2 * i) + 1]);
        Cv2.FillPoly(m, new[] { pts }, fill, AA);
        Cv2.Polylines(m, new[] { pts }, true, Ink, T(s, 0.06), AA);
    }

    /// <summary>
    /// Small details pass false for the outline: a radius of 0.045 is only 6 pixels at s = 125, and
    /// the stroke is 6 pixels too, so the colour would vanish under it.
    /// </summary>
    private static void Disc(Mat m, Point c, double s, double x, double y, double r, Scalar fill, bool outline = true)
    {
        Cv2.Circle(m, P(c, s, x, y), (int)Math.Round(r * s), fill, -1, AA);
        if (outline) Cv2.Circle(m, P(c, s, x, y), (int)Math.Round(r * s), Ink, T(s, 0.05), AA);
    }

    /// <summary>
    /// rx and ry are half-axes and the angle is in degrees, clockwise on screen because y points
    /// down.
    /// </summary>
    private static void Oval(Mat m, Point c, double s, double x, double y, double rx, double ry, double angle, Scalar fill, bool outline = true)
    {
        Cv2.Ellipse(m, P(c, s, x, y), Sz(s, rx, ry), angle, 0, 360, fill, -1, AA);
        if (outline) Cv2.Ellipse(m, P(c, s, x, y), Sz(s, rx, ry), angle, 0, 360, Ink, T(s, 0.05), AA);
    }

    /// <summary>
    /// The two points are any pair of opposite corners; y0 may be larger than y1, as in one call in
    /// Rocket.
    /// </summary>
    private static void Box(Mat m, Point c, double s, double x0, double y0, double x1, double y1, Scalar fill)
    {
        Cv2.Rectangle(m, P(c, s, x0, y0), P(c, s, x1, y1), fill, -1, AA);
        Cv2.Rectangle(m, P(c, s, x0, y0), P(c, s, x1, y1), Ink, T(s, 0.05), AA);
    }

    /// <summary>
    /// The colour defaults to null because a Scalar such as Ink cannot be a constant default value;
    /// null then selects Ink.
    /// </summary>
    private static void Line(Mat m, Point c, double s, double x0, double y0, double x1, double y1, double t, Scalar? color = null) =>
        Cv2.Line(m, P(c, s, x0, y0), P(c, s, x1, y1), color ?? Ink, T(s, t), AA);

    /// <summary>
    /// gap runs from the middle to each eye's centre, so the eyes stand 2 × gap apart.
    /// </summary>
    private static void Eyes(Mat m, Point c, double s, double x, double y, double gap, double r)
    {
        Disc(m, c, s, x - gap, y, r, White);
        Disc(m, c, s, x + gap, y, r, White);
        // The pupils sit slightly right and down for a sideways look. Their far edge is about 0.84
        // r from the eye's centre, so they stay within the white.
        Disc(m, c, s, x - gap + (r * 0.3), y + (r * 0.15), r * 0.5, Ink, false);
        Disc(m, c, s, x + gap + (r * 0.3), y + (r * 0.15), r * 0.5, Ink, false);
    }

    /// <summary>
    /// With y down, 20° to 160° is the lower part of the ellipse, which reads as a smile; 200° to
    /// 340° would turn it into a frown.
    /// </summary>
    private static void Smile(Mat m, Point c, double s, double x, double y, double w) =>
        Cv2.Ellipse(m, P(c, s, x, y), Sz(s, w, w * 0.6), 0, 20, 160, Ink, T(s, 0.07), AA);

    public static void AidBand(Mat m, Point c, double s)
    {
        // A negative angle raises the right end. The pad below and the direction vector for the
        // holes repeat the -35°, so all three must change together.
        var band = new RotatedRect(P(c, s, 0, 0), new Size2f(3.6 * s, 1.3 * s), -35);
        var pts = band.Points().Select(p => new Point((int)p.X, (int)p.Y)).ToArray();
        Cv2.FillPoly(m, new[] { pts }, Rgb(236, 180, 140), AA);
        Cv2.Polylines(m, new[] { pts }, true, Ink, T(s, 0.07), AA);
        var pad = new RotatedRect(P(c, s, 0, 0), new Size2f(1.3 * s, 1.0 * s), -35);
        var padPts = pad.Points().Select(p => new Point((int)p.X, (int)p.Y)).ToArray();
        Cv2.FillPoly(m, new[] { padPts }, Rgb(250, 236, 220), AA);
        Cv2.Polylines(m, new[] { padPts }, true, Ink, T(s, 0.05), AA);
        // dir runs along the band and nrm across it, both of unit length, so hole positions can be
        // given in the band's own axes.
        var dir = new Point2d(Math.Cos(-35 * Math.PI / 180), Math.Sin(-35 * Math.PI / 180));
        var nrm = new Point2d(-dir.Y, dir.X);
        for (var i = -2; i <= 2; i++)
        {
            foreach (var side in new[] { -1.25, 1.25 })
            {
                for (var j = -1; j <= 1; j++)
                {
                    // Places three columns by five rows of holes at each end. For side = 1.25 with
                    // i and j at 0, the hole lies at (1.02, -0.72). Along the band the holes span
                    // 1.03 to 1.47, between the pad's edge at 0.65 and the band's end at 1.8.
                    var x = (dir.X * (side + (j * 0.22))) + (nrm.X * i * 0.2);
                    var y = (dir.Y * (side + (j * 0.22))) + (nrm.Y * i * 0.2);
                    Disc(m, c, s, x, y, 0.045, Rgb(160, 100, 70), false);
                }
            }
        }
        // Two crossing strokes form a red plus sign at (0, 1.3), below the band's lower edge,
        // which passes x = 0 at about y = 0.79.
        Line(m, c, s, -0.3, 1.3, 0.3, 1.3, 0.12, Rgb(220, 30, 40));
        Line(m, c, s, 0, 1.0, 0, 1.6, 0.12, Rgb(220, 30, 40));
    }

    /// <summary>
    /// The body shared by BoxBoy and BoxGirl, which differ here only in the tape colour. Both call
    /// it first, because the head reaches down to y = -0.6 and has to cover the flap's upper edge
    /// at -0.7.
    /// </summary>
    private static void BoxBody(Mat m, Point c, double s, Scalar tape)
    {
        Poly(m, c, s, Rgb(196, 142, 84), -1.1, -0.2, 1.1, -0.2, 1.1, 1.8, -1.1, 1.8);
        Poly(m, c, s, Rgb(214, 164, 104), -1.1, -0.2, -1.5, -0.7, 0.6, -0.7, 1.1, -0.2);
        Box(m, c, s, -0.18, -0.2, 0.18, 1.8, tape);
        Line(m, c, s, -1.1, -0.2, -1.6, 0.7, 0.14);
        Line(m, c, s, 1.1, -0.2, 1.6, 0.7, 0.14);
        Line(m, c, s, -0.7, 1.8, -0.7, 2.1, 0.16);
        Line(m, c, s, 0.7, 1.8, 0.7, 2.1, 0.16);
    }

    public static void BoxBoy(Mat m, Point c, double s)
    {
        BoxBody(m, c, s, Rgb(90, 130, 210));
        Disc(m, c, s, 0, -1.35, 0.75, Rgb(250, 214, 178));
        // The hair follows the head, since its lower points lie within the head's circle.
        Poly(m, c, s, Rgb(60, 40, 30), -0.75, -1.5, -0.5, -2.1, 0.5, -2.15, 0.8, -1.55, 0.2, -1.85);
        Eyes(m, c, s, 0, -1.35, 0.28, 0.16);
        Smile(m, c, s, 0, -1.1, 0.28);
        // The font scale is tied to s, so the letter grows with the picture: 125 × 0.035 = 4.375.
        // The point given is the left end of the baseline.
        Cv2.PutText(m, "B", P(c, s, -0.45, 1.35), HersheyFonts.HersheyDuplex, s * 0.035, Ink, T(s, 0.08), AA);
    }

    public static void BoxGirl(Mat m, Point c, double s)
    {
        BoxBody(m, c, s, Rgb(230, 90, 150));
        // The hair buns come before the head, which then hides their inner parts: they reach in to
        // x = ±0.55 while the head's radius is 0.75.
        Disc(m, c, s, -0.85, -1.2, 0.3, Rgb(120, 60, 30));
        Disc(m, c, s, 0.85, -1.2, 0.3, Rgb(120, 60, 30));
        Disc(m, c, s, 0, -1.35, 0.75, Rgb(250, 214, 178));
        Poly(m, c, s, Rgb(120, 60, 30), -0.75, -1.45, -0.6, -2.05, 0.6, -2.05, 0.75, -1.45, 0.0, -1.8);
        // Two triangles meet at (0.2, -2.0) to form a bow, so that point must stay the same in
        // both.
        Poly(m, c, s, Rgb(240, 60, 120), 0.2, -2.0, 0.75, -2.35, 0.75, -1.75);
        Poly(m, c, s, Rgb(240, 60, 120), 0.2, -2.0, -0.3, -2.35, -0.3, -1.75);
        Eyes(m, c, s, 0, -1.35, 0.28, 0.16);
        Smile(m, c, s, 0, -1.1, 0.28);
        Cv2.PutText(m, "G", P(c, s, -0.45, 1.35), HersheyFonts.HersheyDuplex, s * 0.035, Ink, T(s, 0.08), AA);
    }

    public static void BoxBoyFind(Mat m, Point c, double s)
    {
        // A box silhouette under a magnifying glass: the search card must look unlike the box boy itself.
        Poly(m, c, s, Rgb(70, 70, 90), -1.3, -0.4, 0.9, -0.4, 0.9, 1.7, -1.3, 1.7);
        Poly(m, c, s, Rgb(100, 100, 120), -1.3, -0.4, -1.6, -0.9, 0.5, -0.9, 0.9, -0.4);
        Cv2.PutText(m, "?", P(c, s, -0.75, 1.35), HersheyFonts.HersheyTriplex, s * 0.05, Rgb(255, 220, 60), T(s, 0.12), AA);
        // The lens goes over the box, and the thicker ring on the next line covers the thin
        // outline that Disc gave it.
        Disc(m, c, s, 0.7, -0.6, 0.95, Rgb(190, 230, 250));
        Cv2.Circle(m, P(c, s, 0.7, -0.6), (int)(0.95 * s), Ink, T(s, 0.2), AA);
        Cv2.Ellipse(m, P(c, s, 0.5, -0.9), Sz(s, 0.45, 0.25), -40, 0, 360, White, -1, AA);
        // The handle starts 0.92 from the lens centre, just inside the 0.95 radius, so it joins
        // the ring without a gap. The thin dark line then runs along its middle.
        Line(m, c, s, 1.35, 0.05, 2.0, 0.9, 0.32, Rgb(90, 50, 20));
        Line(m, c, s, 1.35, 0.05, 2.0, 0.9, 0.06);
    }

    public static void Butterfly(Mat m, Point c, double s)
    {
        // The wings come in mirrored pairs: the right one negates both x and the angle of the
        // left. Change both of a pair, or the butterfly becomes lopsided.
        Oval(m, c, s, -0.85, -0.6, 0.85, 0.6, -30, Rgb(250, 140, 30));
        Oval(m, c, s, 0.85, -0.6, 0.85, 0.6, 30, Rgb(250, 140, 30));
        Oval(m, c, s, -0.65, 0.55, 0.55, 0.45, 30, Rgb(240, 80, 40));
        Oval(m, c, s, 0.65, 0.55, 0.55, 0.45, -30, Rgb(240, 80, 40));
        foreach (var (x, y, r) in new[] { (-1.1, -0.8, 0.2), (1.1, -0.8, 0.2), (-0.6, -0.4, 0.12), (0.6, -0.4, 0.12), (-0.7, 0.6, 0.15), (0.7, 0.6, 0.15), (-1.4, -0.4, 0.09), (1.4, -0.4, 0.09) })
            Disc(m, c, s, x, y, r, White);
        // The body comes after the wings and covers the place where their inner ends meet.
        Oval(m, c, s, 0, 0, 0.14, 0.95, 0, Ink);
        Line(m, c, s, 0, -0.9, -0.4, -1.5, 0.05);
        Line(m, c, s, 0, -0.9, 0.4, -1.5, 0.05);
        Disc(m, c, s, -0.4, -1.5, 0.08, Ink, false);
        Disc(m, c, s, 0.4, -1.5, 0.08, Ink, false);
    }

    public static void Car(Mat m, Point c, double s)
    {
        // One outline gives bonnet, roof and boot; windows and wheels go on top. The yellow lamp
        // at x = 1.65 to 1.95 makes the car face right.
        Poly(m, c, s, Rgb(220, 40, 50), -1.9, 0.5, -1.8, -0.1, -1.0, -0.25, -0.55, -0.95, 0.75, -0.95, 1.25, -0.25, 1.9, -0.1, 1.95, 0.5);
        Poly(m, c, s, Rgb(170, 220, 250), -0.85, -0.3, -0.45, -0.8, 0.05, -0.8, 0.05, -0.3);
        Poly(m, c, s, Rgb(170, 220, 250), 0.2, -0.3, 0.2, -0.8, 0.68, -0.8, 1.05, -0.3);
        Disc(m, c, s, -1.1, 0.55, 0.42, Ink);
        Disc(m, c, s, 1.1, 0.55, 0.42, Ink);
        Disc(m, c, s, -1.1, 0.55, 0.18, Rgb(200, 200, 210));
        Disc(m, c, s, 1.1, 0.55, 0.18, Rgb(200, 200, 210));
        Box(m, c, s, 1.65, -0.05, 1.95, 0.12, Rgb(255, 230, 90));
        // The door line at x = 0.12 continues the pillar left between the two windows, which end
        // at 0.05 and begin at 0.2.
        Line(m, c, s, 0.12, -0.25, 0.12, 0.4, 0.04);
        Line(m, c, s, -0.3, 0.0, -0.1, 0.0, 0.05);
        Line(m, c, s, 0.35, 0.0, 0.55, 0.0, 0.05);
    }

    public static void Duckling(Mat m, Point c, double s)
    {
        // Painted from back to front: body, tail, wing, then the head over the body's left end.
        Oval(m, c, s, 0.2, 0.6, 1.3, 0.95, 0, Rgb(255, 214, 40));
        Poly(m, c, s, Rgb(255, 200, 30), 1.2, 0.3, 1.9, -0.1, 1.6, 0.6);
        Oval(m, c, s, 0.1, 0.6, 0.7, 0.45, -15, Rgb(250, 190, 20));
        Disc(m, c, s, -0.8, -0.6, 0.75, Rgb(255, 220, 60));
        Poly(m, c, s, Rgb(250, 130, 20), -1.45, -0.65, -2.05, -0.45, -1.45, -0.3);
        Disc(m, c, s, -0.95, -0.85, 0.14, Ink, false);
        Disc(m, c, s, -0.9, -0.9, 0.05, White, false);
        Line(m, c, s, -0.7, -1.35, -0.5, -1.7, 0.06);
        Line(m, c, s, -0.8, -1.35, -0.95, -1.7, 0.06);
        // The water comes last. Its upper edge, 1.8 - 0.25 = 1.55, meets the bottom of the body at
        // 0.6 + 0.95 = 1.55, so the duckling appears to float.
        Cv2.Ellipse(m, P(c, s, 0, 1.8), Sz(s, 2.0, 0.25), 0, 0, 360, Rgb(90, 170, 230), -1, AA);
    }

    public static void Jellyfish(Mat m, Point c, double s)
    {
        // The tentacles come first so that the bell and its rim cover their upper ends. Adding i
        // to the sine shifts the wave from one tentacle to the next, so they do not sway in step.
        for (var i = 0; i < 6; i++)
        {
            var x0 = -1.1 + (i * 0.44);
            var pts = new List<Point>();
            for (var k = 0; k <= 20; k++)
            {
                var y = 0.1 + (k * 0.09);
                pts.Add(P(c, s, x0 + (0.18 * Math.Sin((k * 0.7) + i)), y));
            }
            Cv2.Polylines(m, new[] { pts.ToArray() }, false, Rgb(180, 90, 220), T(s, 0.09), AA);
        }
        // Angles 180 to 360 give the upper half, since y points down. The stroked arc is open at
        // the bottom, and the straight line below closes it.
        Cv2.Ellipse(m, P(c, s, 0, 0.1), Sz(s, 1.4, 1.4), 0, 180, 360, Rgb(230, 130, 240), -1, AA);
        Cv2.Ellipse(m, P(c, s, 0, 0.1), Sz(s, 1.4, 1.4), 0, 180, 360, Ink, T(s, 0.06), AA);
        Line(m, c, s, -1.4, 0.1, 1.4, 0.1, 0.06);
        for (var i = -3; i <= 3; i++) Disc(m, c, s, i * 0.38, 0.1, 0.12, Rgb(250, 200, 250));
        Disc(m, c, s, -0.5, -0.6, 0.2, White);
        Disc(m, c, s, 0.5, -0.6, 0.2, White);
        Disc(m, c, s, -0.45, -0.58, 0.09, Ink, false);
        Disc(m, c, s, 0.55, -0.58, 0.09, Ink, false);
        Oval(m, c, s, -0.5, -1.0, 0.25, 0.12, -20, Rgb(250, 220, 255), false);
    }

    public static void Keyboard(Mat m, Point c, double s)
    {
        var frame = new Mat(m.Size(), m.Type(), Scalar.All(0));
        Poly(m, c, s, Rgb(60, 64, 80), -2.0, -0.9, 2.0, -0.9, 2.0, 1.0, -2.0, 1.0);
        var letters = "QWERTYUIOASDFGHJKLZXCVBNM";
        // Counts keys across all rows, so the letters run on from row to row. The rows hold 9, 8
        // and 7 keys, so the second starts at A and the third at index 17, L.
        var n = 0;
        for (var row = 0; row < 3; row++)
        {
            var count = 9 - row;
            // Each row starts 0.2 further right and has one key fewer, which keeps its right end
            // inside the frame: the first row ends at -1.85 + 8 × 0.42 + 0.36 = 1.87, and the
            // frame at 2.0.
            var x0 = -1.85 + (row * 0.2);
            for (var k = 0; k < count; k++)
            {
                var x = x0 + (k * 0.42);
                var y = -0.8 + (row * 0.45);
                // The fifth key of the second row, letter index 13 or G, is the yellow one.
                Box(m, c, s, x, y, x + 0.36, y + 0.38, row == 1 && k == 4 ? Rgb(255, 210, 60) : Rgb(230, 232, 240));
                Cv2.PutText(m, letters[n++ % letters.Length].ToString(), P(c, s, x + 0.08, y + 0.3), HersheyFonts.HersheySimplex, s * 0.0075, Ink, T(s, 0.025), AA);
            }
        }
        Box(m, c, s, -1.1, 0.55, 1.1, 0.9, Rgb(230, 232, 240));
        Box(m, c, s, 1.3, 0.55, 1.85, 0.9, Rgb(120, 200, 120));
        Box(m, c, s, -1.85, 0.55, -1.3, 0.9, Rgb(240, 120, 100));
        frame.Dispose();
        Line(m, c, s, 0, -0.9, 0, -1.4, 0.08);
        Cv2.Ellipse(m, P(c, s, 0.6, -1.4), Sz(s, 0.6, 0.35), 0, 180, 360, Ink, T(s, 0.08), AA);
    }

    public static void KoiFish(Mat m, Point c, double s)
    {
        // The tail comes before the body, whose right end at x = 1.3 covers the joint at 1.1.
        Poly(m, c, s, Rgb(250, 110, 40), 1.1, 0.0, 1.9, -0.7, 1.7, 0.0, 1.9, 0.7);
        Oval(m, c, s, -0.1, 0, 1.4, 0.7, 0, White);
        foreach (var (x, y, rx, ry, a) in new[] { (-0.6, -0.2, 0.45, 0.3, 10.0), (0.3, 0.15, 0.4, 0.35, -20.0), (0.8, -0.25, 0.25, 0.2, 30.0), (-0.3, 0.4, 0.2, 0.15, 0.0) })
            Oval(m, c, s, x, y, rx, ry, a, Rgb(240, 90, 30), false);
        // Draws the body's outline again, because the coloured patches come after the first one
        // and may run over it.
        Cv2.Ellipse(m, P(c, s, -0.1, 0), Sz(s, 1.4, 0.7), 0, 0, 360, Ink, T(s, 0.06), AA);
        Poly(m, c, s, Rgb(250, 140, 80), -0.2, -0.65, 0.3, -1.2, 0.45, -0.6);
        Poly(m, c, s, Rgb(250, 140, 80), -0.4, 0.6, 0.0, 1.1, 0.15, 0.6);
        Disc(m, c, s, -1.05, -0.15, 0.11, Ink, false);
        Line(m, c, s, -1.45, 0.15, -1.8, 0.45, 0.04);
        Line(m, c, s, -1.45, 0.2, -1.7, 0.6, 0.04);
        // A row of bubbles that grow from 0.08 to 0.16, with every second one raised by 0.2.
        for (var i = 0; i < 5; i++) Disc(m, c, s, -1.6 + (i * 0.25), -1.3 - (i % 2 * 0.2), 0.08 + (i * 0.02), Rgb(200, 235, 255));
    }

    public static void Lotus(Mat m, Point c, double s)
    {
        Cv2.Ellipse(m, P(c, s, 0, 1.0), Sz(s, 2.0, 0.55), 0, 0, 360, Rgb(60, 160, 80), -1, AA);
        Cv2.Ellipse(m, P(c, s, 0, 1.0), Sz(s, 2.0, 0.55), 0, 0, 360, Ink, T(s, 0.05), AA);
        Line(m, c, s, 0, 1.0, 1.2, 0.75, 0.04);
        for (var i = 0; i < 7; i++)
        {
            // Petal angles run from -150° to -30° in steps of 20; negative angles point up. Each
            // oval is centred 0.85 from (0, 0.35) and turned by the same angle, so its long axis
            // points outwards. For i = 3 the angle is -90° and the petal stands upright at (0,
            // -0.5).
            var a = -150 + (i * 20);
            var r = a * Math.PI / 180;
            Oval(m, c, s, Math.Cos(r) * 0.85, 0.35 + (Math.Sin(r) * 0.85), 0.95, 0.32, a, i % 2 == 0 ? Rgb(245, 150, 200) : Rgb(250, 190, 225));
        }
        Oval(m, c, s, 0, -0.1, 0.35, 0.95, 0, Rgb(240, 120, 180));
        Disc(m, c, s, 0, 0.55, 0.28, Rgb(255, 210, 60));
        // Eight seeds on a small circle; 0.785 is about π / 4, an eighth of a turn.
        for (var i = 0; i < 8; i++) Disc(m, c, s, Math.Cos(i * 0.785) * 0.16, 0.55 + (Math.Sin(i * 0.785) * 0.16), 0.035, Rgb(180, 120, 20), false);
    }

    public static void MachineWithGums(Mat m, Point c, double s)
    {
        Disc(m, c, s, 0, -0.55, 1.25, Rgb(220, 240, 250));
        // A fixed seed gives the same gum balls on every run, and using a separate Random leaves
        // the card's own sequence alone.
        var rnd = new Random(7);
        var colors = new[] { Rgb(240, 60, 60), Rgb(60, 180, 240), Rgb(250, 210, 40), Rgb(100, 210, 90), Rgb(230, 110, 220), Rgb(255, 140, 30) };
        for (var i = 0; i < 38; i++)
        {
            var a = rnd.NextDouble() * Math.PI * 2;
            // The square root spreads the balls evenly over the disc; a plain random radius would
            // crowd them in the middle. A centre stays within 1.0 and a ball adds 0.17, which
            // keeps it inside the globe's radius of 1.25.
            var r = Math.Sqrt(rnd.NextDouble()) * 1.0;
            Disc(m, c, s, Math.Cos(a) * r, -0.55 + (Math.Sin(a) * r * 0.95), 0.17, colors[i % colors.Length]);
        }
        Cv2.Circle(m, P(c, s, 0, -0.55), (int)(1.25 * s), Ink, T(s, 0.08), AA);
        Oval(m, c, s, -0.55, -1.15, 0.3, 0.15, -35, White, false);
        // The stand follows the globe and covers its bottom, which reaches y = 0.7 while the stand
        // starts at 0.55.
        Poly(m, c, s, Rgb(220, 40, 50), -0.9, 0.55, 0.9, 0.55, 1.2, 1.9, -1.2, 1.9);
        Box(m, c, s, -0.35, 0.9, 0.35, 1.3, Rgb(200, 200, 210));
        Disc(m, c, s, 0, 1.1, 0.12, Ink, false);
        Box(m, c, s, -0.25, 1.5, 0.25, 1.75, Rgb(40, 40, 50));
        Box(m, c, s, -0.2, -1.95, 0.2, -1.75, Rgb(220, 40, 50));
    }

    public static void Pinata(Mat m, Point c, double s)
    {
        var pts = new List<double>();
        // Builds a five-pointed star: even steps give tips at radius 1.9, odd ones the notches at
        // 0.85, and -π / 2 puts the first tip at the top. x and y are added in turn because Poly
        // expects a flat list.
        for (var i = 0; i < 10; i++)
        {
            var r = i % 2 == 0 ? 1.9 : 0.85;
            var a = (-Math.PI / 2) + (i * Math.PI / 5);
            pts.Add(Math.Cos(a) * r);
            pts.Add(Math.Sin(a) * r);
        }
        Poly(m, c, s, Rgb(250, 90, 160), pts.ToArray());
        var bands = new[] { Rgb(255, 220, 40), Rgb(60, 200, 230), Rgb(130, 220, 80), Rgb(255, 140, 30) };
        for (var k = 0; k < 4; k++)
        {
            var y = -1.0 + (k * 0.55);
            // Lays short slanted dashes along a wavy line, one colour per row. They run from edge
            // to edge without clipping to the star.
            for (var x = -1.7; x < 1.7; x += 0.22)
            {
                var yy = y + (0.08 * Math.Sin(x * 8));
                Line(m, c, s, x, yy, x + 0.18, yy + 0.06, 0.09, bands[k]);
            }
        }
        // Strokes the star once more from the same points, because the dashes have covered parts
        // of the outline drawn by Poly.
        var outline = new Point[10];
        for (var i = 0; i < 10; i++) outline[i] = P(c, s, pts[2 * i], pts[(2 * i) + 1]);
        Cv2.Polylines(m, new[] { outline }, true, Ink, T(s, 0.07), AA);
        for (var i = 0; i < 5; i++)
        {
            // Repeats the angles of the star's even vertices so that each streamer hangs from a
            // tip; i % 4 gives the fifth streamer the first colour again.
            var a = (-Math.PI / 2) + (i * 2 * Math.PI / 5);
            var tip = (Math.Cos(a) * 1.9, Math.Sin(a) * 1.9);
            Line(m, c, s, tip.Item1, tip.Item2, tip.Item1 * 1.05, (tip.Item2 * 1.05) + 0.3, 0.05, bands[i % 4]);
        }
        Eyes(m, c, s, 0, -0.15, 0.35, 0.17);
        Smile(m, c, s, 0, 0.15, 0.3);
    }

    public static void Polaroid(Mat m, Point c, double s)
    {
        // The lower margin runs from 1.1 to 1.9 while the upper is only 0.2 high, which leaves
        // room for the caption.
        Box(m, c, s, -1.5, -1.7, 1.5, 1.9, Rgb(252, 250, 245));
        Box(m, c, s, -1.3, -1.5, 1.3, 1.1, Rgb(120, 200, 250));
        Disc(m, c, s, 0.7, -0.9, 0.35, Rgb(255, 210, 40));
        Poly(m, c, s, Rgb(70, 150, 80), -1.3, 1.1, -0.5, -0.2, 0.1, 0.6, 0.6, 0.0, 1.3, 1.1);
        // The snow cap shares its top (-0.5, -0.2) with the left peak, and its left side follows
        // the slope. Moving the peak means moving the cap.
        Poly(m, c, s, Rgb(250, 250, 255), -0.5, -0.2, -0.72, 0.15, -0.28, 0.15);
        Oval(m, c, s, -0.6, -1.0, 0.35, 0.12, 0, White, false);
        Oval(m, c, s, -0.3, -1.1, 0.25, 0.1, 0, White, false);
        Cv2.PutText(m, "summer!", P(c, s, -1.0, 1.65), HersheyFonts.HersheyScriptComplex, s * 0.012, Rgb(40, 60, 160), T(s, 0.04), AA);
    }

    public static void Portal(Mat m, Point c, double s)
    {
        for (var i = 0; i < 9; i++)
        {
            // The ovals shrink from 1.9 to 0.3, and the largest must come first or it would hide
            // the rest. Dividing by 8.0 keeps fractions, so t runs from 0 to 1; the small offsets
            // and the 17° turns give a swirl.
            var r = 1.9 - (i * 0.2);
            var t = i / 8.0;
            Oval(m, c, s, 0.05 * Math.Sin(i), 0.05 * Math.Cos(i), r, r * 1.15, i * 17, Mix(Rgb(60, 20, 120), Rgb(120, 240, 255), t), false);
        }
        for (var k = 0; k < 5; k++)
        {
            var pts = new List<Point>();
            for (var j = 0; j < 40; j++)
            {
                // Five arms start 72° apart and each winds through 39 × 0.12 = 4.68 radians while
                // its radius grows from 0.15 to about 1.9, the edge of the portal. The factor 1.15
                // matches the height of the ovals.
                var a = (k * 2 * Math.PI / 5) + (j * 0.12);
                var r = 0.15 + (j * 0.045);
                pts.Add(P(c, s, Math.Cos(a) * r, Math.Sin(a) * r * 1.15));
            }
            Cv2.Polylines(m, new[] { pts.ToArray() }, false, White, T(s, 0.05), AA);
        }
        Cv2.Ellipse(m, P(c, s, 0, 0), Sz(s, 1.9, 2.18), 0, 0, 360, Ink, T(s, 0.08), AA);
        // Each speck takes three draws, for x, y and size; the fixed seed repeats them in every
        // run.
        var rnd = new Random(3);
        for (var i = 0; i < 14; i++)
            Disc(m, c, s, (rnd.NextDouble() * 3.6) - 1.8, (rnd.NextDouble() * 4) - 2, 0.04 + (rnd.NextDouble() * 0.05), White, false);
    }

    public static void Robot(Mat m, Point c, double s)
    {
        // The lamp after this line covers the upper end of the antenna.
        Line(m, c, s, 0, -1.5, 0, -1.95, 0.07);
        Disc(m, c, s, 0, -2.0, 0.13, Rgb(240, 60, 60));
        Box(m, c, s, -0.85, -1.5, 0.85, -0.3, Rgb(170, 190, 210));
        Disc(m, c, s, -0.38, -0.95, 0.22, Rgb(255, 230, 90));
        Disc(m, c, s, 0.38, -0.95, 0.22, Rgb(255, 230, 90));
        Disc(m, c, s, -0.38, -0.95, 0.09, Ink, false);
        Disc(m, c, s, 0.38, -0.95, 0.09, Ink, false);
        for (var i = 0; i < 5; i++) Box(m, c, s, -0.5 + (i * 0.2), -0.6, -0.36 + (i * 0.2), -0.45, White);
        Box(m, c, s, -1.1, -0.2, 1.1, 1.4, Rgb(120, 150, 190));
        Box(m, c, s, -0.6, 0.05, 0.6, 0.7, Rgb(60, 70, 90));
        Disc(m, c, s, -0.3, 0.38, 0.12, Rgb(90, 230, 120));
        Disc(m, c, s, 0.0, 0.38, 0.12, Rgb(250, 200, 40));
        Disc(m, c, s, 0.3, 0.38, 0.12, Rgb(240, 80, 70));
        Box(m, c, s, -0.6, 0.9, 0.6, 1.1, Rgb(220, 225, 235));
        // Arms, hands and legs are mirrored about x = 0, so a change on one side needs the same on
        // the other.
        Box(m, c, s, -1.6, -0.1, -1.15, 1.0, Rgb(170, 190, 210));
        Box(m, c, s, 1.15, -0.1, 1.6, 1.0, Rgb(170, 190, 210));
        Disc(m, c, s, -1.38, 1.2, 0.22, Rgb(90, 100, 120));
        Disc(m, c, s, 1.38, 1.2, 0.22, Rgb(90, 100, 120));
        Box(m, c, s, -0.8, 1.4, -0.3, 1.9, Rgb(90, 100, 120));
        Box(m, c, s, 0.3, 1.4, 0.8, 1.9, Rgb(90, 100, 120));
    }

    public static void Rocket(Mat m, Point c, double s)
    {
        // Flames and fins come before the hull, which covers their inner edges; the fins start at
        // x = ±0.55 and the hull widens to 0.6.
        Poly(m, c, s, Rgb(255, 170, 30), -0.4, 1.3, 0, 2.1, 0.4, 1.3);
        Poly(m, c, s, Rgb(255, 240, 90), -0.2, 1.3, 0, 1.75, 0.2, 1.3);
        Poly(m, c, s, Rgb(220, 50, 60), -0.55, 0.4, -1.2, 1.4, -0.55, 1.2);
        Poly(m, c, s, Rgb(220, 50, 60), 0.55, 0.4, 1.2, 1.4, 0.55, 1.2);
        Poly(m, c, s, Rgb(235, 238, 245), 0, -2.0, 0.55, -1.0, 0.6, 1.3, -0.6, 1.3, -0.55, -1.0);
        Poly(m, c, s, Rgb(220, 50, 60), 0, -2.0, 0.42, -1.25, -0.42, -1.25);
        Disc(m, c, s, 0, -0.45, 0.33, Rgb(90, 170, 240));
        // Strokes the window's edge in grey over the thinner dark outline that Disc left there.
        Cv2.Circle(m, P(c, s, 0, -0.45), (int)(0.33 * s), Rgb(150, 150, 160), T(s, 0.08), AA);
        Line(m, c, s, -0.58, 0.5, 0.58, 0.5, 0.04);
        Box(m, c, s, -0.08, 1.3, 0.08, 0.7, Rgb(220, 50, 60));
        var rnd = new Random(11);
        for (var i = 0; i < 12; i++)
        {
            var x = (rnd.NextDouble() * 3.6) - 1.8;
            var y = (rnd.NextDouble() * 3.6) - 1.9;
            // Skips stars that would fall on the hull, so at most 12 appear. Both coordinates are
            // drawn first, so a skipped star still uses its two numbers and the later ones keep
            // their places.
            if (Math.Abs(x) < 0.8) continue;
            Line(m, c, s, x - 0.08, y, x + 0.08, y, 0.03, White);
            Line(m, c, s, x, y - 0.08, x, y + 0.08, 0.03, White);
        }
    }

    public static void SpaceLamp(Mat m, Point c, double s)
    {
        Poly(m, c, s, Rgb(130, 130, 150), -0.7, 1.3, 0.7, 1.3, 1.0, 2.0, -1.0, 2.0);
        Poly(m, c, s, Rgb(130, 130, 150), -0.35, -1.6, 0.35, -1.6, 0.5, -2.0, -0.5, -2.0);
        // The glass widens from 0.35 at the top to 0.8 at the bottom, half-widths that the
        // coloured blobs below have to stay within.
        Poly(m, c, s, Rgb(60, 30, 110), -0.35, -1.6, 0.35, -1.6, 0.8, 1.3, -0.8, 1.3);
        Oval(m, c, s, 0.05, 0.9, 0.55, 0.28, 0, Rgb(255, 90, 170), false);
        Oval(m, c, s, -0.1, 0.1, 0.28, 0.38, 0, Rgb(255, 120, 60), false);
        Oval(m, c, s, 0.15, -0.6, 0.22, 0.26, 0, Rgb(255, 200, 60), false);
        Oval(m, c, s, -0.05, -1.15, 0.12, 0.15, 0, Rgb(255, 90, 170), false);
        Disc(m, c, s, 0.3, 0.45, 0.09, Rgb(255, 150, 80), false);
        for (var i = 0; i < 5; i++)
        {
            var a = i * 1.25;
            // Five arcs, each the upper half of a flat ellipse, widen from 1.6 to 1.8 while the
            // weight for the dark colour rises from 0 to 0.8, which makes the glow fade outwards.
            Cv2.Ellipse(m, P(c, s, 0, 2.05), Sz(s, 1.6 + (i * 0.05), 0.2), 0, 180, 360, Mix(Rgb(255, 200, 90), Rgb(40, 20, 80), i / 5.0), T(s, 0.03), AA);
            _ = a;
        }
        var rnd = new Random(5);
        for (var i = 0; i < 10; i++)
        {
            var x = (rnd.NextDouble() * 3.6) - 1.8;
            var y = (rnd.NextDouble() * 3.4) - 1.9;
            // Keeps the sparks off the lamp, whose base is 1.0 wide to each side. As both draws
            // come before the test, changing the limit does not move the sparks that remain.
            if (Math.Abs(x) < 1.0) continue;
            Disc(m, c, s, x, y, 0.06, Rgb(255, 240, 150), false);
        }
    }

    public static void UnderwaterWorld(Mat m, Point c, double s)
    {
        Cv2.Rectangle(m, P(c, s, -2, -1.9), P(c, s, 2, 1.9), Rgb(30, 110, 180), -1, AA);
        for (var k = 0; k < 3; k++)
        {
            var pts = new List<Point>();
            // Three wave lines, 0.25 apart; adding k inside the sine shifts each against the last
            // so that they do not run parallel.
            for (var x = -2.0; x <= 2.0; x += 0.1) pts.Add(P(c, s, x, -1.6 + (k * 0.25) + (0.08 * Math.Sin((x * 5) + k))));
            Cv2.Polylines(m, new[] { pts.ToArray() }, false, Rgb(150, 210, 250), T(s, 0.04), AA);
        }
        Poly(m, c, s, Rgb(230, 200, 140), -2, 1.9, -2, 1.3, -1.0, 1.5, 0.2, 1.25, 1.2, 1.5, 2, 1.2, 2, 1.9);
        foreach (var x0 in new[] { -1.5, -1.2, 1.3, 1.6 })
        {
            var pts = new List<Point>();
            // Each weed climbs from y = 1.45 to 0.05 in 15 points and sways 0.12 to either side.
            // It follows the sand so that its foot stays visible.
            for (var k = 0; k <= 14; k++) pts.Add(P(c, s, x0 + (0.12 * Math.Sin(k * 0.9)), 1.45 - (k * 0.1)));
            Cv2.Polylines(m, new[] { pts.ToArray() }, false, Rgb(60, 180, 90), T(s, 0.1), AA);
        }
        // Each tuple holds a fish's position, scale and colour. The offsets are multiplied by sc,
        // so one shape serves three sizes; the eye's radius and the stroke widths stay fixed.
        foreach (var (x, y, sc, col) in new[] { (-0.5, -0.4, 0.5, Rgb(255, 170, 40)), (0.8, 0.3, 0.35, Rgb(250, 90, 120)), (-0.9, 0.6, 0.3, Rgb(250, 230, 60)) })
        {
            // The tail starts at 0.9 sc, inside the body's end at 1.0 sc, so the body drawn next
            // hides the joint. The fish look left.
            Poly(m, c, s, col, x + (0.9 * sc), y, x + (1.5 * sc), y - (0.5 * sc), x + (1.5 * sc), y + (0.5 * sc));
            Oval(m, c, s, x, y, sc, sc * 0.55, 0, col);
            Disc(m, c, s, x - (0.55 * sc), y - (0.1 * sc), 0.07, Ink, false);
            Line(m, c, s, x + (0.1 * sc), y - (0.5 * sc), x + (0.1 * sc), y + (0.5 * sc), 0.03);
        }
        Cv2.Ellipse(m, P(c, s, 0.3, 1.25), Sz(s, 0.45, 0.3), 0, 180, 360, Rgb(240, 120, 150), -1, AA);
        // The bubbles rise from y = 0.6 to -1.0 and swell from 0.05 to 0.17 on the way.
        for (var i = 0; i < 9; i++) Disc(m, c, s, 1.2 + (0.15 * Math.Sin(i)), 0.6 - (i * 0.2), 0.05 + (0.015 * i), Rgb(210, 240, 255));
        // The frame comes last because the sand and the wave lines run up to the edges of the
        // water.
        Cv2.Rectangle(m, P(c, s, -2, -1.9), P(c, s, 2, 1.9), Ink, T(s, 0.07), AA);
    }

    public static void WaterGun(Mat m, Point c, double s)
    {
        // Barrel and grip are one polygon, so no line separates them; nozzle and tank are added on
        // top.
        Poly(m, c, s, Rgb(60, 190, 120), -1.6, -0.6, 1.2, -0.6, 1.2, 0.15, -0.3, 0.15, -0.6, 1.4, -1.3, 1.4, -1.1, 0.15, -1.6, 0.15);
        Box(m, c, s, 1.2, -0.45, 1.9, -0.15, Rgb(255, 150, 40));
        Oval(m, c, s, 0.0, -1.05, 0.9, 0.45, 0, Rgb(80, 160, 240));
        Oval(m, c, s, -0.2, -1.2, 0.35, 0.1, 0, White, false);
        Cv2.Ellipse(m, P(c, s, -0.35, 0.3), Sz(s, 0.25, 0.3), 0, 0, 180, Ink, T(s, 0.06), AA);
        for (var i = 0; i < 4; i++) Line(m, c, s, -1.4 + (i * 0.15), -0.5, -1.4 + (i * 0.15), 0.05, 0.04);
        for (var i = 0; i < 8; i++)
        {
            var x = 2.0 + (i * 0.0);
            // The remainder moves the drops right in steps of 0.12 and wraps at 0.4: the fourth is
            // at 0.36, the fifth at 0.48 - 0.4 = 0.08. Meanwhile they fall by 0.14 each and grow a
            // little, like a spray.
            Disc(m, c, s, x - 0.05 + (0.12 * i % 0.4), -0.3 + (i * 0.14) - 0.1, 0.05 + (0.01 * i), Rgb(120, 200, 255), false);
        }
        Line(m, c, s, 0.8, -0.6, 0.8, 0.15, 0.04);
    }

    public static void WatermelonDog(Mat m, Point c, double s)
    {
        Oval(m, c, s, -0.75, -1.35, 0.32, 0.6, 30, Rgb(120, 70, 40));
        Oval(m, c, s, 0.75, -1.35, 0.32, 0.6, -30, Rgb(120, 70, 40));
        Disc(m, c, s, 0, -1.05, 0.7, Rgb(190, 130, 80));
        // Three lower half discs share one centre and must go from large to small: green rind,
        // pale layer, red flesh. The radii 1.65, 1.45 and 1.33 leave bands of 0.2 and 0.12.
        Cv2.Ellipse(m, P(c, s, 0, -0.4), Sz(s, 1.65, 1.65), 0, 0, 180, Rgb(60, 150, 60), -1, AA);
        Cv2.Ellipse(m, P(c, s, 0, -0.4), Sz(s, 1.45, 1.45), 0, 0, 180, Rgb(230, 245, 200), -1, AA);
        Cv2.Ellipse(m, P(c, s, 0, -0.4), Sz(s, 1.33, 1.33), 0, 0, 180, Rgb(240, 60, 80), -1, AA);
        Cv2.Ellipse(m, P(c, s, 0, -0.4), Sz(s, 1.65, 1.65), 0, 0, 180, Ink, T(s, 0.06), AA);
        // Closes the slice along its flat top, because the stroked arc above is open there.
        Line(m, c, s, -1.65, -0.4, 1.65, -0.4, 0.06);
        // A seed's tilt follows its position: 20 × -0.9 gives -18° at the left and 17° at the
        // right, so the seeds fan out.
        foreach (var (x, y) in new[] { (-0.9, 0.0), (-0.4, 0.5), (0.3, 0.6), (0.85, 0.1), (0.0, 0.15), (-0.55, 0.05), (0.55, 0.35) })
            Oval(m, c, s, x, y, 0.07, 0.12, 20 * x, Ink, false);
        Eyes(m, c, s, 0, -1.2, 0.3, 0.17);
        Oval(m, c, s, 0, -0.82, 0.18, 0.12, 0, Ink, false);
        Cv2.Ellipse(m, P(c, s, 0, 1.3), Sz(s, 0.3, 0.2), 0, 0, 180, Rgb(240, 120, 140), -1, AA);
        Line(m, c, s, -1.6, 1.5, 1.6, 1.5, 0.05);
    }
}
