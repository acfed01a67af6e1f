/*
 * Builds a card as a stack of layers, each painted over the one before: gradient, pattern,
 * confetti, panel, picture, banner, corner glyphs and border. Paint drives the order and passes
 * one Random, seeded from the target name, through DrawPattern, DrawConfetti and DrawCornerGlyphs.
 * The number and order of random draws are thus part of the artwork: one extra draw shifts all the
 * random detail that follows it. RoundedRect and Star supply the shapes that several layers share.
 */
using OpenCvSharp;
using static CardSight.Tools.Cards.Palette;

namespace CardSight.Tools.Cards;

/// <summary>
/// Paints one card at print resolution: background gradient and pattern, scattered confetti seeded by the
/// target name, a framed picture panel, the title banner and the border. The scattered detail is what makes
/// every card different from every other to the detector, even where two pictures look alike.
/// </summary>
public static class CardPainter
{
    /// <summary>63 × 88 mm at 300 dots per inch.</summary>
    public const int Width = 744;
    /// <summary>
    /// 88 / 25.4 × 300 = 1039.4 pixels, cut to 1039; the width comes from 63 mm in the same way.
    /// </summary>
    public const int Height = 1039;

    private const LineTypes AA = LineTypes.AntiAlias;

    /// <summary>
    /// Returns a new Mat that the caller must dispose. The number and count are only printed on the
    /// banner and do not influence the random detail.
    /// </summary>
    public static Mat Paint(CardDesign design, int number, int count)
    {
        // This constructor does not clear the pixels, so the loop below has to cover every row at
        // full width. The weight given to Mix rises from 0 in the top row to just under 0.6 in the
        // bottom row.
        var img = new Mat(Height, Width, MatType.CV_8UC3);
        var rnd = new Random(StableSeed(design.TargetName));
        for (var y = 0; y < Height; y++)
            Cv2.Line(img, new Point(0, y), new Point(Width - 1, y), Mix(design.Light, design.Dark, y / (double)Height * 0.6), 1);

        // The pattern goes onto a copy so that it can be blended at partial strength. Where it
        // drew nothing, copy and image are equal and the gradient survives the blend unchanged.
        using (var layer = img.Clone())
        {
            DrawPattern(layer, design, rnd);
            Cv2.AddWeighted(layer, 0.55, img, 0.45, 0, img);
        }
        DrawConfetti(img, design, rnd, 150);

        // Picture panel: a rounded white plate with a coloured rim.
        var panel = new Rect(70, 120, Width - 140, 640);
        RoundedRect(img, panel, 46, Mix(White, design.Light, 0.25), -1);
        RoundedRect(img, panel, 46, design.Accent, 14);
        RoundedRect(img, new Rect(panel.X + 18, panel.Y + 18, panel.Width - 36, panel.Height - 36), 32, Ink, 3);
        // A Mat made from a rectangle of another shares its pixels, so the blend written to inner
        // lands in the card itself, and disposing inner releases only the view.
        using (var inner = new Mat(img, new Rect(panel.X + 24, panel.Y + 24, panel.Width - 48, panel.Height - 48)))
        {
            using var dots = inner.Clone();
            // The with expression copies the record, which leaves the catalogue entry untouched
            // while this confetti gets a softer accent. At 0.35 strength it stays behind the
            // picture.
            DrawConfetti(dots, design with { Accent = Mix(design.Accent, White, 0.5) }, rnd, 40);
            Cv2.AddWeighted(dots, 0.35, inner, 0.65, 0, inner);
        }
        // The panel centre is (372, 440). At 125 pixels per unit a picture reaching ±2 units spans
        // 500 pixels, inside the inner area of 556 × 592.
        design.DrawPicture(img, new Point(panel.X + (panel.Width / 2), panel.Y + (panel.Height / 2)), 125);

        // Title banner with a number plate, so that the printed cards can be sorted by hand.
        var banner = new Rect(46, 800, Width - 92, 150);
        RoundedRect(img, banner, 30, Ink, -1);
        RoundedRect(img, new Rect(banner.X + 8, banner.Y + 8, banner.Width - 16, banner.Height - 16), 24, design.Accent, 4);
        var font = HersheyFonts.HersheyTriplex;
        var scale = 2.0;
        var size = Cv2.GetTextSize(design.Title, font, scale, 4, out _);
        // Shrinks the title until it fits 582 pixels, the banner's 652 less 70. The loop ends at a
        // scale of about 0.8 even if the title is still wider, so a very long title needs a check
        // by eye.
        while (size.Width > banner.Width - 70 && scale > 0.8)
        {
            scale -= 0.1;
            size = Cv2.GetTextSize(design.Title, font, scale, 4, out _);
        }
        var org = new Point(banner.X + ((banner.Width - size.Width) / 2), banner.Y + 70 + (size.Height / 2));
        // The shadow is offset by 3 pixels and slightly thicker; it must come before the white
        // text that covers most of it.
        Cv2.PutText(img, design.Title, org + new Point(3, 3), font, scale, Mix(Ink, design.Dark, 0.5), 5, AA);
        Cv2.PutText(img, design.Title, org, font, scale, White, 4, AA);
        var sub = string.Create(System.Globalization.CultureInfo.InvariantCulture, $"CARDSIGHT  No. {number:00}/{count:00}");
        var subSize = Cv2.GetTextSize(sub, HersheyFonts.HersheySimplex, 0.75, 2, out _);
        Cv2.PutText(img, sub, new Point(banner.X + ((banner.Width - subSize.Width) / 2), banner.Bottom - 18), HersheyFonts.HersheySimplex, 0.75, Mix(White, design.Accent, 0.4), 2, AA);

        // Corner glyphs differ per card: an extra cue for a person sorting cards, and more corners to track.
        DrawCornerGlyphs(img, design, rnd);
        // Both border lines come last, so that pattern, confetti and glyphs cannot break them.
        RoundedRect(img, new Rect(14, 14, Width - 28, Height - 28), 40, White, 10);
        RoundedRect(img, new Rect(28, 28, Width - 56, Height - 56), 30, Ink, 4);
        return img;
    }

