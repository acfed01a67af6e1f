/*
 * Draws the cards nine at a time onto white page images, encodes each page as a JPEG, and wraps
 * those JPEGs in a hand-written PDF. Write owns the page loop and hands the finished images to
 * BuildPdf, which returns the file as one byte array. BuildPdf depends on byte positions: an
 * object's offset is noted just before its text goes out, and the table at the end of the file is
 * made from those notes.
 */
using System.Globalization;
using System.Text;
using OpenCvSharp;

namespace CardSight.Tools.Cards;

/// <summary>
/// Lays the cards out at true size on A4 pages (3 × 3 per page, with cut marks) and writes them as one PDF,
/// each page a single 300 dpi JPEG image: every PDF viewer prints that at the right size.
/// </summary>
public static class PrintSheetWriter
{
    private const int PageWidth = 2480;   // 210 mm at 300 dpi
    private const int PageHeight = 3508;  // 297 mm at 300 dpi
    private const int Gap = 24;           // 2 mm between cards, room for cutting

    public static void Write(string path, IReadOnlyList<(string Name, Mat Card)> cards)
    {
        var pages = new List<byte[]>();
        // The last page may be part full: 20 cards give pages of 9, 9 and 2. An empty list skips
        // the loop and still writes a PDF, with zero pages.
        for (var first = 0; first < cards.Count; first += 9)
        {
            using var page = new Mat(PageHeight, PageWidth, MatType.CV_8UC3, Scalar.All(255));
            var cols = 3;
            var totalW = (cols * CardPainter.Width) + ((cols - 1) * Gap);
            var totalH = (3 * CardPainter.Height) + (2 * Gap);
            var x0 = (PageWidth - totalW) / 2;
            var y0 = (PageHeight - totalH) / 2;
            for (var i = first; i < Math.Min(first + 9, cards.Count); i++)
            {
                var k = i - first;
                var x = x0 + ((k % cols) * (CardPainter.Width + Gap));
                var y = y0 + ((k / cols) * (CardPainter.Height + Gap));
                // The roi is a view on the page's own pixels, so copying into it draws on the
                // page. This needs a card of exactly this size and of the page's type; otherwise
                // CopyTo allocates a new image for the roi and the page stays blank there.
                using (var roi = new Mat(page, new Rect(x, y, CardPainter.Width, CardPainter.Height)))
                    cards[i].Card.CopyTo(roi);
                CutMarks(page, new Rect(x, y, CardPainter.Width, CardPainter.Height));
            }
            // Adding 8 before dividing rounds the page count up: 10 cards give 18 / 9 = 2.
            var footer = string.Create(CultureInfo.InvariantCulture, $"CardSight cards, page {(first / 9) + 1} of {(cards.Count + 8) / 9}. Print at 100 % (actual size); each card is 63 x 88 mm.");
            Cv2.PutText(page, footer, new Point(x0, PageHeight - 60), HersheyFonts.HersheySimplex, 1.1, Scalar.All(90), 2, LineTypes.AntiAlias);
            Cv2.ImEncode(".jpg", page, out var jpeg, new ImageEncodingParam(ImwriteFlags.JpegQuality, 90));
            pages.Add(jpeg);
        }
        File.WriteAllBytes(path, BuildPdf(pages));
    }

    private static void CutMarks(Mat page, Rect r)
    {
        var ink = Scalar.All(120);
        // At each corner dx and dy point away from the card, and the marks run from 4 to 10 pixels
        // outside it. Two facing marks use 20 of the 24 pixels in a gap, so they neither meet nor
        // touch a neighbour.
        foreach (var (px, py) in new[] { (r.Left, r.Top), (r.Right, r.Top), (r.Right, r.Bottom), (r.Left, r.Bottom) })
        {
            var dx = px == r.Left ? -1 : 1;
            var dy = py == r.Top ? -1 : 1;
            Cv2.Line(page, new Point(px + (dx * 4), py), new Point(px + (dx * 10), py), ink, 1);
            Cv2.Line(page, new Point(px, py + (dy * 4)), new Point(px, py + (dy * 10)), ink, 1);
        }
    }

    private static byte[] BuildPdf(List<byte[]> jpegs)
    {
        using var ms = new MemoryStream();
        var offsets = new List<long>();
        void Text(string s) => ms.Write(Encoding.ASCII.GetBytes(s));
        // Call this right before an object's text, since the stream position at that moment
        // becomes its entry in the offset table. Ids start at 1, so object 1 is kept at index 0.
        void BeginObject(int id)
        {
            while (offsets.Count < id) offsets.Add(0);
            offsets[id - 1] = ms.Position;
            Text(string.Create(CultureInfo.InvariantCulture, $"{id} 0 obj\n"));
        }

        Text("%PDF-1.4\n%\u00e2\u00e3\n");
        var n = jpegs.Count;
        // Objects: 1 catalog, 2 pages, then per page: page, content, image.
        BeginObject(1);
        Text("<< /Type /Catalog /Pages 2 0 R >>\nendobj\n");
        BeginObject(2);
        var kids = string.Join(" ", Enumerable.Range(0, n).Select(i => string.Create(CultureInfo.InvariantCulture, $"{3 + (i * 3)} 0 R")));
        Text(string.Create(CultureInfo.InvariantCulture, $"<< /Type /Pages /Kids [{kids}] /Count {n} >>\nendobj\n"));
        for (var i = 0; i < n; i++)
        {
            // Three ids per page: the second page gets 6, its content 7 and its image 8. The Kids
            // list above uses the same formula and must change with it.
            var pageId = 3 + (i * 3);
            BeginObject(pageId);
            Text(string.Create(CultureInfo.InvariantCulture, $"<< /Type /Page /Parent 2 0 R /MediaBox [0 0 595.28 841.89] /Resources << /XObject << /Im0 {pageId + 2} 0 R >> >> /Contents {pageId + 1} 0 R >>\nendobj\n"));
            // An image fills a 1 × 1 unit square until the matrix scales it, here to A4 in points
            // (210 / 25.4 × 72 = 595.28).
            var content = "q 595.28 0 0 841.89 0 0 cm /Im0 Do Q\n";
            BeginObject(pageId + 1);
            Text(string.Create(CultureInfo.InvariantCulture, $"<< /Length {content.Length} >>\nstream\n{content}endstream\nendobj\n"));
            BeginObject(pageId + 2);
            Text(string.Create(CultureInfo.InvariantCulture, $"<< /Type /XObject /Subtype /Image /Width {PageWidth} /Height {PageHeight} /ColorSpace /DeviceRGB /BitsPerComponent 8 /Filter /DCTDecode /Length {jpegs[i].Length} >>\nstream\n"));
            ms.Write(jpegs[i]);
            Text("\nendstream\nendobj\n");
        }
        var xref = ms.Position;
        // The extra entry is number 0, the head of the free list. Entries must be exactly 20 bytes
        // long, hence the ten-digit offsets and the space before each newline.
        Text(string.Create(CultureInfo.InvariantCulture, $"xref\n0 {offsets.Count + 1}\n0000000000 65535 f \n"));
        foreach (var off in offsets) Text(string.Create(CultureInfo.InvariantCulture, $"{off:D10} 00000 n \n"));
        Text(string.Create(CultureInfo.InvariantCulture, $"trailer\n<< /Size {offsets.Count + 1} /Root 1 0 R >>\nstartxref\n{xref}\n%%EOF\n"));
        return ms.ToArray();
    }
}
