using OpenCvSharp;
using PdfSharp.Drawing;
using PdfSharp.Pdf;

namespace CardSight.App;

/// <summary>
/// The printed form of a user card: the picture cut to the card's shape inside our frame, at 300 dpi, 63 × 88 mm.
/// The whole card (frame included) is the target, so the tracker's idea of its size is the size that prints.
/// </summary>
public static class PrintableCard
{
    public const double WidthMillimetres = 63;
    public const double HeightMillimetres = 88;
    public const int Dpi = 300;

    /// <summary>744 × 1039 pixels: 63 × 88 mm at 300 dpi.</summary>
    public static readonly int WidthPixels = (int)Math.Round(WidthMillimetres / 25.4 * Dpi);

    public static readonly int HeightPixels = (int)Math.Round(HeightMillimetres / 25.4 * Dpi);

    /// <summary>Margin of the PDF page around the card, where the cut marks are.</summary>
    public const double PageMarginMillimetres = 10;

    private const double FrameMillimetres = 2.5;
    private const double CutMarkMillimetres = 6;
    private const double CutMarkGapMillimetres = 1.5;

    // The house frame: warm navy with a thin gold line inside it.
    private static readonly Scalar FrameColour = new(82, 46, 36);
    private static readonly Scalar LineColour = new(70, 190, 240);

    /// <summary>The card: <paramref name="picture"/> (BGR) scaled to cover the inner area, centred and cut to it, in the frame.</summary>
    public static Mat Compose(Mat picture)
    {
        ArgumentNullException.ThrowIfNull(picture);
        var card = new Mat(HeightPixels, WidthPixels, MatType.CV_8UC3, FrameColour);
        var frame = (int)Math.Round(FrameMillimetres / 25.4 * Dpi);
        var innerW = WidthPixels - (2 * frame);
        var innerH = HeightPixels - (2 * frame);
        var scale = Math.Max(innerW / (double)picture.Width, innerH / (double)picture.Height);
        var w = Math.Max(innerW, (int)Math.Ceiling(picture.Width * scale));
        var h = Math.Max(innerH, (int)Math.Ceiling(picture.Height * scale));
        using var bgr = picture.Channels() switch
        {
            1 => picture.CvtColor(ColorConversionCodes.GRAY2BGR),
            4 => picture.CvtColor(ColorConversionCodes.BGRA2BGR),
            _ => picture.Clone(),
        };
        using var scaled = bgr.Resize(new Size(w, h), 0, 0, scale < 1 ? InterpolationFlags.Area : InterpolationFlags.Cubic);
        using (var cut = new Mat(scaled, new Rect((w - innerW) / 2, (h - innerH) / 2, innerW, innerH)))
        using (var inner = new Mat(card, new Rect(frame, frame, innerW, innerH)))
            cut.CopyTo(inner);
        Cv2.Rectangle(card, new Rect(frame - 4, frame - 4, innerW + 8, innerH + 8), LineColour, 3);
        return card;
    }

    /// <summary>The card as a PNG that says 300 dpi, so that it prints at true size.</summary>
    public static byte[] EncodePng(Mat card)
    {
        ArgumentNullException.ThrowIfNull(card);
        Cv2.ImEncode(".png", card, out var png);
        return CardSight.Engine.Png.WithDotsPerInch(png, Dpi);
    }

    /// <summary>A one-page PDF: the card at exactly 63 × 88 mm on a page with a margin, and cut marks at its corners.</summary>
    public static byte[] EncodePdf(byte[] cardPng)
    {
        ArgumentNullException.ThrowIfNull(cardPng);
        using var document = new PdfDocument();
        document.Info.Title = "CardSight card";
        document.Info.Creator = "CardSight";
        var page = document.AddPage();
        page.Width = XUnit.FromMillimeter(WidthMillimetres + (2 * PageMarginMillimetres));
        page.Height = XUnit.FromMillimeter(HeightMillimetres + (2 * PageMarginMillimetres));
        using (var gfx = XGraphics.FromPdfPage(page))
        {
            using var stream = new MemoryStream(cardPng, writable: false);
            using var image = XImage.FromStream(stream);
            var m = XUnit.FromMillimeter(PageMarginMillimetres).Point;
            var cw = XUnit.FromMillimeter(WidthMillimetres).Point;
            var ch = XUnit.FromMillimeter(HeightMillimetres).Point;
            gfx.DrawImage(image, m, m, cw, ch);
            var pen = new XPen(XColors.Black, 0.25);
            var gap = XUnit.FromMillimeter(CutMarkGapMillimetres).Point;
            var len = XUnit.FromMillimeter(CutMarkMillimetres).Point;
            foreach (var x in new[] { m, m + cw })
            {
                foreach (var y in new[] { m, m + ch })
                {
                    var dx = x <= m ? -1 : 1;
                    var dy = y <= m ? -1 : 1;
                    // Marks lie on the card's edge lines, outside the card, so a cut along them leaves no trace of them.
                    gfx.DrawLine(pen, x + (dx * gap), y, x + (dx * (gap + len)), y);
                    gfx.DrawLine(pen, x, y + (dy * gap), x, y + (dy * (gap + len)));
                }
            }
        }
        using var output = new MemoryStream();
        document.Save(output, closeStream: false);
        return output.ToArray();
    }

    /// <summary>Where printable cards go: the user's pictures folder (XDG), in a folder of the application's own.</summary>
    public static string PicturesFolder()
    {
        var dir = Environment.GetEnvironmentVariable("XDG_PICTURES_DIR");
        if (string.IsNullOrEmpty(dir) || !Path.IsPathRooted(dir))
        {
            var home = Environment.GetFolderPath(Environment.SpecialFolder.UserProfile, Environment.SpecialFolderOption.DoNotVerify);
            dir = Path.Combine(string.IsNullOrEmpty(home) ? Path.GetTempPath() : home, "Pictures");
        }
        return Path.Combine(dir, "CardSight");
    }

    /// <summary>Writes the PNG and the PDF of <paramref name="card"/> into <paramref name="folder"/>, named by number; returns both paths.</summary>
    public static (string Png, string Pdf) Write(UserCard card, byte[] cardPng, string folder)
    {
        ArgumentNullException.ThrowIfNull(card);
        ArgumentNullException.ThrowIfNull(cardPng);
        Directory.CreateDirectory(folder);
        var number = card.Number.ToString(System.Globalization.CultureInfo.InvariantCulture);
        var png = Path.Combine(folder, "card-" + number + ".png");
        var pdf = Path.Combine(folder, "card-" + number + ".pdf");
        CardSight.Engine.AtomicFile.WriteAllBytes(png, cardPng);
        CardSight.Engine.AtomicFile.WriteAllBytes(pdf, EncodePdf(cardPng));
        return (png, pdf);
    }
}