    /// <summary>FNV-1a: string.GetHashCode changes per process and the cards must be the same every run.</summary>
    public static int StableSeed(string text)
    {
        var h = 2166136261u;
        foreach (var ch in text)
        {
            // Mixes in a whole UTF-16 unit at a time. The multiplication is meant to wrap at 32
            // bits; in a checked context it would throw.
            h ^= ch;
            h *= 16777619u;
        }
        // Clears the top bit so that the cast gives a number from 0 to int.MaxValue.
        return (int)(h & 0x7fffffff);
    }

    /// <summary>
    /// Traces the outline as one polygon, then fills it for a negative thickness or strokes it
    /// otherwise. A stroke is centred on the edge, so half its thickness falls outside r. The
    /// radius should not exceed half the shorter side, or the corner arcs cross.
    /// </summary>
    public static void RoundedRect(Mat img, Rect r, int radius, Scalar color, int thickness)
    {
        var pts = new List<Point>();
        // Adds nine points, 11.25° apart, over a quarter circle that starts at the given angle in
        // degrees.
        void Arc(int cx, int cy, double from)
        {
            for (var i = 0; i <= 8; i++)
            {
                var a = (from + (i * 90.0 / 8)) * Math.PI / 180;
                pts.Add(new Point(cx + (int)Math.Round(radius * Math.Cos(a)), cy + (int)Math.Round(radius * Math.Sin(a))));
            }
        }
        // With y pointing down, 270° is up and angles grow clockwise on screen. The corners follow
        // clockwise too, because the polygon joins the end of one arc to the start of the next
        // with a straight side.
        Arc(r.Right - radius, r.Top + radius, 270);
        Arc(r.Right - radius, r.Bottom - radius, 0);
        Arc(r.Left + radius, r.Bottom - radius, 90);
        Arc(r.Left + radius, r.Top + radius, 180);
        if (thickness < 0) Cv2.FillPoly(img, new[] { pts.ToArray() }, color, AA);
        else Cv2.Polylines(img, new[] { pts.ToArray() }, true, color, thickness, AA);
    }

    private static void DrawPattern(Mat img, CardDesign d, Random rnd)
    {
        var a = d.Accent;
        var b = Mix(d.Dark, Ink, 0.3);
        // Drawn for every pattern, although only Stripes and Waves use it. Moving it into those
        // cases would shift the random sequence of the others.
        var phase = rnd.NextDouble() * 40;
        switch (d.Pattern)
        {
            case CardPattern.Stripes:
                // Each stripe falls at 45°, moving right by Height on its way down. Starting at
                // -Height brings in the stripes that enter through the left edge.
                for (var x = -Height; x < Width + Height; x += 46)
                    Cv2.Line(img, new Point(x + (int)phase, 0), new Point(x + (int)phase + Height, Height), a, 16, AA);
                break;
            case CardPattern.Dots:
                // Odd rows shift by 29, half the 58 pixel spacing: y = 58 gives (58 / 58) % 2 × 29
                // = 29.
                for (var y = 0; y < Height + 60; y += 58)
                    for (var x = ((y / 58) % 2) * 29; x < Width + 60; x += 58)
                        Cv2.Circle(img, new Point(x, y), 10 + rnd.Next(10), rnd.Next(3) == 0 ? b : a, -1, AA);
                break;
            case CardPattern.Waves:
                for (var y = -40; y < Height + 40; y += 40)
                {
                    var pts = new List<Point>();
                    for (var x = 0; x <= Width; x += 8) pts.Add(new Point(x, y + (int)(14 * Math.Sin((x / 40.0) + (y / 90.0) + phase))));
                    Cv2.Polylines(img, new[] { pts.ToArray() }, false, (y / 40) % 3 == 0 ? b : a, 7, AA);
                }
                break;
            case CardPattern.Checker:
                // A 56 pixel square with a jitter of 0 to 5 ends at most 61 pixels into its 62
                // pixel cell, so neighbours stay apart. Random numbers are drawn only for the
                // painted cells.
                for (var y = 0; y < Height; y += 62)
                    for (var x = 0; x < Width; x += 62)
                        if (((x / 62) + (y / 62)) % 2 == 0)
                            Cv2.Rectangle(img, new Rect(x + rnd.Next(6), y + rnd.Next(6), 56, 56), rnd.Next(4) == 0 ? b : a, -1, AA);
                break;
            case CardPattern.Rings:
                for (var i = 0; i < 9; i++)
                {
                    var ctr = new Point(rnd.Next(Width), rnd.Next(Height));
                    for (var r = 20; r < 260; r += 34) Cv2.Circle(img, ctr, r, i % 2 == 0 ? a : b, 6, AA);
                }
                break;
            case CardPattern.Hexagons:
                // The vertices start at 30°, so the hexagons stand on a point. They are 60 high
                // but the rows lie 52 apart, and odd rows shift by half a column, so the points
                // interlock.
                for (var row = 0; row < 22; row++)
                    for (var col = 0; col < 14; col++)
                    {
                        var cx = (col * 60) + ((row % 2) * 30);
                        var cy = row * 52;
                        var pts = new Point[6];
                        for (var k = 0; k < 6; k++) pts[k] = new Point(cx + (int)(30 * Math.Cos((k * Math.PI / 3) + (Math.PI / 6))), cy + (int)(30 * Math.Sin((k * Math.PI / 3) + (Math.PI / 6))));
                        Cv2.Polylines(img, new[] { pts }, true, rnd.Next(5) == 0 ? b : a, 5, AA);
                    }
                break;
            case CardPattern.Zigzag:
                for (var y = 0; y < Height + 50; y += 50)
                {
                    var pts = new List<Point>();
                    for (var x = 0; x <= Width + 40; x += 40) pts.Add(new Point(x, y + ((x / 40) % 2 == 0 ? 0 : 24)));
                    Cv2.Polylines(img, new[] { pts.ToArray() }, false, (y / 50) % 2 == 0 ? a : b, 9, AA);
                }
                break;
            case CardPattern.Stars:
                for (var i = 0; i < 70; i++) Star(img, new Point(rnd.Next(Width), rnd.Next(Height)), 12 + rnd.Next(26), rnd.NextDouble(), i % 4 == 0 ? b : a);
                break;
            case CardPattern.Rays:
                {
                    // The same point as the panel centre in Paint, so the rays spread from behind
                    // the picture; move both together. Each wedge covers 10° with a 10° gap, and
                    // 1600 pixels reaches past the farthest corner.
                    var ctr = new Point(Width / 2, 440);
                    for (var k = 0; k < 36; k += 2)
                    {
                        var a0 = k * Math.PI / 18;
                        var a1 = (k + 1) * Math.PI / 18;
                        var pts = new[] { ctr, new Point(ctr.X + (int)(1600 * Math.Cos(a0)), ctr.Y + (int)(1600 * Math.Sin(a0))), new Point(ctr.X + (int)(1600 * Math.Cos(a1)), ctr.Y + (int)(1600 * Math.Sin(a1))) };
                        Cv2.FillPoly(img, new[] { pts }, k % 6 == 0 ? b : a, AA);
                    }
                }
                break;
            case CardPattern.Scales:
                // Angles 0 to 180 draw the lower half of each circle. Arcs 72 wide touch their
                // neighbours, and odd rows shift by 36 to overlap like scales.
                for (var y = 0; y < Height + 40; y += 36)
                    for (var x = ((y / 36) % 2) * 36; x < Width + 72; x += 72)
                        Cv2.Ellipse(img, new Point(x, y), new Size(36, 36), 0, 0, 180, rnd.Next(4) == 0 ? b : a, 5, AA);
                break;
        }
    }

    /// <summary>
    /// Positions come from the size of the Mat passed in, so it serves both the whole card and the
    /// panel copy. The shapes use different numbers of random draws, so a change to one of them
    /// moves the pieces after it.
    /// </summary>
    private static void DrawConfetti(Mat img, CardDesign d, Random rnd, int count)
    {
        var colors = new[] { d.Accent, d.Dark, White, Ink, Mix(d.Accent, d.Light, 0.5) };
        for (var i = 0; i < count; i++)
        {
            var p = new Point(rnd.Next(img.Width), rnd.Next(img.Height));
            var size = 5 + rnd.Next(13);
            var col = colors[rnd.Next(colors.Length)];
            switch (rnd.Next(5))
            {
                case 0: Cv2.Circle(img, p, size / 2, col, -1, AA); break;
                case 1: Cv2.Rectangle(img, new Rect(p.X, p.Y, size, size / 2 + 3), col, -1, AA); break;
                case 2:
                    Cv2.FillPoly(img, new[] { new[] { p, new Point(p.X + size, p.Y + rnd.Next(-size, size)), new Point(p.X + rnd.Next(-size, size), p.Y + size) } }, col, AA);
                    break;
                case 3: Star(img, p, size, rnd.NextDouble(), col); break;
                default:
                    Cv2.Line(img, p, new Point(p.X + rnd.Next(-2 * size, 2 * size), p.Y + rnd.Next(-2 * size, 2 * size)), col, 3, AA);
                    break;
            }
        }
    }

    /// <summary>
    /// Ten vertices, 36° apart, alternate between r and 0.45 r. The turn counts in half circles: 0
    /// points the first tip right, 0.5 points it down.
    /// </summary>
    private static void Star(Mat img, Point c, int r, double turn, Scalar col)
    {
        var pts = new Point[10];
        for (var k = 0; k < 10; k++)
        {
            var rr = k % 2 == 0 ? r : r * 0.45;
            var a = (turn * Math.PI) + (k * Math.PI / 5);
            pts[k] = new Point(c.X + (int)(rr * Math.Cos(a)), c.Y + (int)(rr * Math.Sin(a)));
        }
        Cv2.FillPoly(img, new[] { pts }, col, AA);
    }

    private static void DrawCornerGlyphs(Mat img, CardDesign d, Random rnd)
    {
        var corners = new[] { new Point(84, 74), new Point(Width - 84, 74), new Point(Width - 84, Height - 46), new Point(84, Height - 46) };
        // One draw picks the first corner's shape and the others follow in rotation. With kind 0
        // the corners get star, square, triangle, star; the first and last always share a shape,
        // and the letters A to D tell them apart.
        var kind = rnd.Next(3);
        for (var i = 0; i < 4; i++)
        {
            var c = corners[i];
            Cv2.Circle(img, c, 30, Ink, -1, AA);
            Cv2.Circle(img, c, 30, d.Accent, 4, AA);
            // Each corner differs from the others so that the card cannot be matched upside down.
            switch ((kind + i) % 3)
            {
                case 0: Star(img, c, 18, 0.1 * i, White); break;
                case 1: Cv2.Rectangle(img, new Rect(c.X - 12, c.Y - 12, 24, 24), White, -1, AA); break;
                default: Cv2.FillPoly(img, new[] { new[] { new Point(c.X, c.Y - 16), new Point(c.X + 15, c.Y + 12), new Point(c.X - 15, c.Y + 12) } }, White, AA); break;
            }
            Cv2.PutText(img, ((char)('A' + i)).ToString(), new Point(c.X - 7, c.Y + 7), HersheyFonts.HersheySimplex, 0.6, d.Accent, 2, AA);
        }
        // The top edge carries the card's name in small print, a fine-detail band for close-up views.
        var label = d.TargetName.ToUpperInvariant();
        var size = Cv2.GetTextSize(label, HersheyFonts.HersheySimplex, 0.8, 2, out _);
        Cv2.PutText(img, label, new Point((Width - size.Width) / 2, 88), HersheyFonts.HersheySimplex, 0.8, Ink, 2, AA);
    }
}
